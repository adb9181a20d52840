/*
 * Runs a world with one part that keeps throwing beside healthy parts, then compares how often the
 * failure was logged with how much the healthy parts still did. The first test makes one callback
 * of a behaviour fail, the second a system and a frame-end handler, the third a routine and a
 * tween's update callback. Recorder journals, tweens and the frame counter show that the rest of
 * the frame went on. The outcome differs by kind: a behaviour is disabled and a routine ended,
 * while a system keeps being called and a tween runs to its end.
 */
using System.Collections;
using System.Numerics;
using Haunt.Engine.Tests.Physics;

namespace Haunt.Engine.Tests.Core;

/// <summary>
/// Nothing that fails inside a frame ends the frame loop: the failure is logged once, naming its object, the faulty
/// behaviour is switched off for good, and everything else goes on.
/// </summary>
public class ExceptionIsolationRobustnessTests
{
    /// <summary>Throws from the one callback it is told to, every time it is called.</summary>
    private sealed class Faulty : Behaviour
    {
        /// <summary>
        /// Static because Awake and OnEnable already run inside AddComponent, before the test holds
        /// an instance to set up. It must therefore be set before the component is added.
        /// </summary>
        public static string? failIn;
        public int calls;

        private void Maybe(string callback)
        {
            // With "Start", for instance, Awake and OnEnable return here, and Start is the one
            // that counts and throws.
            if (callback != failIn) return;
            // Counted before the throw, so a failed call still shows in the total.
            calls++;
            throw new InvalidOperationException("broken " + callback);
        }

        protected override void Awake() => Maybe(nameof(Awake));
        protected override void OnEnable() => Maybe(nameof(OnEnable));
        protected override void Start() => Maybe(nameof(Start));
        protected override void FixedUpdate() => Maybe(nameof(FixedUpdate));
        protected override void Update() => Maybe(nameof(Update));
        protected override void LateUpdate() => Maybe(nameof(LateUpdate));
        protected override void OnTriggerStay(Collider other) => Maybe(nameof(OnTriggerStay));
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnTriggerStay")]
    public void ACallbackThatThrowsIsLoggedOnceAndItsBehaviourIsSwitchedOff(string callback)
    {
        using var world = new GameWorld();
        var journal = new List<string>();
        world.CreateObject("bystander").AddRecorder(journal, "good");
        Faulty.failIn = callback;
        // The walker starts at the origin, inside this trigger box centred at (0, 1, 0), so
        // OnTriggerStay has an overlap to report; the other cases do not depend on it.
        var box = Scene3D.Box(world, "faulty", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true);
        var faulty = box.AddComponent<Faulty>();
        Scene3D.Walker(world, "walker", Vector3.Zero);
        try
        {
            HeadlessRunner.RunFrames(world, 30);
        }
        finally
        {
            // The field is shared by all instances, so it is cleared even when a frame throws;
            // otherwise it would leak into the next case.
            Faulty.failIn = null;
        }
        Assert.Equal(1, faulty.calls);
        var said = world.Log.Lines.Where(l => l.Contains("broken " + callback, StringComparison.Ordinal)).ToList();
        Assert.Single(said);
        Assert.Contains($"{callback} of faulty (Faulty)", said[0]);
        Assert.False(faulty.Enabled);
        faulty.Enabled = true; // a faulty behaviour stays out of play
        HeadlessRunner.RunFrames(world, 5);
        Assert.Equal(1, faulty.calls);
        // One update per frame, the failing frame included: 30 + 5 = 35.
        Assert.Equal(35, journal.Count(e => e == "good.Update"));
    }

    private sealed class BrokenSystem : IWorldSystem
    {
        public int Order => 150;
        public int calls;
        public void FixedStep(float dt)
        {
            calls++;
            throw new InvalidOperationException("system broke");
        }

        public override string ToString() => "the broken system";
    }

    [Fact]
    public void ASystemThatThrowsEveryStepIsLoggedOnceAndTheFrameGoesOn()
    {
        using var world = new GameWorld();
        var broken = world.AddSystem(new BrokenSystem());
        var journal = new List<string>();
        world.CreateObject("bystander").AddRecorder(journal, "good");
        var tweened = world.CreateObject("tweened");
        world.Tweens.MoveX(tweened.Transform, 1f, 0.2f); // tweens run after physics-order systems
        world.FrameEnded += () => throw new InvalidOperationException("renderer broke");
        HeadlessRunner.RunFrames(world, 30);
        // 30 frames of 1/60 s are 0.5 s, or about 25 fixed steps of 0.02 s, so 20 leaves room for
        // rounding. The system is called again after it has failed; just the logging stops at one
        // line.
        Assert.True(broken.calls >= 20);
        Assert.Single(world.Log.Lines, l => l.Contains("system broke", StringComparison.Ordinal) && l.Contains("the broken system", StringComparison.Ordinal));
        Assert.Single(world.Log.Lines, l => l.Contains("renderer broke", StringComparison.Ordinal));
        Assert.Equal(30, journal.Count(e => e == "good.Update"));
        Assert.Equal(1f, tweened.Transform.Position.X, 4);
        Assert.Equal(30, world.Time.FrameCount);
    }

    [Fact]
    public void ARoutineOrATweenCallbackThatThrowsIsSaidOnceAndTheRestGoesOn()
    {
        using var world = new GameWorld();
        var host = world.CreateObject("host").AddRecorder(new List<string>(), "h");
        var ticks = 0;
        IEnumerator Breaks()
        {
            while (true)
            {
                // Yielding first moves the throw out of StartRoutine and into a later frame.
                yield return null;
                throw new InvalidOperationException("routine broke");
            }
        }
        IEnumerator Counts()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        host.StartRoutine(Breaks());
        host.StartRoutine(Counts());
        var t = world.CreateObject("mover").Transform;
        var completed = false;
        world.Tweens.MoveX(t, 1f, 0.3f).OnUpdate(() => throw new InvalidOperationException("update broke")).OnComplete(() => completed = true);
        HeadlessRunner.RunFrames(world, 30);
        Assert.Single(world.Log.Lines, l => l.Contains("routine broke", StringComparison.Ordinal) && l.Contains("host (Recorder)", StringComparison.Ordinal));
        Assert.Single(world.Log.Lines, l => l.Contains("update broke", StringComparison.Ordinal) && l.Contains("mover", StringComparison.Ordinal));
        Assert.True(completed);
        Assert.Equal(1f, t.Position.X, 4);
        Assert.True(ticks >= 29);
        Assert.True(host.Enabled, "a routine's failure ends the routine, not its owner");
    }
}
