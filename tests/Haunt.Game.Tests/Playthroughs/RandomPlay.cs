using Haunt.Engine;

namespace Haunt.Game.Tests.Playthroughs;

/// <summary>
/// Random play of a shipped level, set up as the game's own --monkey run is (the clock, the region and the desktop
/// services pinned, the input recorded), so a failing run's input log replays with --replay. The first problem it
/// meets is an exception out of a frame, or an error or exception in the log.
/// </summary>
internal static class RandomPlay
{
    /// <summary>What a random run met (null when nothing went wrong) and its input log.</summary>
    public sealed record Outcome(string? Problem, string Log);

    /// <summary>Plays the random player on a level for a while, recorded.</summary>
    public static Outcome Play(int level, int seed, float seconds)
    {
        var options = new LaunchOptions { Level = level, Headless = true, Seed = seed, Monkey = true };
        var log = new StringWriter();
        InputRecorder? recorder = null;
        string? problem;
        using (var run = new LevelRun(options, seed, world =>
        {
            var header = RecordedRun.NewHeader(world, options, LevelRun.ContentRoot, "monkey", GameAssembly.Assembly);
            Pin(world, header);
            recorder = new InputRecorder(world, new InputLogWriter(log), header);
        }))
        {
            var monkey = MonkeyPlayer.Install(run.World, seed);
            problem = Frames(run, (int)(seconds / HeadlessRunner.DefaultFrameTime), () => HeadlessRunner.DefaultFrameTime);
            monkey.Detach();
            recorder!.Finish();
        }
        return new Outcome(problem, log.ToString());
    }

    /// <summary>The problem of a random run, with its input log saved where a developer can replay it; null when there was none.</summary>
    public static string? Run(int level, int seed, float seconds)
    {
        var outcome = Play(level, seed, seconds);
        if (outcome.Problem == null) return null;
        var path = Path.Combine(Path.GetTempPath(), $"haunt-monkey-level{level}-seed{seed}-{Environment.ProcessId}{InputLog.Extension}");
        File.WriteAllText(path, outcome.Log);
        return $"{outcome.Problem}\nits input log: {path} (replay it with: dotnet run --project src/Haunt.Desktop -- --replay {path} --headless)";
    }

    /// <summary>Replays a log in the set-up it was recorded in; where it parted, if it did.</summary>
    public static InputReplay Replay(string log, bool checkStates = true)
    {
        var replay = new InputReplay(new InputLogReader(new StringReader(log), "random run"), checkStates);
        var header = replay.Header;
        using var run = new LevelRun(header.StartOptions() with { Headless = true }, header.Seed, world => Pin(world, header));
        replay.Attach(run.World);
        var dt = 0f;
        var problem = Frames(run, int.MaxValue, () => replay.TryNextFrame(out dt) ? dt : -1f);
        if (problem != null) throw new InvalidOperationException(problem);
        return replay;
    }

    /// <summary>
    /// Plays the input of a recorded log on its level and seed, expecting nothing of the states it leads to (the
    /// game may have changed since it was recorded); the first problem, or null.
    /// </summary>
    public static string? PlayInput(string logPath)
    {
        using var replay = new InputReplay(InputLogReader.Open(logPath), checkStates: false);
        var header = replay.Header;
        using var run = new LevelRun(header.StartOptions() with { Headless = true }, header.Seed, world => Pin(world, header));
        replay.Attach(run.World);
        var dt = 0f;
        return Frames(run, int.MaxValue, () => replay.TryNextFrame(out dt) ? dt : -1f);
    }

    /// <summary>A recorded input kept beside these tests.</summary>
    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Playthroughs", "Fixtures", name + InputLog.Extension);

    // As the executable's host does: the log's clock and region, then the desktop's own services.
    private static void Pin(GameWorld world, InputLogHeader header)
    {
        RecordedRun.PinServices(world, header);
        PlatformServices.RegisterDesktop(world);
    }

    /// <summary>Runs frames (a negative frame time ends the run); the first problem, or null.</summary>
    private static string? Frames(LevelRun run, int frames, Func<float> frameTime)
    {
        string? firstError = null;
        void Watch(string line)
        {
            if (firstError == null && (line.StartsWith("error:", StringComparison.Ordinal) || line.Contains("xception", StringComparison.Ordinal)))
                firstError = line;
        }
        run.World.Log.LineWritten += Watch;
        try
        {
            for (var f = 0; f < frames; f++)
            {
                var dt = frameTime();
                if (dt < 0f) return null;
                try
                {
                    run.World.Tick(dt);
                }
                catch (Exception ex)
                {
                    return $"frame {f} threw {ex}\n{run.Story}";
                }
                if (firstError != null) return $"frame {f} logged {firstError}\n{run.Story}";
            }
            return null;
        }
        finally
        {
            run.World.Log.LineWritten -= Watch;
        }
    }
}
