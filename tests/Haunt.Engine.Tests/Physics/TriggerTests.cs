/*
 * Builds a small world per test, lets a trigger volume and a moving or static object overlap,
 * steps the physics and compares the recorded callbacks. Objects come from the Scene3D helpers,
 * and a ContactLog on each interested object collects entries such as "TriggerEnter:walker", so
 * both the order and the number of calls can be checked. Most tests call Physics.Step with 0.02 s
 * directly, which makes one call one physics step; two go through HeadlessRunner to include the
 * frame loop. A log has to be attached before the step whose events it should record.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Physics;

/// <summary>
/// The trigger rules this engine follows:
/// enter once in the first step of an overlap, stay in each following step, exit once in the first step without it;
/// at least one side needs a rigid body; both sides hear it, on the collider's object and on its body's object;
/// a collider that leaves the world (disabled, deactivated, destroyed) ends its pairs, and only the side that is
/// still there hears the exit; the layer matrix can silence a pair; disabled behaviours still hear.
/// </summary>
public class TriggerTests
{
    /// <summary>
    /// The two ways to move a kinematic body: a request to the physics body, or a direct write to
    /// its transform. Both must lead to the same trigger events.
    /// </summary>
    public enum Mover { MovePosition, Transform }

    [Theory]
    [InlineData(Mover.MovePosition, "box")]
    [InlineData(Mover.MovePosition, "sphere")]
    [InlineData(Mover.Transform, "box")]
    [InlineData(Mover.Transform, "sphere")]
    public void KinematicBodyWalkingThroughAStaticTriggerEntersOnceStaysAndExitsOnce(Mover mover, string volume)
    {
        // Every test owns its world and disposes it at the end, so no bodies or pairs carry over
        // into another case.
        using var world = new GameWorld();
        var zone = volume == "box"
            ? Scene3D.Box(world, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true)
            : Scene3D.Sphere(world, "zone", new Vector3(0, 1, 0), 1f, trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var walker = Scene3D.Walker(world, "walker", new Vector3(-5, 0, 0));
        var walkerLog = walker.GameObject.AddComponent<ContactLog>();

        // 10 units at 0.05 per step: from well left of the zone to well right of it.
        for (var step = 1; step <= 200; step++)
        {
            // The position is computed from the step number instead of being added up, so rounding
            // errors do not pile up: step 1 gives x = -4.95, step 100 gives 0 and step 200 gives
            // 5.
            var next = new Vector3(-5 + 0.05f * step, 0, 0);
            if (mover == Mover.MovePosition) walker.MovePosition(next);
            else walker.Transform.Position = next;
            world.Physics.Step(0.02f);
        }

        Assert.Equal(1, zoneLog.Count("TriggerEnter:walker"));
        Assert.Equal(1, zoneLog.Count("TriggerExit:walker"));
        // The zone is 2 units wide, which is 40 steps of 0.05, so a bound of 20 proves continuous
        // reporting without depending on the exact contact distance of either shape.
        Assert.True(zoneLog.Count("TriggerStay:walker") > 20, $"stays: {zoneLog.Count("TriggerStay:walker")}");
        // Distinct folds the repeated stays into one entry, which leaves the order of the three
        // kinds to compare. The counts above are still needed, because a second enter or exit
        // would vanish here.
        Assert.Equal(["TriggerEnter:walker", "TriggerStay:walker", "TriggerExit:walker"], zoneLog.Distinct());
        // The walker is told the same story about the zone.
        Assert.Equal(["TriggerEnter:zone", "TriggerStay:zone", "TriggerExit:zone"], walkerLog.Distinct());
        Assert.Equal(zoneLog.Count("TriggerStay:walker"), walkerLog.Count("TriggerStay:zone"));
    }

    [Fact]
    public void TriggersRunInsideTheFixedStepOfTheFrameLoop()
    {
        using var world = new GameWorld();
        var zone = Scene3D.Box(world, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        // The walker starts inside the zone, so the first physics step that runs must report an
        // enter.
        var walker = Scene3D.Walker(world, "walker", new Vector3(0, -0.5f, 0));
        HeadlessRunner.RunFrames(world, 1); // 1/60 s: no fixed step yet
        Assert.Empty(log.entries);
        // Two frames add up to about 0.033 s, which holds one fixed step of 0.02 s but not two.
        // That is why the log has an enter and no stay yet.
        HeadlessRunner.RunFrames(world, 1);
        Assert.Equal(["TriggerEnter:walker"], log.entries);
        Assert.NotNull(walker);
    }

    [Fact]
    public void StaticAgainstStaticNeverReports()
    {
        using var world = new GameWorld();
        var zone = Scene3D.Box(world, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        // One solid and one trigger neighbour, both overlapping the zone and neither given a body,
        // cover both kinds of static pair.
        Scene3D.Box(world, "wall", Vector3.Zero, Vector3.One);
        Scene3D.Box(world, "otherZone", Vector3.Zero, Vector3.One, trigger: true);
        world.Physics.Step(0.02f);
        // A second step would bring out a stay, should the pair have been recorded without an
        // enter.
        world.Physics.Step(0.02f);
        Assert.Empty(log.entries);
    }

    /// <summary>
    /// The ways a collider can drop out of the simulation while its position still lies inside the
    /// zone.
    /// </summary>
    public enum Leaving { DisableCollider, DeactivateObject, DestroyObject }

    [Theory]
    [InlineData(Leaving.DisableCollider)]
    [InlineData(Leaving.DeactivateObject)]
    [InlineData(Leaving.DestroyObject)]
    public void AColliderLeavingTheWorldEndsItsPairAndOnlyTheOtherSideHearsTheExit(Leaving how)
    {
        using var world = new GameWorld();
        var zone = Scene3D.Box(world, "zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var walker = Scene3D.Walker(world, "walker", Vector3.Zero);
        var walkerLog = walker.GameObject.AddComponent<ContactLog>();
        // Two steps bring the pair to its settled state, enter then stay, before the collider is
        // taken away.
        world.Physics.Step(0.02f);
        world.Physics.Step(0.02f);
        Assert.Equal(["TriggerEnter:walker", "TriggerStay:walker"], zoneLog.entries);

        switch (how)
        {
            case Leaving.DisableCollider: walker.GetComponent<CapsuleCollider>()!.Enabled = false; break;
            case Leaving.DeactivateObject: walker.GameObject.SetActive(false); break;
            case Leaving.DestroyObject: world.DestroyImmediate(walker.GameObject); break;
        }
        // Drops the enter and stay the walker heard while it was present, so the empty log below
        // speaks about the exit alone. The log object stays readable through this reference even
        // after its game object is destroyed.
        walkerLog.entries.Clear();
        world.Physics.Step(0.02f);
        // The second step shows that the exit is not repeated and that no stay follows it.
        world.Physics.Step(0.02f);

        Assert.Equal(["TriggerEnter:walker", "TriggerStay:walker", "TriggerExit:walker"], zoneLog.entries);
        Assert.Empty(walkerLog.entries);
    }

    [Fact]
    public void ComingBackInsideAVolumeEntersAgain()
    {
        using var world = new GameWorld();
        var zone = Scene3D.Box(world, "zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var walker = Scene3D.Walker(world, "walker", Vector3.Zero);
        world.Physics.Step(0.02f);
        walker.GameObject.SetActive(false);
        // This step without the walker is what ends the pair. The walker never moves, so the later
        // enter comes from the reactivation and not from a new position.
        world.Physics.Step(0.02f);
        walker.GameObject.SetActive(true);
        world.Physics.Step(0.02f);
        Assert.Equal(["TriggerEnter:walker", "TriggerExit:walker", "TriggerEnter:walker"], log.entries);
    }

    [Fact]
    public void ATriggerTurnedSolidStopsReporting()
    {
        using var world = new GameWorld();
        var zone = Scene3D.Box(world, "zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        Scene3D.Walker(world, "walker", Vector3.Zero);
        world.Physics.Step(0.02f);
        // The shapes keep overlapping; the flag change by itself has to end the trigger pair. The
        // first step after it gives the exit, the second shows that nothing more arrives.
        zone.GetComponent<BoxCollider>()!.isTrigger = false;
        world.Physics.Step(0.02f);
        world.Physics.Step(0.02f);
        Assert.Equal(["TriggerEnter:walker", "TriggerExit:walker"], log.entries);
    }

    [Fact]
    public void IgnoredLayerPairsDoNotReport()
    {
        using var world = new GameWorld();
        var zone = Scene3D.Box(world, "zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true);
        zone.Layer = 14;
        var log = zone.AddComponent<ContactLog>();
        var walker = Scene3D.Walker(world, "walker", Vector3.Zero);
        walker.GameObject.Layer = 8;
        // The layers are given here as (8, 14) while the zone has 14 and the walker 8; the pair is
        // silenced before its first step, so no enter can slip through.
        world.Physics.IgnoreLayerCollision(8, 14);
        world.Physics.Step(0.02f);
        Assert.Empty(log.entries);
        // Passing false lifts the ignore. Nothing has moved, so the enter in the next step is due
        // to the matrix alone, and the overlap counts as new.
        world.Physics.IgnoreLayerCollision(8, 14, false);
        world.Physics.Step(0.02f);
        Assert.Equal(["TriggerEnter:walker"], log.entries);
    }

    [Fact]
    public void ChildCollidersReportToTheirOwnObjectAndToTheBodyAbove()
    {
        using var world = new GameWorld();
        var zone = Scene3D.Box(world, "zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var root = world.CreateObject("robot");
        root.Transform.Position = new Vector3(10, 0, 0);
        var rb = root.AddComponent<Rigidbody>();
        // The body sits on the root, which has no collider of its own; the hand has the collider
        // and no body. An event for the hand must therefore reach two objects.
        rb.isKinematic = true;
        var rootLog = root.AddComponent<ContactLog>();
        var hand = world.CreateObject("hand");
        hand.Transform.SetParent(root.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0, 0, 1);
        hand.AddComponent<SphereCollider>().radius = 0.2f;
        var handLog = hand.AddComponent<ContactLog>();

        // With the root at x = 10 the hand is at (10, 0, 1), outside the zone that spans -2 to 2,
        // so this step must add nothing to the logs.
        world.Physics.Step(0.02f);
        Assert.Same(rb, hand.GetComponent<SphereCollider>()!.attachedRigidbody);
        rb.MovePosition(new Vector3(0, 0, -1)); // the hand ends at the zone's centre
        world.Physics.Step(0.02f);

        // The zone is told the name of the collider's object, "hand", and not that of the body's
        // object, "robot".
        Assert.Equal(["TriggerEnter:hand"], zoneLog.entries);
        Assert.Equal(["TriggerEnter:zone"], handLog.entries);
        Assert.Equal(["TriggerEnter:zone"], rootLog.entries);
    }

    /// <summary>
    /// Counts the enters it receives. The test disables it to see whether the callback still
    /// arrives.
    /// </summary>
    internal sealed class SwitchedOff : Behaviour
    {
        public int enters;
        protected override void OnTriggerEnter(Collider other) => enters++;
    }

    [Fact]
    public void DisabledBehavioursOfActiveObjectsStillHear()
    {
        using var world = new GameWorld();
        var zone = Scene3D.Box(world, "zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true);
        var listener = zone.AddComponent<SwitchedOff>();
        listener.Enabled = false;
        Scene3D.Walker(world, "walker", Vector3.Zero);
        world.Physics.Step(0.02f);
        Assert.Equal(1, listener.enters);
    }

    /// <summary>
    /// Destroys whatever enters, from within the callback, so objects disappear while the physics
    /// is still handing out events of that step.
    /// </summary>
    internal sealed class Destroyer : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => World.DestroyImmediate(other.GameObject);
    }

    [Fact]
    public void ACallbackDestroyingTheOtherSideDoesNotBreakTheStep()
    {
        using var world = new GameWorld();
        var zone = Scene3D.Box(world, "zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true);
        zone.AddComponent<Destroyer>();
        var a = Scene3D.Walker(world, "a", Vector3.Zero);
        var aLog = a.GameObject.AddComponent<ContactLog>();
        // A second walker in the same zone means another event is still due after the first
        // destruction, and it must be delivered as well.
        var b = Scene3D.Walker(world, "b", new Vector3(0.5f, 0, 0));
        world.Physics.Step(0.02f);
        world.Physics.Step(0.02f);
        Assert.True(a.GameObject.IsDestroyed);
        Assert.True(b.GameObject.IsDestroyed);
        // The walker was destroyed in the zone's callback, so its own side of the enter is not
        // delivered to it.
        Assert.Empty(aLog.entries);
        // Both walkers' bodies are gone from the simulation; the zone has no body and does not
        // count.
        Assert.Equal(0, world.Physics.BodyCount);
    }

    [Fact]
    public void SleepingBodiesInATriggerStopStayingButDoNotExit()
    {
        using var world = new GameWorld();
        // The floor is centred at y = -0.5 and 1 high, so its top is at y = 0, and the crate
        // centred at 0.5 starts at rest on it. Four seconds are then enough for it to fall asleep.
        Scene3D.Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var zone = Scene3D.Box(world, "zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var crate = Scene3D.Box(world, "crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = Scene3D.Dynamic(crate);
        HeadlessRunner.RunSeconds(world, 4f);
        Assert.True(rb.IsSleeping());
        // The count taken while asleep is the reference: another second of simulation must leave
        // it unchanged, and no exit may appear although the stays have ceased.
        var stays = log.Count("TriggerStay:crate");
        HeadlessRunner.RunSeconds(world, 1f);
        Assert.Equal(stays, log.Count("TriggerStay:crate"));
        Assert.Equal(0, log.Count("TriggerExit:crate"));
        rb.WakeUp();
        // At 0.1 units per second for 0.1 s the crate slides about 0.01 units at most, so it stays
        // well inside the zone and the new entries are stays.
        rb.AddForce(new Vector3(0, 0, 0.1f), ForceMode.VelocityChange);
        HeadlessRunner.RunSeconds(world, 0.1f);
        Assert.True(log.Count("TriggerStay:crate") > stays);
    }
}
