using System.Globalization;
using Haunt.Engine;

namespace Haunt.Desktop.Recording;

/// <summary>
/// --replay: plays an input log back, headless or in the window, and says whether it reached the recorded state
/// (exit 0), or at which frame it parted from it (exit 5). A log this build cannot replay (not a log, broken, of
/// another format, or recorded by other code or content) is refused before anything runs (exit 6). The replay runs
/// in a fresh data folder made from the log's own copy of the files the recorded run started from, so it never
/// touches the player's progress.
/// </summary>
internal static class ReplayRun
{
    public static int Run(LaunchOptions asked, TextWriter output, TextWriter error, string? contentRoot)
    {
        var file = asked.ReplayPath!;
        InputLogReader reader;
        try
        {
            reader = InputLogReader.Open(file);
        }
        catch (Exception ex) when (ex is InputLogException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: cannot replay {file}: {ex.Message}");
            return ExitCodes.ReplayRefused;
        }

        var header = reader.Header;
        string root;
        try
        {
            root = contentRoot ?? ContentFolder.Find();
        }
        catch (DirectoryNotFoundException ex)
        {
            reader.Dispose();
            error.WriteLine($"error: could not set the game up: {ex.Message}");
            return ExitCodes.Failure;
        }
        if (Refusal(header, root) is { } why)
        {
            reader.Dispose();
            error.WriteLine($"error: cannot replay {file}: {why}");
            return ExitCodes.ReplayRefused;
        }

        var data = Directory.CreateTempSubdirectory("haunt-replay-").FullName;
        RecordedRun.RestoreDataFolder(data, header.Files);
        var options = header.StartOptions() with
        {
            DataDir = data,
            ReplayPath = file,
            Headless = asked.Headless,
            Bench = asked.Bench,
            PrintStateHash = asked.PrintStateHash,
            ScreenshotPath = asked.ScreenshotPath,
            ScreenshotAfter = asked.ScreenshotAfter,
        };

        int code;
        InputReplay replay;
        using (var host = new GameHost(options, output, error, root, replaying: header))
        {
            replay = new InputReplay(reader);
            host.Replay = replay;
            host.StartUp = h =>
            {
                Launcher.GameStartUp(h, output);
                replay.Attach(h.World);
            };
            code = host.Run();
            code = Report(replay, host, file, data, output, error, code);
        }
        if (code == ExitCodes.Ok) TryDelete(data);
        return code;
    }

    /// <summary>Why this build cannot replay the log, or null when it can.</summary>
    public static string? Refusal(InputLogHeader header, string contentRoot)
    {
        var code = RecordedRun.CodeFingerprint(Game.GameAssembly.Assembly);
        var content = BuildFingerprint.Content(contentRoot);
        var build = BuildFingerprint.Version(Game.GameAssembly.Assembly);
        if (header.Code != code)
            return $"it was recorded by another build of the game ({header.Build}, code {Show(header.Code)}; this is {build}, code {code}), "
                + "and would play differently here. Replay it with the build that recorded it"
                + (CommitOf(header.Build) is { } commit ? $" (check out {commit} and build it)." : ".");
        if (header.Content != content)
            return $"the content has changed since it was recorded (content {Show(header.Content)}; now {content}), "
                + "and the run would play differently. Replay it with the content it was recorded with.";
        return null;
    }

    /// <summary>The source commit a version names after its "+", if any.</summary>
    private static string? CommitOf(string build)
    {
        var plus = build.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 && build.Length > plus + 1 ? build[(plus + 1)..] : null;
    }

    private static string Show(string fingerprint) => fingerprint.Length == 0 ? "unknown" : fingerprint;

    private static int Report(InputReplay replay, GameHost host, string file, string data, TextWriter output, TextWriter error, int code)
    {
        if (replay.Parted is var (frame, replayed))
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay: parts from the recording at frame {frame.Number} (line {frame.Line} of {file}, {host.RunSeconds:0.00} s in): recorded state hash {StateHash.Format(frame.Hash)}, replayed {StateHash.Format(replayed)}"));
            output.WriteLine($"replay: its data folder and log are kept in {data}");
            output.Flush();
            return code == ExitCodes.Ok ? ExitCodes.ReplayParted : code;
        }
        if (code != ExitCodes.Ok) return code;
        if (replay.Broken is { } broken)
        {
            error.WriteLine($"error: cannot replay {file} further than frame {replay.FramesPlayed}: {broken}");
            return ExitCodes.ReplayRefused;
        }
        var hash = StateHash.Format(StateHash.Compute(host.World));
        var tail = replay.RecordedEnd == null ? " (the log stops there: the recorded run did not finish)" : "";
        if (!replay.Done && replay.RecordedEnd is not null) tail = " (stopped before the log's end)";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay: same state hash {hash} after {replay.FramesPlayed} frames ({host.RunSeconds:0.00} s of play){tail}"));
        output.Flush();
        return ExitCodes.Ok;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is harmless.
        }
    }
}
