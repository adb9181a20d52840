using System.Reflection;
using Haunt.Engine;

namespace Haunt.Game.Tests;

/// <summary>A headless run of one shipped level, played by its solution (or left alone).</summary>
internal sealed class LevelRun : IDisposable
{
    public LevelRun(int levelNumber, bool autoplay = true, int seed = 12345, string script = SolutionScript.WinningKey, string? contentRoot = null)
        : this(new LaunchOptions { Level = levelNumber, Autoplay = autoplay, Headless = true }, seed, script, contentRoot)
    {
    }

    /// <summary>A run of a level file that is not a numbered level (a world's sample room).</summary>
    public LevelRun(string levelFile, bool autoplay = true, int seed = 12345, string script = SolutionScript.WinningKey)
        : this(new LaunchOptions { LevelFile = levelFile, Autoplay = autoplay, Headless = true }, seed, script, null)
    {
    }

    /// <summary>A run set up further before the game starts (the services a recorded run pins, say).</summary>
    public LevelRun(LaunchOptions options, int seed, Action<GameWorld> beforeStart)
        : this(options, seed, SolutionScript.WinningKey, null, beforeStart)
    {
    }

    private LevelRun(LaunchOptions options, int seed, string script, string? contentRoot, Action<GameWorld>? beforeStart = null)
    {
        World = new GameWorld(seed);
        World.Services.Register<IPreferences>(Prefs);
        World.Services.Register(options);
        beforeStart?.Invoke(World);
        Director = GameStartup.Start(World, DataFolder, contentRoot ?? ContentRoot);
        if (Director != null) Director.ScriptKey = script;
    }

    public static string ContentRoot =>
        typeof(LevelRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "HauntContentRoot").Value!;

    /// <summary>Every shipped level's number, from the files in content/Levels.</summary>
    public static IEnumerable<object[]> ShippedLevels() =>
        Directory.GetFiles(Path.Combine(ContentRoot, "Levels"), "Level_*.json")
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["Level_".Length..], System.Globalization.CultureInfo.InvariantCulture))
            .Order()
            .Select(n => new object[] { n });

    /// <summary>The shipped levels whose file carries a deliberately losing script.</summary>
    public static IEnumerable<object[]> LevelsWithALosingScript() =>
        ShippedLevels().Where(l => File.ReadAllText(Path.Combine(ContentRoot, "Levels", $"Level_{(int)l[0]:000}.json"))
            .Contains("\"" + SolutionScript.LosingKey + "\"", StringComparison.Ordinal));

    public GameWorld World { get; }
    public MemoryPreferences Prefs { get; } = new();
    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "haunt-play-" + Guid.NewGuid().ToString("N"));
    public AutoplayDirector? Director { get; }
    public GameManager Game => GameManager.Existing ?? throw new InvalidOperationException("no game manager");

    /// <summary>Runs until the level ends or the time is up; the outcome of the run.</summary>
    public AutoplayOutcome Play(float maxSeconds = 90f)
    {
        HeadlessRunner.RunUntil(World, () => GameManager.Existing is { levelEnded: true }, maxSeconds);
        var gm = GameManager.Existing;
        if (gm is not { levelEnded: true }) return AutoplayOutcome.TimedOut;
        return gm.levelWon ? AutoplayOutcome.Won : AutoplayOutcome.Lost;
    }

    /// <summary>What the log says, for a failing assertion's message.</summary>
    public string Story => string.Join("\n", World.Log.Lines.TakeLast(40)) + $"\nstep: {Director?.CurrentStep}";

    public void Dispose()
    {
        World.Dispose();
        if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
    }
}
