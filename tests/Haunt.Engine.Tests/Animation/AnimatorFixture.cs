/*
 * Provides the shared setup for animator tests: a world with one object that carries an Animator
 * and an EventReceiver. The receiver lists the calls made on it, while the fixture turns the
 * animator's StateEntered and StateExited events into lines of text, so a test can compare whole
 * sequences. Disposing the fixture disposes its world.
 */
namespace Haunt.Engine.Tests.Animation;

/// <summary>Records the animation events its object receives, in order.</summary>
public sealed class EventReceiver : Behaviour
{
    public readonly List<string> calls = new();

    public void Step() => calls.Add("Step");

    public void Hit(int strength) => calls.Add("Hit " + strength);

    public void Say(string text) => calls.Add("Say " + text);

    public void Entered() => calls.Add("Entered");

    public void Left() => calls.Add("Left");

    public Animator? playOnStep;
    public string playState = "";

    /// <summary>
    /// Calls Play from inside an event handler, for testing a state change in the middle of a step.
    /// Does no more than record when playOnStep is unset.
    /// </summary>
    public void StepAndPlay()
    {
        calls.Add("StepAndPlay");
        playOnStep?.Play(playState);
    }
}

/// <summary>An object with an animator playing a controller written in the test, and an event receiver.</summary>
internal sealed class AnimatorFixture : IWorldRun, IDisposable
{
    public AnimatorFixture(string controllerJson)
    {
        World = new GameWorld();
        Object = World.CreateObject("Guard");
        Receiver = Object.AddComponent<EventReceiver>();
        Animator = Object.AddComponent<Animator>();
        Animator.controller = AnimatorControllerReader.Parse(controllerJson, "Animators/Test.json");
        // Subscribed before any frame runs, so the default states' enters are logged too. Layer 0
        // gets no suffix.
        Animator.StateEntered += (_, s) => Log.Add(s.Layer == 0 ? "enter " + s.Name : $"enter {s.Name} on {s.Layer}");
        Animator.StateExited += (_, s) => Log.Add(s.Layer == 0 ? "exit " + s.Name : $"exit {s.Name} on {s.Layer}");
    }

    public GameWorld World { get; }
    public GameObject Object { get; }
    public Animator Animator { get; }
    public EventReceiver Receiver { get; }

    /// <summary>State changes in order ("enter Idle", "exit Idle", "enter Blink on 1"...).</summary>
    public List<string> Log { get; } = new();

    public string Current => Animator.GetCurrentAnimatorStateInfo(0).Name;

    /// <summary>
    /// Counts matching warnings and ignores other log lines, so 1 means "warned once".
    /// </summary>
    public int Warnings(string fragment) =>
        World.Log.Lines.Count(l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => World.Dispose();
}
