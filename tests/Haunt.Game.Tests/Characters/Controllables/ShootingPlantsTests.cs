/*
 * Checks when and where the pea plant and the scarecrow fire, and how the scarecrow turns to aim.
 * Both shoot from a detached template made by ShotTemplate, and Shots finds what they fired among
 * the scene's root objects. The plant fires along its fixed facing on a timer, while the scarecrow
 * turns towards the finger or with the stick and lets its shot go during the attack animation.
 * ScareCrowOnAField returns it already under control, so its first attack is due from the next
 * frame.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters.Controllables;

public class ShootingPlantsTests
{
    private static BlackHoleProjectile ShotTemplate(ControllableWorld w)
    {
        // Left detached, the template is not a scene root, so Shots does not count it.
        var go = w.World.CreateDetached("Pea");
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        go.AddComponent<SphereCollider>().radius = 0.2f;
        return go.AddComponent<BlackHoleProjectile>();
    }

    /// <summary>
    /// Finds shots by the template's name, so the name given in ShotTemplate and the prefix here
    /// must change together.
    /// </summary>
    private static List<BlackHoleProjectile> Shots(ControllableWorld w) =>
        w.World.Scenes.ActiveScene.RootObjects.Where(go => go.Name.StartsWith("Pea", StringComparison.Ordinal))
            .Select(go => go.GetComponent<BlackHoleProjectile>()!).ToList();

    // ----- the pea plant -----

    [Fact]
    public void ThePeaPlantFiresOnItsFirstControlledFrameThenEveryHalfSecondAlongItsFacing()
    {
        using var w = new ControllableWorld();
        var template = ShotTemplate(w);
        var plant = w.AddControllable<ControllablePeaPlant>("Plant", new Vector3(0, 0, 0), p =>
        {
            p.projectile = template;
            p.Transform.Rotation = QuaternionX.Euler(0, 90, 0);
            var origin = w.World.CreateDetached("Muzzle");
            origin.Transform.SetParent(p.Transform);
            origin.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
            p.shotOrigin = origin.Transform;
        });
        w.Seconds(1f);
        Assert.Empty(Shots(w)); // no one drives it: it holds its fire

        plant.ControlEntity(true);
        w.Frames(1);
        var first = Assert.Single(Shots(w));
        // The plant is turned 90 degrees, which takes the muzzle's local (0, 1, 0.5) to (0.5, 1,
        // 0) in the world.
        Assert.Equal(new Vector3(0.5f, 1, 0), first.Transform.Position, new ApproximateVector(1e-4f));
        // The shot does not take on the plant's turn; its direction shows only in its velocity.
        Assert.Equal(Quaternion.Identity, first.Transform.Rotation);
        Assert.True(plant.selfAnimator!.GetBool(AnimatorParams.Shoot));
        w.Seconds(0.45f);
        // The checks fall on either side of each half second: 0.45 s after the first shot there is
        // still one, at 0.55 s there are two and at 1.05 s three.
        Assert.Single(Shots(w));
        w.Seconds(0.1f);
        Assert.Equal(2, Shots(w).Count);
        w.Seconds(0.5f);
        Assert.Equal(3, Shots(w).Count);
        Assert.All(Shots(w), s => Assert.Equal(new Vector3(5, 0, 0), s.rb!.Velocity, new ApproximateVector(1e-3f)));
    }

    [Fact]
    public void APeaPlantWithoutAShotStillCountsDownQuietly()
    {
        using var w = new ControllableWorld();
        var plant = w.AddControllable<ControllablePeaPlant>("Plant", Vector3.Zero);
        w.Frames(1);
        plant.ControlEntity(true);
        w.Seconds(0.6f);
        // 0.6 s is longer than the half-second interval, so the countdown has run out and must
        // have been reset, even with nothing to fire.
        Assert.InRange(plant.timeToNextShot, 0f, plant.shotInterval);
    }

    // ----- the scarecrow -----

    private static (ControllableScareCrow crow, GameObject ground) ScareCrowOnAField(ControllableWorld w, int mask)
    {
        var cam = w.World.CreateDetached("Camera");
        // The tag marks this as the main camera, and the aiming ray needs a camera to turn a
        // screen point into a ray.
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 20, 0);
        cam.Transform.Rotation = QuaternionX.Euler(90, 0, 0);
        cam.AddComponent<Camera>();
        w.World.Scenes.ActiveScene.AddRoot(cam);
        // One unit thick and centred at -0.5, the box has its top at height 0. Its layer 9 is the
        // one that a mask of 1 << 9 lets the ray hit.
        var ground = w.AddBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer: 9);
        var template = ShotTemplate(w);
        var crow = w.AddBody<ControllableScareCrow>("ScareCrow", Vector3.Zero, go =>
        {
            // The shot leaves with the swing, so the scarecrow needs a real animation controller
            // to fire at all.
            go.AddComponent<Animator>().controller = HubWorld.LoadController("ScareCrow");
            var c = go.GetComponent<ControllableScareCrow>()!;
            c.raycastMask = mask;
            c.rotationSpeed = 6f;
            c.projectile = template;
            var origin = w.World.CreateDetached("Hand");
            origin.Transform.SetParent(go.Transform);
            origin.Transform.LocalPosition = new Vector3(0, 1, 0.8f);
            c.shotOrigin = origin.Transform;
        }, solid: false);
        w.Frames(1);
        crow.ControlEntity(true);
        return (crow, ground);
    }

    /// <summary>
    /// The last case has a finger down, but its mask holds only layer 10. The ray passes the ground
    /// on layer 9, so there is nothing to aim at.
    /// </summary>
    [Theory]
    [InlineData(true, 1 << 9, true)]
    [InlineData(false, 1 << 9, false)]
    [InlineData(true, 1 << 10, false)]
    public void TheScareCrowTurnsOnlyWhileAFingerIsDownOnSomethingItsRayCanHit(bool fingerDown, int mask, bool turns)
    {
        using var w = new ControllableWorld();
        var (crow, _) = ScareCrowOnAField(w, mask);
        // The camera looks straight down: right of the screen's middle is the world's +x.
        if (fingerDown) w.Input.Press(new Vector2(500, 480));
        w.Steps(5);
        var turned = QuaternionX.Angle(Quaternion.Identity, crow.Transform.Rotation);
        if (turns)
        {
            Assert.Equal(30f, turned, 1); // its turn speed for five steps, the whole body, towards the ground on its right
            // The angle above has no sign, so the signed yaw is needed to show that the turn went
            // right and not left.
            Assert.True(MathX.DeltaAngle(0f, crow.Transform.Rotation.ToEuler().Y) > 20f);
        }
        else Assert.Equal(0f, turned, 3);
    }

    [Fact]
    public void WithNoFingerDownTheKeysStickTurnsTheScareCrowButNeverMovesIt()
    {
        using var w = new ControllableWorld();
        var (crow, _) = ScareCrowOnAField(w, 1 << 9);
        w.Stick(-1, 0);
        w.Steps(5);
        // Five steps at 6 degrees make 30, negative because the stick points left.
        Assert.Equal(-30f, MathX.DeltaAngle(0f, crow.Transform.Rotation.ToEuler().Y), 1);
        Assert.Equal(Vector3.Zero, crow.Transform.Position);
        w.Input.Press(new Vector2(500, 480)); // a finger down takes the aim back, whatever the stick says
        w.Steps(5);
        // The stick is still held left, which would take the yaw further below -30. A yaw above it
        // means that the finger on the right has won.
        Assert.True(MathX.DeltaAngle(0f, crow.Transform.Rotation.ToEuler().Y) > -30f);
    }

    [Fact]
    public void TheScareCrowAttacksEveryHalfSecondAndItsThrowLetsTheShotGo()
    {
        using var w = new ControllableWorld();
        var (crow, _) = ScareCrowOnAField(w, 1 << 9);
        w.Frames(1);
        Assert.Empty(Shots(w)); // the attack starts now; the shot leaves with the swing, not with the order
        w.Seconds(0.3f);
        // 0.3 s is enough for the first swing to release its shot but too short for a second
        // attack, which brings the count to two by 0.8 s.
        Assert.Single(Shots(w));
        w.Seconds(0.5f);
        Assert.Equal(2, Shots(w).Count);
        Assert.All(Shots(w), s => Assert.Equal(crow.proyVelocity, s.rb!.Velocity.Length(), 3));
    }
}

/// <summary>Vectors equal to within a tolerance on each axis.</summary>
internal sealed class ApproximateVector(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Each axis is judged alone and the limit itself counts as equal, so two vectors may be
    /// further apart in a straight line than the tolerance.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash, and nearly equal ones would hash differently
    /// by value. One constant keeps that rule, at the price of slow lookups in a hash table.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
