/*
 * Drives HumanoidBehaviours on a body built in code with the "Bystander" controller, and checks
 * its animator bools, its position and its rigidbody. Add configures the component before the body
 * wakes up in the world; most tests then run a frame so that it has started, give one command and
 * advance time. Movement is checked in two ways: runs and follows are measured per physics step,
 * while walks to a point are measured in seconds.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>The bystanders' poses and moves.</summary>
public class BystanderTests
{
    /// <summary>
    /// The component is captured in the callback that AddBody runs on the new object, so setUp can
    /// set fields that are read at start. The return relies on that callback having run by the time
    /// AddBody is back.
    /// </summary>
    private static HumanoidBehaviours Add(HubWorld w, Vector3 at, Action<HumanoidBehaviours>? setUp = null)
    {
        HumanoidBehaviours? made = null;
        w.AddBody<HumanoidBehaviours>("Bystander", at, go =>
        {
            made = go.GetComponent<HumanoidBehaviours>();
            setUp?.Invoke(made!);
        }, controller: "Bystander", solid: false);
        return made!;
    }

    [Theory]
    [InlineData(HumanoidBehaviours.HumanoidState.Sleeping, "Sleeping")]
    [InlineData(HumanoidBehaviours.HumanoidState.Dancing, "Dancing")]
    [InlineData(HumanoidBehaviours.HumanoidState.Sitting, "Sitting")]
    [InlineData(HumanoidBehaviours.HumanoidState.Ko, "Ko")]
    [InlineData(HumanoidBehaviours.HumanoidState.Terrifed, "Terrifed")]
    public void EachStartingPoseSetsItsOwnBoolAndPlaysThatPose(HumanoidBehaviours.HumanoidState state, string pose)
    {
        using var w = new HubWorld();
        var h = Add(w, new Vector3(2, 0, 2), b => b.initialState = state);
        w.Seconds(0.5f);
        Assert.Equal(state, h.currentState);
        Assert.True(h.animator!.GetBool(pose));
        Assert.Equal(pose, h.animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void ARunnerMovesOnTheFirstPhysicsStepAtRunSpeedAlongItsDirection()
    {
        using var w = new HubWorld();
        var h = Add(w, new Vector3(0, 0, 0), b =>
        {
            b.initialState = HumanoidBehaviours.HumanoidState.Running;
            b.runDirection = new Vector3(3, 0, 4);
            b.runSpeed = 0.1f;
        });
        // A frame need not contain a physics step, so frames are ticked until the step count
        // moves. The number of steps taken is then used in the sum, in case one frame held more
        // than one.
        var steps = w.World.FixedStepCount;
        while (w.World.FixedStepCount == steps) w.World.Tick(1f / 60f);
        var moved = w.World.FixedStepCount - steps;
        // The direction (3, 0, 4) has length 5, so it is normalised to (0.6, 0, 0.8); at a speed
        // of 0.1 that gives (0.06, 0, 0.08) per step. Without the normalising the runner would go
        // five times as far.
        Assert.True(Vector3.Distance(new Vector3(0.06f, 0, 0.08f) * moved, h.Transform.Position) < 1e-5f, $"{moved} steps: {h.Transform.Position}");
        Assert.True(h.animator!.GetBool("Running"));
        Assert.Equal(HumanoidBehaviours.RunStateName, h.animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(12f)]
    public void AWalkToAPointTakesGoToSpeedSecondsWhateverTheDistance(float distance)
    {
        using var w = new HubWorld();
        var h = Add(w, Vector3.Zero, b => b.goToSpeed = 3f);
        // One frame lets the bystander start first, so its starting pose is already set when the
        // walk command comes.
        w.Frames(1);
        var spot = w.World.CreateObject("Spot").Transform;
        spot.Position = new Vector3(distance, 0, 0);
        h.GoToPoint(spot);
        Assert.True(h.animator!.GetBool("Walking"));
        Assert.Equal(0f, h.animator.GetFloat("WalkDirection"));
        // goToSpeed is a duration here: at 2.9 of 3 seconds the walker is still short of the spot,
        // and at 3.05 it has arrived, whether the spot is 1 or 12 units away.
        w.Seconds(2.9f);
        Assert.True(h.Transform.Position.X < distance - 0.001f);
        Assert.True(h.animator.GetBool("Walking"));
        w.Seconds(0.15f);
        Assert.Equal(distance, h.Transform.Position.X, 3);
        Assert.False(h.animator.GetBool("Walking"));
    }

    [Fact]
    public void AWalkBackwardsPlaysTheWalkReversedOverItsOwnDuration()
    {
        using var w = new HubWorld();
        var h = Add(w, Vector3.Zero, b => b.reverseGoToSpeed = 0.5f);
        w.Frames(1);
        var spot = w.World.CreateObject("Spot").Transform;
        spot.Position = new Vector3(0, 0, -2);
        h.GoToPointBackwards(spot);
        Assert.Equal(-0.75f, h.animator!.GetFloat("WalkDirection"));
        // 0.55 seconds is just past the reverseGoToSpeed of 0.5, so the backward walk must be
        // using that duration and not goToSpeed.
        w.Seconds(0.55f);
        Assert.Equal(-2f, h.Transform.Position.Z, 3);
    }

    [Fact]
    public void AWalkToAPointStopsAPatrolForGoodItsWaitingStartIncluded()
    {
        using var w = new HubWorld();
        var h = Add(w, Vector3.Zero, b => b.goToSpeed = 1f);
        var patrol = h.GameObject.AddComponent<CharacterPatrolController>();
        w.Frames(1);
        // The delay keeps the patrol waiting to start when GoToPoint is called. The 1.5 seconds
        // below outlast both the delay and the one-second walk, so a start that was only postponed
        // would show up.
        patrol.patrolStartDelay = 0.5f;
        patrol.StartPatrol();
        var spot = w.World.CreateObject("Spot").Transform;
        spot.Position = new Vector3(1, 0, 0);
        h.GoToPoint(spot);
        w.Seconds(1.5f);
        Assert.False(patrol.followingPath);
        Assert.False(patrol.IsStartPending);
    }

    [Fact]
    public void ResetClearsTheMovingAndFrightenedPosesButNotDanceSitTalkOrKnockout()
    {
        using var w = new HubWorld();
        var h = Add(w, Vector3.Zero);
        w.Frames(1);
        var a = h.animator!;
        // All nine bools are switched on directly, a mix the bystander need not reach by itself,
        // so that a bool found off afterwards can only have been cleared by the reset.
        foreach (var b in new[] { "Idle", "Sleeping", "Walking", "Terrifed", "Running", "Dancing", "Sitting", "Talking", "Ko" }) a.SetBool(b, true);
        h.ResetAllStates();
        foreach (var b in new[] { "Idle", "Sleeping", "Walking", "Terrifed", "Running" }) Assert.False(a.GetBool(b), b);
        foreach (var b in new[] { "Dancing", "Sitting", "Talking", "Ko" }) Assert.True(a.GetBool(b), b);
    }

    [Fact]
    public void AFollowerWalksAfterTheGhostAtRunSpeedAndTurnsAtMostFiveDegreesAStep()
    {
        using var w = new HubWorld(new HubOptions { GhostAt = new Vector3(10, 0, 0) });
        var h = Add(w, Vector3.Zero, b => b.runSpeed = 0.05f);
        w.Frames(1);
        h.WalkTowardsPlayer();
        var steps = w.World.FixedStepCount;
        w.Seconds(0.2f);
        var n = w.World.FixedStepCount - steps;
        // The body closes in along X by 0.05 a step from the first step on, even though it is
        // still turning towards the ghost.
        Assert.Equal(0.05f * n, h.Transform.Position.X, 3);
        var turned = QuaternionX.Angle(Quaternion.Identity, h.Transform.Rotation);
        // The ghost lies 90 degrees from the starting facing, so the turn is still limited by its
        // rate while 5 times n is under 90; ten steps, for example, give 50 degrees.
        Assert.InRange(turned, 5f * n - 0.5f, 5f * n + 0.5f);
        Assert.True(h.animator!.GetBool("Walking"));
    }

    [Fact]
    public void BlownIntoTheAirTheBodyGoesFullyPhysicalAndFliesUp()
    {
        using var w = new HubWorld();
        var h = Add(w, new Vector3(0, 0, 0));
        w.Frames(1);
        h.GetAirPushed();
        var rb = h.GetComponent<Rigidbody>()!;
        // Both the kinematic flag and the constraints are read before another frame runs, so
        // GetAirPushed must release the body at once for the push to move it.
        Assert.False(rb.IsKinematic);
        Assert.Equal(RigidbodyConstraints.None, rb.Constraints);
        w.Seconds(0.1f);
        Assert.True(rb.Velocity.Y > 0f, $"{rb.Velocity}");
        Assert.True(MathF.Abs(rb.Velocity.X) > 0f);
    }

    [Fact]
    public void EveryFadeOutRaisesTheSharedEventOnce()
    {
        using var w = new HubWorld();
        var a = Add(w, new Vector3(1, 0, 0));
        var b = Add(w, new Vector3(-1, 0, 0));
        w.Frames(1);
        var raised = 0;
        // The event is static and so shared by all bystanders; one listener hears both a and b.
        HumanoidBehaviours.possessionEventCounter.AddListener(() => raised++);
        a.FadeOut();
        Assert.Equal(1, raised);
        b.FadeOut();
        a.FadeOut();
        // The second FadeOut on a counts again: one from the first call, one from b and one from
        // the repeat make three. The event is raised per call, not per bystander.
        Assert.Equal(3, raised);
    }
}
