/*
 * Checks a walking patrol from its first frame to its last by building a small world, letting it
 * run whole frames and reading the controller's public state, the body's position and the
 * animator's parameters. Each test makes its own PatrolWorld and disposes of it, so nothing is
 * shared between them. Settings go in through the set-up callback, which runs before the walker
 * joins the scene, because the controller reads startPathOnStart when it wakes or starts. Tests
 * then step with Frames, FramesUntil, WalkToEnd or WaitForNextEnd, and multiply frame counts by
 * Frame to compare pauses in seconds.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>A body walking its path: speeding up, braking, turning back, starting again and being halted.</summary>
public class PatrolWalkTests
{
    /// <summary>
    /// Turns counted frames into seconds, so a pause of 60 frames reads as 1. It has to match the
    /// time step that the world advances per frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void ThePathStaysInTheWorldWhileTheBodyWalks()
    {
        using var w = new PatrolWorld();
        var p = w.AddWalker<CharacterPatrolController>(new Vector3(3f, 0.5f, 1f), PatrolWorld.Straight(), c => c.startPathOnStart = true);
        w.Frames(1);
        // After one frame the waypoints sit on an object other than the walker. Left on the body,
        // they would move along with it and the end would stay out of reach.
        Assert.Null(p.GetComponent<WaypointPath>());
        Assert.NotNull(p.selfPath);
        Assert.NotSame(p.GameObject, p.selfPath!.GameObject);
        var start = p.selfPath.WaypointWorldPosition(0);
        w.Frames(60);
        Assert.Equal(new Vector3(3f, 0.5f, 1f), start);
        Assert.Equal(start, p.selfPath.WaypointWorldPosition(0));
        Assert.True(p.Transform.Position.Z > 3f);
    }

    [Fact]
    public void AWalkFollowsThePathAtItsOwnHeightAndStopsAtTheEnd()
    {
        using var w = new PatrolWorld();
        // The second waypoint is 2 units up, yet the body has to stay at its own height of 0.5:
        // only the horizontal part of the path moves it.
        var p = w.AddWalker<CharacterPatrolController>(new Vector3(0f, 0.5f, 0f),
            [Vector3.Zero, new Vector3(0f, 2f, 10f)], c => c.startPathOnStart = true);
        var animator = p.GetComponent<Animator>()!;
        w.Frames(30);
        Assert.True(p.followingPath);
        Assert.True(animator.GetBool("IsMoving"));
        Assert.Equal(0.5f, p.Transform.Position.Y, 4);
        Assert.True(w.WalkToEnd(p) > 0);
        Assert.False(animator.GetBool("IsMoving"));
        Assert.False(p.isFirstPatrol);
        var end = p.Transform.Position;
        // A further second of frames shows that the body really rests at the end and does not
        // creep on after followingPath has cleared.
        w.Frames(60);
        Assert.Equal(end, p.Transform.Position);
        Assert.True(end.Z > 9f, $"stopped at {end}");
    }

    [Fact]
    public void SpeedSmoothsTowardsTopSpeedAndDrivesTheWalkAnimation()
    {
        using var w = new PatrolWorld();
        var p = w.AddWalker<CharacterPatrolController>(Vector3.Zero, PatrolWorld.Straight(100f), c =>
        {
            c.startPathOnStart = true;
            c.topSpeed = 3f;
        });
        var animator = p.GetComponent<Animator>()!;
        // Five frames are too few to reach the top speed of 3, so a value between the bounds shows
        // smoothing and not a jump.
        w.Frames(5);
        Assert.InRange(p.currentSpeed, 0.01f, 2.5f);
        // At no more than 3 units a second, 185 frames cover under 10 of the 100 units, so the end
        // of the path cannot disturb the reading.
        w.Frames(180);
        Assert.Equal(3f, p.currentSpeed, 2);
        Assert.Equal(0.5f, animator.GetFloat("MoveSpeed"), 2);
    }

    [Fact]
    public void FastWalkersPlayTheWalkAtFullPaceOnly()
    {
        using var w = new PatrolWorld();
        var p = w.AddWalker<CharacterPatrolController>(Vector3.Zero, PatrolWorld.Straight(200f), c =>
        {
            c.startPathOnStart = true;
            c.topSpeed = 12f;
        });
        w.Frames(120);
        // A speed of 3 gives 0.5 in the test above, so the same scale would give 2 at a speed of
        // 12. The expected 1 shows that the parameter is capped.
        Assert.Equal(1f, p.GetComponent<Animator>()!.GetFloat("MoveSpeed"));
    }

    [Fact]
    public void BrakingNeverGoesBelowOneUnitASecond()
    {
        using var w = new PatrolWorld();
        var p = w.AddWalker<CharacterPatrolController>(Vector3.Zero, PatrolWorld.Straight(20f), c =>
        {
            c.startPathOnStart = true;
            c.decelerateAproachingEnd = true;
            c.decelerationDamp = 0.05f; // brakes hard enough to reach the floor well before the end
        });
        var slowest = float.MaxValue;
        var sawBraking = false;
        // The condition runs before each frame, so it doubles as a sampler. Only walking frames
        // past 16 of the 20 units count; otherwise the slow first frames would be taken for the
        // slowest braking speed.
        var frames = w.FramesUntil(() =>
        {
            if (p.followingPath && p.currentPathPosition > 0.8f * 20f)
            {
                sawBraking = true;
                slowest = MathF.Min(slowest, p.currentSpeed);
            }
            return !p.isFirstPatrol;
        });
        // FramesUntil returns -1 when its limit runs out, which this tells apart from an arrival.
        Assert.True(frames > 0, "the braking walker never arrived");
        Assert.True(sawBraking);
        Assert.Equal(CharacterPatrolController.MinimumBrakingSpeed, slowest, 3);
        Assert.True(p.currentPathPosition >= 20f);
    }

    [Fact]
    public void WithoutBrakingTheWalkerKeepsItsSpeedToTheEnd()
    {
        using var w = new PatrolWorld();
        var p = w.AddWalker<CharacterPatrolController>(Vector3.Zero, PatrolWorld.Straight(30f), c => c.startPathOnStart = true);
        var last = 0f;
        w.FramesUntil(() =>
        {
            // Speed is recorded only while walking, so last holds the final moving speed and not
            // whatever the stop leaves behind.
            if (p.followingPath) last = p.currentSpeed;
            return !p.isFirstPatrol;
        });
        Assert.True(last > 5.5f, $"slowed to {last}");
    }

    [Fact]
    public void AYoyoPatrolPausesASecondAtEachEndButNotBeforeTheFirstWalk()
    {
        using var w = new PatrolWorld();
        var p = w.AddWalker<CharacterPatrolController>(Vector3.Zero, PatrolWorld.Straight(4f), c =>
        {
            c.startPathOnStart = true;
            c.yoyoPatrol = true;
        });
        var animator = p.GetComponent<Animator>()!;
        // The walk has to begin within two frames, far short of the 60 that a one-second pause
        // would take.
        Assert.InRange(w.FramesUntil(() => p.followingPath), 0, 2);

        var toEnd = w.WalkToEnd(p);
        Assert.True(toEnd > 0);
        // The direction flips as the walk ends, before the pause, so it already reads as inverted
        // while the body stands.
        Assert.True(p.invertedPath);
        // The test controller has no transitions to use up a trigger, so Turn180 can still be read
        // here after it was set.
        Assert.True(animator.GetBool("Turn180"));
        var pause = w.FramesUntil(() => p.followingPath);
        // The count starts on the frame where walking stopped, so 60 frames give 1 second, with
        // about three frames of slack either way.
        Assert.InRange(pause * Frame, 0.95f, 1.05f);

        w.WalkToEnd(p);
        Assert.False(p.invertedPath);
        Assert.True(p.Transform.Position.Z < 0.1f, $"turned back at {p.Transform.Position}");
        pause = w.FramesUntil(() => p.followingPath);
        Assert.InRange(pause * Frame, 0.95f, 1.05f);
    }

    [Fact]
    public void WalkingBackFacesTheOtherWay()
    {
        using var w = new PatrolWorld();
        var p = w.AddWalker<CharacterPatrolController>(Vector3.Zero, PatrolWorld.Straight(4f), c =>
        {
            c.startPathOnStart = true;
            c.yoyoPatrol = true;
            c.timeBeforeYoyoPatroling = 0f;
        });
        w.Frames(20);
        Assert.True(p.Transform.Forward.Z > 0.99f);
        // Two waits are needed: the direction flips at the end, but the body turns only once it
        // walks again. Five more frames then let the new facing take hold.
        w.FramesUntil(() => p.invertedPath);
        w.FramesUntil(() => p.followingPath);
        w.Frames(5);
        Assert.True(p.Transform.Forward.Z < -0.99f, $"facing {p.Transform.Forward}");
    }

    [Fact]
    public void TheStartDelayComesBeforeEveryStart()
    {
        using var w = new PatrolWorld();
        var p = w.AddWalker<CharacterPatrolController>(Vector3.Zero, PatrolWorld.Straight(4f), c =>
        {
            c.startPathOnStart = true;
            c.patrolStartDelay = 0.5f;
            c.yoyoPatrol = true;
        });
        Assert.InRange(w.FramesUntil(() => p.followingPath) * Frame, 0.45f, 0.55f);
        w.WalkToEnd(p);
        // After an end the start delay is added to the turn-back pause: 1 + 0.5 = 1.5 seconds,
        // against 0.5 alone before the first walk.
        Assert.InRange(w.FramesUntil(() => p.followingPath) * Frame, 1.45f, 1.55f);
    }

    [Fact]
    public void ARestartingPatrolJumpsBackToTheStart()
    {
        using var w = new PatrolWorld();
        var p = w.AddWalker<CharacterPatrolController>(new Vector3(0f, 0f, 5f), PatrolWorld.Straight(4f), c =>
        {
            c.startPathOnStart = true;
            c.restartPatrolOnEnd = true;
        });
        // A restart can follow the end within one frame, so followingPath may not be seen as
        // false. This wait also accepts a drop in path position, where WalkToEnd could run to its
        // limit.
        w.WaitForNextEnd(p);
        Assert.False(p.isFirstPatrol);
        Assert.InRange(p.currentPathPosition, 0f, 0.2f);
        w.Frames(3);
        Assert.True(p.followingPath);
        // The path begins at the body's own Z of 5 and ends at 9, so a position just past 5 shows
        // that the body itself jumped back, not only its path counter.
        Assert.InRange(p.Transform.Position.Z, 5f, 5.5f);
    }

    [Fact]
    public void APatrolThatIsNotToldToStartStandsStill()
    {
        using var w = new PatrolWorld();
        // With no set-up callback startPathOnStart keeps its default, and the walker waits until
        // StartPatrolFromEvent is called.
        var p = w.AddWalker<CharacterPatrolController>(Vector3.Zero, PatrolWorld.Straight());
        w.Frames(120);
        Assert.False(p.followingPath);
        Assert.Equal(Vector3.Zero, p.Transform.Position);
        p.StartPatrolFromEvent();
        w.Frames(30);
        Assert.True(p.Transform.Position.Z > 0f);
    }

    [Fact]
    public void AHaltedPatrolStaysPutUntilStartedAgain()
    {
        using var w = new PatrolWorld();
        var p = w.AddWalker<CharacterPatrolController>(Vector3.Zero, PatrolWorld.Straight(50f), c => c.startPathOnStart = true);
        w.Frames(30);
        p.BreakPatrolFromThirdFactor();
        // One frame passes before the resting place is noted, so the halt has taken effect by
        // then.
        w.Frames(1);
        var where = p.Transform.Position;
        w.Frames(120);
        Assert.Equal(where, p.Transform.Position);
        Assert.Equal(0f, p.currentSpeed);
        Assert.True(p.isFirstPatrol, "a halt is not the end of the path");
        p.StartPatrol();
        w.Frames(30);
        Assert.True(p.Transform.Position.Z > where.Z);
    }

    [Fact]
    public void AWalkerWithoutABodyStillDrivesItsAnimator()
    {
        using var w = new PatrolWorld();
        // Leaving out the body omits BaseCharacter, so the test reads only animator parameters and
        // makes no claim about position.
        var p = w.AddWalker<CharacterPatrolController>(Vector3.Zero, PatrolWorld.Straight(50f), c => c.startPathOnStart = true, withBody: false);
        w.Frames(30);
        var animator = p.GetComponent<Animator>()!;
        Assert.True(animator.GetBool("IsMoving"));
        Assert.True(animator.GetFloat("MoveSpeed") > 0f);
    }

    [Fact]
    public void StartingWritesTheWatchingEmphasis()
    {
        using var w = new PatrolWorld();
        var p = w.AddWalker<CharacterPatrolController>(Vector3.Zero, PatrolWorld.Straight(), c =>
        {
            c.startPathOnStart = true;
            c.watchingEnfasis = 0.7f;
        });
        w.Frames(2);
        Assert.Equal(0.7f, p.GetComponent<Animator>()!.GetFloat("WatchingEnfasis"));
    }

    [Fact]
    public void WalkingAllocatesNothingOnceUnderWay()
    {
        using var w = new PatrolWorld();
        var p = w.AddWalker<CharacterPatrolController>(Vector3.Zero,
            [Vector3.Zero, new Vector3(4f, 0f, 10f), new Vector3(-4f, 0f, 20f), new Vector3(0f, 0f, 200f)], c =>
            {
                c.startPathOnStart = true;
                c.decelerateAproachingEnd = true;
            });
        // The first 30 frames cover start-up, whose allocations are not part of the claim. The
        // path is over 200 units long, so the walker is still under way when measured.
        w.Frames(30);
        Assert.Equal(0, Allocations.Least(4, () => w.Frames(60)));
        Assert.True(p.followingPath);
    }

    [Fact]
    public void TurningBackAndForthAllocatesNothing()
    {
        using var w = new PatrolWorld();
        var p = w.AddWalker<CharacterPatrolController>(Vector3.Zero, PatrolWorld.Straight(1.5f), c =>
        {
            c.startPathOnStart = true;
            c.yoyoPatrol = true;
            c.timeBeforeYoyoPatroling = 0.2f;
        });
        w.Frames(120);
        var flips = 0;
        var allocated = Allocations.Least(4, () =>
        {
            for (var i = 0; i < 150; i++)
            {
                // Flips are counted by comparing the direction around each single frame. The count
                // proves that turns fell inside the measured stretch; without it a standing walker
                // would also allocate nothing.
                var was = p.invertedPath;
                w.Frames(1);
                if (p.invertedPath != was) flips++;
            }
        });
        Assert.Equal(0, allocated);
        Assert.True(flips >= 4, $"only {flips} turns in ten seconds");
    }

    [Fact]
    public void ABreakDuringThePauseAtTheEndLeavesThePendingStartSoTheWalkResumes()
    {
        using var w = new PatrolWorld();
        var p = w.AddWalker<CharacterPatrolController>(Vector3.Zero, PatrolWorld.Straight(3f), c =>
        {
            c.startPathOnStart = true;
            c.yoyoPatrol = true;
        });
        w.WalkToEnd(p);
        Assert.True(p.IsStartPending);
        w.Frames(20);
        // The break comes 20 frames into a pause of about 60. It leaves the pending start in
        // place, so 50 more frames, 70 in all, carry the walker past the pause and into its walk
        // back.
        p.BreakPatrolFromThirdFactor();
        Assert.True(p.IsStartPending);
        w.Frames(50); // past the second of the turn-back pause
        Assert.True(p.followingPath, "the walk back started as planned");
    }

    [Fact]
    public void ABreakWithItsRoutinesStoppedKeepsTheBodyStill()
    {
        using var w = new PatrolWorld();
        var p = w.AddWalker<CharacterPatrolController>(Vector3.Zero, PatrolWorld.Straight(3f), c =>
        {
            c.startPathOnStart = true;
            c.yoyoPatrol = true;
        });
        w.WalkToEnd(p);
        w.Frames(20);
        p.BreakPatrolFromThirdFactor();
        // StopPatrolRoutines is what cancels the pending start; the break alone leaves it, as the
        // test above shows. The 180 frames that follow are three times the pause, enough for a
        // surviving start to show itself.
        p.StopPatrolRoutines();
        var at = p.Transform.Position;
        w.Frames(180);
        Assert.False(p.followingPath);
        Assert.False(p.IsStartPending);
        Assert.Equal(at, p.Transform.Position);
    }
}
