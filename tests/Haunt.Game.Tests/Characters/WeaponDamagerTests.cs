/*
 * Checks what a Damager's blow does to the body it targets: a drone is set loose, blinded and
 * later bursts, while a person is untouched. Setup builds the same frozen body and damager for
 * either type, so the outcome depends only on the character's class. The tests call ApplyEffects
 * directly, with no collision needed.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters;

public class WeaponDamagerTests
{
    /// <summary>
    /// The body type is the only thing that varies. The sight is added as a child so that the drone
    /// test can see it switched off.
    /// </summary>
    private static (Damager damager, Rigidbody target) Setup<TBody>(RobotWorld w) where TBody : BaseCharacter, new()
    {
        var body = w.AddBody<TBody>("Target", new Vector3(0, 2, 0));
        var sightObject = w.World.CreateDetached("Sight");
        sightObject.AddComponent<LineOfSight>();
        sightObject.Transform.SetParent(body.Transform, worldPositionStays: false);
        var rb = body.GetComponent<Rigidbody>()!;
        // Starts fully frozen, so the drone test can see the constraints lifted and the person
        // test can see them kept.
        rb.constraints = RigidbodyConstraints.FreezeAll;
        var go = w.World.CreateDetached("Paw");
        var damager = go.AddComponent<Damager>();
        damager.forceAndDirection = new Vector3(0, 3, 5);
        damager.target = rb;
        w.World.Scenes.ActiveScene.AddRoot(go);
        w.Frames(1);
        return (damager, rb);
    }

    [Fact]
    public void ADroneIsKnockedAwayBlindedAndBurstsAfterTheDelay()
    {
        using var w = new RobotWorld();
        var boom = w.World.CreateDetached("LittleBoom");
        // The template is inactive and stays in the scene, so the count below has to leave it out.
        boom.SetActive(false);
        w.World.Scenes.ActiveScene.AddRoot(boom);
        w.Fx.littleExplosionWithoutFire = boom.AddComponent<ParticleSystem>();
        var (damager, rb) = Setup<DroneCharacter>(w);
        var drone = rb.GetComponent<DroneCharacter>()!;

        damager.ApplyEffects();
        w.Frames(2);
        Assert.False(rb.IsKinematic);
        Assert.Equal(RigidbodyConstraints.None, rb.Constraints);
        Assert.True(rb.Velocity.Z > 1f);
        Assert.True(rb.AngularVelocity.LengthSquared() > 0.01f);
        Assert.False(drone.GetComponentInChildren<LineOfSight>()!.enabled);
        Assert.True(drone.GameObject.ActiveSelf);

        // Outlasts the delay before the burst; the checks above ran while the drone was still
        // active.
        w.Seconds(0.5f);
        Assert.False(drone.GameObject.ActiveSelf);
        // Copies are recognised by the template's name at the start of theirs; exactly one means
        // the burst was not repeated.
        var bursts = 0;
        foreach (var go in w.World.Scenes.ActiveScene.RootObjects)
            if (go != boom && go.Name.StartsWith("LittleBoom", StringComparison.Ordinal)) bursts++;
        Assert.Equal(1, bursts);
    }

    [Fact]
    public void AnythingButADroneIsLeftAlone()
    {
        using var w = new RobotWorld();
        var (damager, rb) = Setup<HumanCharacter>(w);
        damager.ApplyEffects();
        w.Seconds(1f);
        Assert.True(rb.IsKinematic);
        Assert.Equal(RigidbodyConstraints.FreezeAll, rb.Constraints);
        Assert.True(rb.GameObject.ActiveSelf);
    }
}
