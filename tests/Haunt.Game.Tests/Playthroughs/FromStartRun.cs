/*
 * Starts a seeded, headless game at the loading scene with autoplay on, and lets a test run it to
 * an outcome. The constructor wires the services and the director, then Play advances frames until
 * the director stops running or time is up. Results gathers an outcome per ended level, while
 * Director.Outcome speaks for the whole run.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.Playthroughs;

/// <summary>A headless run from the loading scene, the autoplay playing the menu, the levels and the result screens.</summary>
internal sealed class FromStartRun : IDisposable
{
    public FromStartRun(int levels, MemoryPreferences? prefs = null)
    {
        Prefs = prefs ?? new MemoryPreferences();
        World = new GameWorld(4242);
        World.Services.Register<IPreferences>(Prefs);
        World.Services.Register(new LaunchOptions { Autoplay = true, Headless = true, FromStart = true, PlayLevels = levels });
        Director = GameStartup.Start(World, DataFolder, LevelRun.ContentRoot)!;
        // The director exists only once Start has returned, so a level's end is recorded from here
        // on.
        Director.LevelEnded += o => Results.Add(o);
    }

    public GameWorld World { get; }
    public MemoryPreferences Prefs { get; }
    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "haunt-start-" + Guid.NewGuid().ToString("N"));
    public AutoplayDirector Director { get; }
    public List<AutoplayOutcome> Results { get; } = new();

    public AutoplayOutcome Play(float maxSeconds)
    {
        HeadlessRunner.RunUntil(World, () => Director.Outcome != AutoplayOutcome.Running, maxSeconds);
        // Still Running after RunUntil means maxSeconds ran out.
        return Director.Outcome == AutoplayOutcome.Running ? AutoplayOutcome.TimedOut : Director.Outcome;
    }

    public string Story => string.Join("\n", World.Log.Lines.TakeLast(40)) + $"\nstep: {Director.CurrentStep}";

    public void Dispose()
    {
        World.Dispose();
        // The folder may never have been created, and Directory.Delete throws on a missing one.
        if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
    }
}
