/*
 * Drives a world by hand, one Tick or a run of frames at a time, and compares the callbacks that
 * Recorder behaviours journal with the expected ones. The tests cover waking, enabling and
 * starting, deferred destruction, changes made in the middle of an update pass, and how elapsed
 * time becomes fixed steps. Several tests clear the journal between ticks so that a comparison
 * sees one stretch of calls. The last class checks a mid-pass change for systems, which run by
 * their Order.
 */
namespace Haunt.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void FirstFrameRunsAwakeEnableStartThenTheUpdatesInOrder()
    {
        using var world = new GameWorld();
        var log = new List<string>();
        world.CreateObject("a").AddRecorder(log, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], log);

        log.Clear();
        world.Tick(0.02f); // exactly one fixed step
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], log);
    }

    [Fact]
    public void ObjectMadeDuringUpdateStartsNextFrameAndNeverUpdatesInItsFirstFrame()
    {
        using var world = new GameWorld();
        var log = new List<string>();
        var spawned = false;
        var maker = world.CreateObject("maker").AddComponent<Recorder>();
        maker.journal = new List<string>();
        maker.onUpdate = _ =>
        {
            // The callback runs in each frame; without the guard the second tick would make
            // another child and mix its entries into the log.
            if (spawned) return;
            spawned = true;
            world.CreateObject("child").AddRecorder(log, "c");
        };
        world.Tick(1f / 60f);
        Assert.Equal(["c.Awake", "c.OnEnable"], log);

        log.Clear();
        world.Tick(1f / 60f);
        Assert.Equal("c.Start", log[0]);
        Assert.Contains("c.Update", log);
    }

    [Fact]
    public void AwakeRunsForADisabledBehaviourButEnableAndStartWaitForEnabling()
    {
        using var world = new GameWorld();
        var log = new List<string>();
        // A detached object gets no callbacks yet, which leaves time to disable the behaviour
        // before AddRoot triggers Awake.
        var go = world.CreateDetached("a");
        var r = go.AddRecorder(log, "a");
        r.Enabled = false;
        world.Scenes.ActiveScene.AddRoot(go);
        Assert.Equal(["a.Awake"], log);

        HeadlessRunner.RunFrames(world, 2);
        Assert.Equal(["a.Awake"], log);

        r.Enabled = true;
        world.Tick(1f / 60f);
        // Fixed steps are left out because their number depends on carried time: the first tick of
        // 1/60 s is shorter than 0.02 s and gives none, the second reaches 0.033 s and gives one.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], log.Where(l => l != "a.FixedUpdate"));
    }

    [Fact]
    public void InactiveObjectGetsNoCallbacksUntilActivatedAndAwakeRunsOnce()
    {
        using var world = new GameWorld();
        var log = new List<string>();
        var parent = world.CreateObject("p");
        // Deactivated before the child joins, so the recorder is added under an inactive parent
        // and even Awake is held back.
        parent.SetActive(false);
        var child = world.CreateObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddRecorder(log, "c");
        HeadlessRunner.RunFrames(world, 3);
        Assert.Empty(log);

        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable"], log);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void AwakeOfOneObjectFindsAnotherLoadedWithItBeforeItsAwake()
    {
        using var world = new GameWorld();
        var a = world.CreateDetached("a");
        var b = world.CreateDetached("b");
        Recorder? seen = null;
        var ra = a.AddComponent<Recorder>();
        ra.onAwake = _ => seen = world.Find("b")?.GetComponent<Recorder>();
        b.AddComponent<Recorder>();
        // Both roots go in through one call. With two AddRoot calls, a's Awake would run while b
        // was still detached and the lookup would have nothing to find.
        world.Scenes.ActiveScene.AddRoots([a, b]);
        Assert.NotNull(seen);
        Assert.Same(b, seen!.GameObject);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndRunsDisableThenDestroy()
    {
        using var world = new GameWorld();
        var log = new List<string>();
        var victim = world.CreateObject("v");
        victim.AddRecorder(log, "v");
        var killer = world.CreateObject("k").AddComponent<Recorder>();
        killer.journal = new List<string>();
        killer.onUpdate = _ =>
        {
            world.Destroy(victim);
            Assert.False(victim.IsDestroyed); // still there for the rest of the frame
        };
        world.Tick(1f / 60f);
        Assert.True(victim.IsDestroyed);
        Assert.Equal(["v.OnDisable", "v.OnDestroy"], log.Where(l => l is "v.OnDisable" or "v.OnDestroy"));
        Assert.Null(world.Find("v"));
        log.Clear();
        world.Tick(1f / 60f);
        Assert.Empty(log);
    }

    [Fact]
    public void DestroyWithDelayWaitsForScaledTime()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("v");
        world.Destroy(go, 0.5f);
        // 29 frames are 0.483 s, just short of the delay; 31 are 0.517 s. Skipping the check at
        // frame 30 avoids depending on how 0.5 s is rounded.
        HeadlessRunner.RunFrames(world, 29);
        Assert.False(go.IsDestroyed);
        HeadlessRunner.RunFrames(world, 2);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void DestroyingAParentDestroysChildrenAndOnlyAwokenBehavioursGetOnDestroy()
    {
        using var world = new GameWorld();
        var log = new List<string>();
        var parent = world.CreateObject("p");
        parent.AddRecorder(log, "p");
        var sleeping = world.CreateObject("s");
        // Inactive when its recorder is added, so that recorder never wakes; it is destroyed with
        // its parent but has no Awake for an OnDestroy to pair with.
        sleeping.SetActive(false);
        sleeping.Transform.SetParent(parent.Transform);
        sleeping.AddRecorder(log, "s");
        world.Destroy(parent);
        world.Tick(1f / 60f);
        Assert.True(sleeping.IsDestroyed);
        Assert.DoesNotContain("s.OnDestroy", log);
        Assert.Contains("p.OnDestroy", log);
    }

    [Fact]
    public void ExceptionInOneUpdateIsLoggedAndOthersStillRun()
    {
        using var world = new GameWorld();
        var log = new List<string>();
        var bad = world.CreateObject("bad").AddRecorder(new List<string>(), "bad");
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        world.CreateObject("good").AddRecorder(log, "good");
        world.Tick(1f / 60f);
        Assert.Contains("good.Update", log);
        Assert.True(world.Log.Contains("boom"));
    }

    [Fact]
    public void RemovingABehaviourDuringUpdateKeepsTheRestOfThePass()
    {
        using var world = new GameWorld();
        var log = new List<string>();
        // Object b is made first but its recorder is added second: the expected order a, b, c
        // follows the adding of behaviours, not the creation of objects.
        var second = world.CreateObject("b");
        var first = world.CreateObject("a").AddRecorder(log, "a");
        var b = second.AddRecorder(log, "b");
        var c = world.CreateObject("c").AddRecorder(log, "c");
        world.Tick(1f / 60f);
        first.onUpdate = _ => b.Enabled = false;
        log.Clear();
        world.Tick(1f / 60f);
        // Disabling b takes effect inside a's update: OnDisable lands at once, b's own update is
        // dropped, and c still gets its turn.
        Assert.Equal(["a.Update", "b.OnDisable", "c.Update"], log.Where(l => !l.EndsWith("LateUpdate", StringComparison.Ordinal) && !l.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void FixedStepsFollowTheElapsedTime()
    {
        using var world = new GameWorld();
        var counter = world.CreateObject("f").AddRecorder(new List<string>(), "f");
        var steps = 0;
        world.Tick(0.05f); // 2 steps, 0.01 carried over
        steps += world.FixedStepsThisFrame;
        Assert.Equal(2, steps);
        world.Tick(0.01f); // carry + 0.01 = 0.02 → one more
        Assert.Equal(1, world.FixedStepsThisFrame);
        // With time stopped, 0.1 s of real time gives no fixed step and a zero frame delta; the
        // unscaled delta still reports it.
        world.Time.TimeScale = 0f;
        world.Tick(0.1f);
        Assert.Equal(0, world.FixedStepsThisFrame);
        Assert.Equal(0f, world.Time.FrameDeltaTime);
        Assert.Equal(0.1f, world.Time.UnscaledDeltaTime, 5);
        _ = counter;
    }

    [Fact]
    public void DeltaTimeIsTheFixedStepInsideFixedUpdate()
    {
        using var world = new GameWorld();
        var seen = new List<float>();
        var go = world.CreateObject("x");
        go.AddComponent<DeltaProbe>().seen = seen;
        world.Tick(0.05f);
        // The same property reads 0.02 in each of the two fixed steps and 0.05, the whole frame,
        // in Update.
        Assert.Equal([0.02f, 0.02f, 0.05f], seen);
    }

    private sealed class DeltaProbe : Behaviour
    {
        public List<float> seen = new();
        protected override void FixedUpdate() => seen.Add(Time.DeltaTime);
        protected override void Update() => seen.Add(Time.DeltaTime);
    }
}

public class SystemOrderTests
{
    private sealed class Counter : IWorldSystem
    {
        public int order;
        public int afterUpdates;
        public Action? onAfterUpdate;
        public int Order => order;

        public void AfterUpdate()
        {
            // Raised before the hook runs, so the hook sees 1 during the first call and can add
            // its system just once.
            afterUpdates++;
            onAfterUpdate?.Invoke();
        }
    }

    [Fact]
    public void ASystemAddedDuringAPhaseRunsNoOtherSystemTwice()
    {
        using var world = new GameWorld();
        var late = world.AddSystem(new Counter { order = 500 });
        var early = world.AddSystem(new Counter { order = 100 });
        early.onAfterUpdate = () =>
        {
            // Order 0 goes ahead of 100 and 500 while the pass stands at 100. A pass that walked
            // by plain index would then meet the system at 100 again.
            if (world.GetSystem<Counter>() is { } && early.afterUpdates == 1)
                world.AddSystem(new Counter { order = 0 }); // lands before both
        };
        world.Tick(1f / 60f);
        Assert.Equal(1, early.afterUpdates);
        Assert.Equal(1, late.afterUpdates);
    }
}
