/*
 * Pins down when routines run. StartRoutine executes the body at once up to its first yield; after
 * that the world resumes it in a later frame, when the yielded thing (null, a wait, a nested body
 * or another routine) allows it. Tests record frame numbers or count ticks in local iterator
 * functions, then run a set number of 1/60 s frames and compare. The later tests cover what ends a
 * routine: deactivation, destruction, StopRoutine or an exception, but not disabling its
 * behaviour.
 */
using System.Collections;

namespace Haunt.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Has no callbacks, so what a test observes comes from the routines it owns.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Leaves disposal of the world to the caller, which the tests do with a using declaration.
    /// </summary>
    private static (GameWorld world, Host host) Make()
    {
        var world = new GameWorld();
        var host = world.CreateObject("host").AddComponent<Host>();
        return (world, host);
    }

    [Fact]
    public void RoutineRunsAtOnceUpToItsFirstYieldThenOncePerFrame()
    {
        var (world, host) = Make();
        using var _ = world;
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(world.Time.FrameCount);
            yield return null;
            steps.Add(world.Time.FrameCount);
            yield return null;
            steps.Add(world.Time.FrameCount);
        }
        var r = host.StartRoutine(Body());
        Assert.Equal([0], steps);
        HeadlessRunner.RunFrames(world, 3);
        // FrameCount is still 0 during the first tick, and the routine is not resumed in it
        // because it yielded at that number. So three ticks give the entries 0, 1 and 2.
        Assert.Equal([0, 1, 2], steps);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void ARoutineStartedInUpdateWaitsForTheNextFrameNotTheRoutinePassOfThisOne()
    {
        using var world = new GameWorld();
        var frames = new List<int>();
        IEnumerator Body()
        {
            frames.Add(world.Time.FrameCount);
            yield return null;
            frames.Add(world.Time.FrameCount);
        }
        var starter = world.CreateObject("starter").AddComponent<Starter>();
        starter.body = Body;
        HeadlessRunner.RunFrames(world, 4);
        // Update starts the body in frame 0 and its second half runs in frame 1. A resume by frame
        // 0's own routine pass would give 0, 0.
        Assert.Equal([0, 1], frames);
    }

    private sealed class Starter : Behaviour
    {
        public Func<IEnumerator>? body;
        private bool _started;

        protected override void Update()
        {
            // Update comes in each frame; the flag keeps it to one routine.
            if (_started || body == null) return;
            _started = true;
            StartRoutine(body());
        }
    }

    [Theory]
    [InlineData(0.5f, 1f, 30)]  // scaled wait at normal speed: 30 frames of 1/60
    [InlineData(0.5f, 0.5f, 60)] // half speed doubles it
    public void WaitForSecondsFollowsScaledTime(float seconds, float timeScale, int expectedFrames)
    {
        var (world, host) = Make();
        using var _ = world;
        world.Time.TimeScale = timeScale;
        var done = false;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(seconds);
            done = true;
        }
        host.StartRoutine(Body());
        // Stops one frame short, so the wait must end on exactly the expected frame. At half speed
        // each frame adds 1/120 s, hence 60 of them for 0.5 s.
        HeadlessRunner.RunFrames(world, expectedFrames - 1);
        Assert.False(done);
        world.Tick(1f / 60f);
        Assert.True(done);
    }

    [Fact]
    public void RealtimeWaitIgnoresTimeScale()
    {
        var (world, host) = Make();
        using var _ = world;
        // A scaled wait would gain nothing per frame and never end; 15 frames of 1/60 s make up
        // the 0.25 s of real time.
        world.Time.TimeScale = 0f;
        var done = false;
        IEnumerator Body()
        {
            yield return new WaitForSecondsRealtime(0.25f);
            done = true;
        }
        host.StartRoutine(Body());
        HeadlessRunner.RunFrames(world, 15);
        Assert.True(done);
    }

    [Fact]
    public void NestedRoutinesAndWaitUntilCompose()
    {
        var (world, host) = Make();
        using var _ = world;
        var order = new List<string>();
        var flag = false;
        IEnumerator Inner()
        {
            order.Add("inner-start");
            yield return null;
            order.Add("inner-end");
        }
        IEnumerator Outer()
        {
            order.Add("outer-start");
            yield return Inner();
            order.Add("after-inner");
            yield return new WaitUntil(() => flag);
            order.Add("after-flag");
        }
        host.StartRoutine(Outer());
        HeadlessRunner.RunFrames(world, 5);
        // The flag is still false after five frames, so the routine is parked at WaitUntil with
        // the nested body complete.
        Assert.Equal(["outer-start", "inner-start", "inner-end", "after-inner"], order);
        flag = true;
        world.Tick(1f / 60f);
        Assert.Equal("after-flag", order[^1]);
    }

    [Fact]
    public void WaitingOnAnotherRoutineResumesWhenItEnds()
    {
        var (world, host) = Make();
        using var _ = world;
        var finished = false;
        IEnumerator Slow()
        {
            yield return new WaitForSeconds(0.1f);
        }
        IEnumerator Waiter(Routine other)
        {
            yield return other;
            finished = true;
        }
        var slow = host.StartRoutine(Slow());
        host.StartRoutine(Waiter(slow));
        // Slow needs 0.1 s, or 6 frames: at 5 the waiter is still held, and 8 leaves spare frames
        // for it to notice.
        HeadlessRunner.RunFrames(world, 5);
        Assert.False(finished);
        HeadlessRunner.RunFrames(world, 3);
        Assert.True(finished);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("deactivate-parent")]
    public void DeactivationOrDestructionStopsEveryRoutineOfTheObject(string how)
    {
        using var world = new GameWorld();
        var parent = world.CreateObject("parent");
        var go = world.CreateObject("host");
        go.Transform.SetParent(parent.Transform);
        var host = go.AddComponent<Host>();
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var a = host.StartRoutine(Forever());
        var b = host.StartRoutine(Forever());
        HeadlessRunner.RunFrames(world, 2);
        switch (how)
        {
            case "deactivate": go.SetActive(false); break;
            // Destroy takes effect at the end of a frame, so this case needs a tick before the
            // count is taken; deactivation stops the routines at once.
            case "destroy": world.Destroy(go); world.Tick(1f / 60f); break;
            case "deactivate-parent": parent.SetActive(false); break;
        }
        var before = ticks;
        HeadlessRunner.RunFrames(world, 3);
        Assert.Equal(before, ticks);
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        if (how != "destroy")
        {
            // Coming back does not resume them.
            (how == "deactivate" ? go : parent).SetActive(true);
            HeadlessRunner.RunFrames(world, 3);
            Assert.Equal(before, ticks);
        }
    }

    [Fact]
    public void DisablingTheBehaviourAloneKeepsItsRoutines()
    {
        var (world, host) = Make();
        using var _ = world;
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        host.StartRoutine(Forever());
        host.Enabled = false;
        HeadlessRunner.RunFrames(world, 3);
        Assert.Equal(3, ticks); // the start, then frames 1 and 2 (frame 0's pass is the frame it yielded in)
    }

    [Fact]
    public void StopRoutineFromInsideAnotherRoutineAndExceptionsAreContained()
    {
        var (world, host) = Make();
        using var _ = world;
        var victimTicks = 0;
        IEnumerator Victim()
        {
            while (true)
            {
                victimTicks++;
                yield return null;
            }
        }
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        var victim = host.StartRoutine(Victim());
        IEnumerator Stopper()
        {
            yield return null;
            host.StopRoutine(victim);
        }
        host.StartRoutine(Stopper());
        var bad = host.StartRoutine(Throws());
        HeadlessRunner.RunFrames(world, 4);
        Assert.False(victim.IsRunning);
        // One tick comes from the start; a second is possible if the victim is resumed in frame 1
        // before Stopper gets its turn.
        Assert.InRange(victimTicks, 1, 2);
        // The exception ends its routine and is logged; it does not come out of RunFrames.
        Assert.False(bad.IsRunning);
        Assert.True(world.Log.Contains("routine failed"));
    }
}
