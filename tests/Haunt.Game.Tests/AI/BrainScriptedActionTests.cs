/*
 * Calls the scripted actions of an NPC brain, such as walking to a point, following, sitting,
 * hopping and giving a coin, and checks their timing and results. A second class covers how those
 * actions and state changes stop a CharacterPatrolController on the same object. Each test builds
 * a BrainWorld, adds an NPC, runs a frame, calls one action and then advances time, often sampling
 * just before and just after the expected moment.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>The actions level events call on a brain, and the follow walk.</summary>
public class BrainScriptedActionTests
{
    /// <summary>
    /// For this four-unit walk the time is 8.4 divided by the multiplier: 8.4 / 2 = 4.2, 8.4 / 4 =
    /// 2.1 and 8.4 / 0.5 = 16.8. A multiplier of 1 stands apart: it takes 2.1 s, the same as 4, and
    /// not 8.4.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.1f)]
    [InlineData(2f, 4.2f)]
    [InlineData(4f, 2.1f)]
    [InlineData(0.5f, 16.8f)]
    public void AWalkToAPointTakesItsTimeFromTheMultiplier(float multiplier, float seconds)
    {
        using var w = new BrainWorld();
        var npc = w.AddNpc("Waiter", new Vector3(0, 0, 0), setUp: go => go.GetComponent<AIBehaviour>()!.goToPointMultiplier = multiplier);
        var spot = w.AddBox("Spot", new Vector3(4, 0, 0), new Vector3(0.1f, 0.1f, 0.1f));
        w.Frames(1);
        var animator = npc.GetComponent<Animator>()!;

        npc.GoToPoint(spot.Transform);

        Assert.True(animator.GetBool("IsMoving"));
        // The animation speed is a tenth of the multiplier in every case, including 1, although
        // that one walks as fast as 4.
        Assert.Equal(multiplier * 0.1f, animator.GetFloat("MoveSpeed"), 4);
        // Samples at 95 % and then 105 % of the expected time, for 2.1 s at about 2.0 and 2.2 s.
        w.Seconds(seconds * 0.95f);
        Assert.True(npc.Transform.Position.X < 3.99f);
        Assert.True(animator.GetBool("IsMoving"));
        w.Seconds(seconds * 0.1f);
        Assert.Equal(4f, npc.Transform.Position.X, 3);
        Assert.False(animator.GetBool("IsMoving"));
    }

    [Fact]
    public void AWalkToAMissingPointIsLoggedAndTheNpcStays()
    {
        using var w = new BrainWorld();
        var npc = w.AddNpc("Waiter", new Vector3(1, 0, 1));
        w.Frames(1);
        // A null target must be reported in the log instead of throwing.
        npc.GoToPoint(null!);
        w.Seconds(1f);
        Assert.Equal(new Vector3(1, 0, 1), npc.Transform.Position);
        Assert.True(w.World.Log.Contains("GoToPoint"));
    }

    [Fact]
    public void TheFollowWalkStepsTowardTheTargetUntilASlipEndsIt()
    {
        using var w = new BrainWorld();
        var npc = w.AddNpc("Dog walker", new Vector3(0, 0, 0));
        var leader = w.AddBox("Leader", new Vector3(10, 3, 0), new Vector3(0.1f, 0.1f, 0.1f));
        w.Frames(1);

        npc.FollowTarget(leader.Transform);
        Assert.True(npc.GetComponent<Animator>()!.GetBool("IsMoving"));
        // Steps are counted because the follow walk, like the panic, covers a fixed distance per
        // physics step.
        var steps = w.World.FixedStepCount;
        w.Seconds(1f);
        steps = w.World.FixedStepCount - steps;
        var p = npc.Transform.Position;
        Assert.Equal(steps * AIBehaviour.StepPerFixedUpdate, p.X, 2);
        Assert.Equal(0f, p.Y, 3); // the target's height is ignored
        Assert.True(Vector3.Dot(npc.Transform.Forward, Vector3.UnitX) > 0.99f);

        npc.Slip();
        Assert.False(npc.isFollowingTarget);
        // Slip raises this guard and SetSlipVulnerable lowers it again.
        Assert.True(npc.invulnerableToSlip);
        var stopped = npc.Transform.Position;
        w.Seconds(0.5f);
        Assert.Equal(stopped, npc.Transform.Position);
        npc.SetSlipVulnerable();
        Assert.False(npc.invulnerableToSlip);
    }

    [Fact]
    public void SittingDownOrSlippingEndsTheBodysAttack()
    {
        using var w = new BrainWorld();
        var npc = w.AddNpc("Guard", new Vector3(0, 0, 3));
        w.Frames(1);
        var body = npc.GetComponent<HumanCharacter>()!;
        // Set by hand, so there is an attack for SitDown to end.
        body.isAttacking = true;
        npc.SitDown();
        Assert.False(body.isAttacking);
        Assert.True(npc.GetComponent<Animator>()!.GetBool("IsSitting"));
        // Sitting down this way changes the animator and the attack flag but leaves the state
        // value as it was.
        Assert.Equal(State.Watching, npc.currentState);
    }

    [Fact]
    public void AJumpScareHopsInPlace()
    {
        using var w = new BrainWorld();
        var npc = w.AddNpc("Clerk", new Vector3(2, 0, 3));
        w.Frames(1);
        npc.JumpScare();
        // At 0.25 s the hop is in the air; by 0.55 s it must be back exactly where it began.
        w.Seconds(0.25f);
        Assert.True(npc.Transform.Position.Y > 0.5f);
        w.Seconds(0.3f);
        Assert.Equal(new Vector3(2, 0, 3), npc.Transform.Position);
    }

    [Fact]
    public void BeingAbsorbedTurnsTheNpcToTheNozzle()
    {
        using var w = new BrainWorld();
        var npc = w.AddNpc("Clerk", new Vector3(0, 0, 0));
        var nozzle = w.AddBox("Nozzle", new Vector3(-3, 0, 0), new Vector3(0.1f, 0.1f, 0.1f));
        w.Frames(1);
        npc.TryGetAbsorbed(nozzle.Transform);
        w.Seconds(0.25f);
        Assert.True(Vector3.Dot(npc.Transform.Forward, -Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void AGivenCoinPopsOutTwoUnitsAboveTheNpcAfterTheDelay()
    {
        using var w = new BrainWorld();
        var npc = w.AddNpc("Banker", new Vector3(1, 0, 1));
        w.Frames(1);
        npc.GiveCoin(0.5f);
        // 0.4 s and then 0.2 s more bracket the half-second delay.
        w.Seconds(0.4f);
        Assert.Empty(Coins(w));
        w.Seconds(0.2f);
        var coin = Assert.Single(Coins(w));
        Assert.Equal(new Vector3(1, 2, 1), coin.Transform.Position);
    }

    private static List<ParticleSystem> Coins(BrainWorld w)
    {
        var found = new List<ParticleSystem>();
        // Including inactive objects brings in the coin template too, so it is left out by
        // reference. Any other particle system in the world counts as a coin.
        foreach (var ps in w.World.FindObjectsOfType<ParticleSystem>(includeInactive: true))
            if (ps != w.CoinTemplate) found.Add(ps);
        return found;
    }
}

/// <summary>How the brain stops a patrol walking its NPC.</summary>
public class BrainPatrolTests
{
    /// <summary>
    /// Hands back a world the caller must dispose. The set-up callback captures the patrol while
    /// the NPC is being added, and followingPath is then set directly, so the NPC counts as walking
    /// without a path being laid out.
    /// </summary>
    private static (BrainWorld w, AIBehaviour npc, CharacterPatrolController patrol) Patrolling()
    {
        var w = new BrainWorld();
        CharacterPatrolController? patrol = null;
        var npc = w.AddNpc("Warden", new Vector3(0, 0, 3), setUp: go => patrol = go.AddComponent<CharacterPatrolController>());
        w.Frames(1);
        patrol!.followingPath = true;
        return (w, npc, patrol);
    }

    [Fact]
    public void AttackingStopsTheWalkButKeepsAWaitingStart()
    {
        var (w, npc, patrol) = Patrolling();
        using var _ = w;
        patrol.patrolStartDelay = 5f;
        patrol.StartPatrol();
        npc.SetState(State.Attacking);
        Assert.False(patrol.followingPath);
        // Attacking clears the current walk only; the delayed start survives, with five seconds
        // still to run.
        Assert.True(patrol.IsStartPending);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATurnOrAWalkToAPointStopsThePatrolForGood(bool fastLook)
    {
        var (w, npc, patrol) = Patrolling();
        using var _ = w;
        patrol.patrolStartDelay = 0.5f;
        patrol.StartPatrol();
        var spot = w.AddBox("Spot", new Vector3(3, 0, 3), new Vector3(0.1f, 0.1f, 0.1f));
        if (fastLook) npc.FastLookAt(spot.Transform);
        else npc.GoToPoint(spot.Transform);
        // One second outlasts the 0.5 s start delay, so a start that had not been cancelled would
        // have come due by now.
        w.Seconds(1f);
        Assert.False(patrol.followingPath);
        Assert.False(patrol.IsStartPending);
    }

    [Fact]
    public void AScareStopsThePatrol()
    {
        var (w, npc, patrol) = Patrolling();
        using var _ = w;
        npc.GetScaredAndRun();
        Assert.False(patrol.followingPath);
    }
}
