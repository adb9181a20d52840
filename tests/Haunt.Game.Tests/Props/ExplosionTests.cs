/*
 * Sets off barrels and charges in a PropsWorld and checks what their blasts do to other barrels,
 * the ghost, people and loose bodies. GiveBlast must run before anything explodes, because it puts
 * the template into w.Fx.fireExplosion, from which the blasts are made. Barrel places the props,
 * Blasts counts the explosions in the world, and w.Haptics.Played records the pulses in order.
 * Reach matters in most layouts: distances are chosen against the 2.2 units of the template.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Props;

/// <summary>Blasts, barrels and charges: what a blast reaches, how barrels chain, and the pulses they play.</summary>
public class ExplosionTests
{
    /// <summary>The blast template as the gameplay scene holds one: a volume 2.2 units round that grows and is gone.</summary>
    private static void GiveBlast(PropsWorld w, float reach = 2.2f)
    {
        // The template stays outside the scene, so the searches for Explosion find the copies made
        // by barrels and charges and not the template itself.
        var blast = w.World.CreateDetached("Blast");
        var rb = blast.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so a blast stays at the point where it was set off.
        rb.isKinematic = true;
        rb.useGravity = false;
        blast.AddComponent<Explosion>();
        var volume = w.World.CreateDetached("Volume");
        volume.Transform.SetParent(blast.Transform);
        // The sphere's radius is 1, so the scale is the reach in world units: 2.2 by default.
        volume.Transform.LocalScale = new Vector3(reach);
        var sphere = volume.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 1f;
        w.Fx.fireExplosion = blast;
    }

    private static ExplosiveBarrel Barrel(PropsWorld w, string name, Vector3 at)
    {
        // The given point is on the ground; the box is one unit tall and its centre is raised by
        // half of that, so it stands on y 0.
        var go = w.AddBox(name, at + new Vector3(0, 0.5f, 0), new Vector3(0.7f, 1f, 0.7f));
        return go.AddComponent<ExplosiveBarrel>();
    }

    private static int Blasts(PropsWorld w) => w.World.FindObjectsOfType<Explosion>().Length;

    [Fact]
    public void ABarrelGoesOffAUnitAboveItselfOnceAndTakesTheGhostsAimingLineAway()
    {
        using var w = new PropsWorld();
        GiveBlast(w);
        var barrel = Barrel(w, "Barrel", new Vector3(3, 0, 2));
        w.Frames(1);
        // The aiming line has to exist first, so that there is something for the explosion to
        // switch off.
        w.Ghost.MakePossesionDotline(new Vector3(3, 1, 2));
        barrel.Explode();
        // The second call comes before any frame has passed, so the barrel must remember at once
        // that it has gone off; otherwise Single would find two blasts.
        barrel.Explode();
        var blast = Assert.Single(w.World.FindObjectsOfType<Explosion>());
        Assert.Equal(new Vector3(3, 1.5f, 2), blast.Transform.Position); // the barrel's origin stands half a unit up
        Assert.False(w.Ghost.possessionDotLine!.enabled);
    }

    [Fact]
    public void ABarrelSetsOffTheBarrelsItsBlastReachesOneAfterAnotherAndNoneBeyond()
    {
        using var w = new PropsWorld();
        GiveBlast(w);
        // Barrels stand at x 0, 2, 4 and 6. A blast is centred 1 unit above its barrel's origin,
        // so the next barrel's nearest edge is about 1.72 away, inside 2.2, and the one after that
        // is more than 3.6 away. The barrel at 12 is more than 5 from the last blast, so the fire
        // has to pass along the row and stop there.
        var row = Enumerable.Range(0, 4).Select(i => Barrel(w, "Barrel" + i, new Vector3(i * 2f, 0, 0))).ToList();
        var beyond = Barrel(w, "Beyond", new Vector3(12, 0, 0));
        w.Frames(1);

        row[0].Explode();
        w.Seconds(1f);
        Assert.All(row, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.True(beyond.GameObject.ActiveSelf);
        // Explosion objects are still in the world after a second, so the count gives one blast
        // for each barrel in the row and shows that none went off twice.
        Assert.Equal(4, Blasts(w));
        Assert.Equal(Enumerable.Repeat(HapticType.MediumImpact, 4), w.Haptics.Played);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBlastKillsTheGhostItCatchesButABodyTheGhostRidesShieldsIt(bool riding)
    {
        using var w = new PropsWorld(ghostAt: new Vector3(1.2f, 0, 0));
        GiveBlast(w);
        var barrel = Barrel(w, "Barrel", Vector3.Zero);
        var person = w.AddBody<HumanCharacter>("Person", new Vector3(1.2f, 0, 0.3f));
        w.Frames(1);
        // The ghost and the person stand together, 1.2 units from the barrel, so the blast catches
        // both. Possession is what differs between the cases: riding, the level goes on; standing
        // free, the ghost dies and the level ends.
        if (riding) w.Ghost.PossessSpecificElement(person.GetComponent<Possessable>()!);
        w.Frames(2);
        barrel.Explode();
        w.Seconds(0.5f);
        Assert.Equal(!riding, w.Game.levelEnded);
        Assert.False(person.GetComponent<Rigidbody>()!.IsKinematic); // the body took the blast either way
    }

    [Fact]
    public void TheBlastThrowsLooseThingsOutOfItsCentreAndSetsHeldOnesFree()
    {
        using var w = new PropsWorld();
        w.AddFloor();
        GiveBlast(w);
        var barrel = Barrel(w, "Barrel", Vector3.Zero);
        var crate = w.AddBall("Crate", new Vector3(1.5f, 0.35f, 0), 0.35f);
        // The crate starts held and frozen, so the three checks on its body show that the blast
        // released it. Its centre is at 0.35, below the blast's centre at 1.5, yet it has to move
        // upwards as well as away.
        crate.Constraints = RigidbodyConstraints.FreezeAll;
        w.Frames(1);
        barrel.Explode();
        w.Frames(10);
        Assert.False(crate.IsKinematic);
        Assert.True(crate.UseGravity);
        Assert.Equal(RigidbodyConstraints.None, crate.Constraints);
        Assert.True(crate.Velocity.X > 0.5f && crate.Velocity.Y > 0.5f, $"the crate moves {crate.Velocity}");
    }

    [Fact]
    public void TheBlastVolumeIsGoneAfterATenthOfASecondSoItHitsOnlyWhatIsThereAtOnce()
    {
        using var w = new PropsWorld();
        GiveBlast(w);
        var barrel = Barrel(w, "Barrel", Vector3.Zero);
        var late = Barrel(w, "Late", new Vector3(0, 0, -10));
        w.Frames(1);
        barrel.Explode();
        w.Seconds(0.2f);
        // Puts the late barrel well inside the reach, but 0.2 s after the blast, when the volume
        // has already gone.
        late.Transform.Position = new Vector3(0, 0.5f, 0.5f);
        w.Seconds(0.5f);
        Assert.True(late.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Hammer", true)]
    [InlineData("Untagged", false)]
    public void AChargeGoesOffOnlyWhenStruckByWhatItIsSetFor(string tag, bool goesOff)
    {
        using var w = new PropsWorld();
        GiveBlast(w);
        var charge = w.AddBox("Charge", new Vector3(0, 0.5f, 0), Vector3.One).AddComponent<ExplosiveElement>();
        charge.collisionTag = "Hammer";
        var hammer = w.AddBall("Hammer", new Vector3(0, 0.5f, -3));
        hammer.isKinematic = false;
        hammer.GameObject.Tag = tag;
        w.Frames(1);
        // Speed is set again on each frame so that nothing slows the hammer. At 4 units a second,
        // 60 frames cover up to 4 units, enough to cross the gap of less than 3; the loop stops
        // early once the charge has gone off.
        for (var i = 0; i < 60 && charge.GameObject.ActiveSelf; i++)
        {
            hammer.Velocity = new Vector3(0, 0, 4);
            w.Frames(1);
        }
        Assert.Equal(!goesOff, charge.GameObject.ActiveSelf);
        Assert.Equal(goesOff ? [HapticType.HeavyImpact] : [], w.Haptics.Played);
    }

    [Fact]
    public void WithVibrationOffBarrelsAndChargesGoOffWithoutAPulse()
    {
        using var w = new PropsWorld();
        GamePrefs.Of(w.World).SetInt(PrefsKeys.IsVibrationOn, 0);
        GiveBlast(w);
        var barrel = Barrel(w, "Barrel", Vector3.Zero);
        // The charge is 10 units away, out of the barrel's reach, so the two blasts counted below
        // come from the two separate calls. That count proves that both went off although no pulse
        // was played.
        var charge = w.AddBox("Charge", new Vector3(10, 0.5f, 0), Vector3.One).AddComponent<ExplosiveElement>();
        w.Frames(1);
        barrel.Explode();
        charge.Explode();
        w.Seconds(0.5f);
        Assert.Equal(2, Blasts(w));
        Assert.Empty(w.Haptics.Played);
    }
}
