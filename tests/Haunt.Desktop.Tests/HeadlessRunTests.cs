/*
 * Runs the game end to end without opening a window and checks exit codes, output and the files
 * left behind. HeadlessRunTests goes through Launcher.Run with command-line arguments, some
 * against a deliberately broken copy of the content; GameHostTests builds a GameHost directly and
 * hooks its StartUp; NoDisplayTests asks for a window where none can open. Every class works in
 * its own temporary data folder, which Dispose deletes after the test.
 */
using System.Text.Json;
using Haunt.Engine;

namespace Haunt.Desktop.Tests;

/// <summary>Whole runs through the launcher, as a player or CI starts them, without a window.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each starts with an empty data folder and no
    /// log or preferences from another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("haunt-run-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private (int code, string output, string error) Launch(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // The data folder is appended to whatever the test passes, which keeps runs out of the
        // user's real one. Tests that need another data folder or other content call Launcher.Run
        // themselves.
        var code = Launcher.Run([.. args, "--data-dir", _data], o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void AHeadlessRunEndsWellAndKeepsItsLogInTheDataFolder()
    {
        var (code, _, error) = Launch("--headless", "--seconds", "0.5");
        Assert.Equal(ExitCodes.Ok, code);
        Assert.DoesNotContain("error", error, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_data, GameHost.LogFileName)));
    }

    [Fact]
    public void AWrongCommandLineExitsWithTheUsageCodeAndSaysWhy()
    {
        // Headless without a stopping condition is refused, and the message must name --seconds as
        // a way out.
        var (code, _, error) = Launch("--headless");
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("--seconds", error, StringComparison.Ordinal);
    }

    [Fact]
    public void BenchPrintsOneJsonLineWithTheFigures()
    {
        var (code, output, _) = Launch("--headless", "--seconds", "1", "--bench");
        Assert.Equal(ExitCodes.Ok, code);
        // Standard output must hold this one line and nothing else, so a script can parse it
        // directly.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = JsonDocument.Parse(line);
        foreach (var key in new[] { "fps", "p50_ms", "p95_ms", "p99_ms", "startup_ms" })
            Assert.True(json.RootElement.TryGetProperty(key, out var v) && v.GetDouble() >= 0, key);
        // Headless time advances by a fixed sixtieth of a second per frame, so one second is
        // exactly 60 frames on any machine.
        Assert.Equal(60, json.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void TheStateHashIsPrintedAndRepeatsForTheSameSeed()
    {
        var first = Launch("--headless", "--seconds", "0.25", "--print-state-hash", "--seed", "7").output.Trim();
        var second = Launch("--headless", "--seconds", "0.25", "--print-state-hash", "--seed", "7").output.Trim();
        // Sixteen hex digits, the width of a 64-bit value. The pattern is checked first, so two
        // equal but empty or malformed outputs can't pass the comparison below.
        Assert.Matches("^state-hash [0-9a-f]{16}$", first);
        Assert.Equal(first, second);
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeIsReportedNotThrown()
    {
        // A folder can't be created beneath an ordinary file whatever rights the process has,
        // which makes the failure dependable even when tests run as an administrator.
        var file = Path.Combine(_data, "not-a-folder");
        File.WriteAllText(file, "");
        var error = new StringWriter();
        var code = Launcher.Run(["--headless", "--seconds", "0.1", "--data-dir", Path.Combine(file, "sub")], TextWriter.Null, error);
        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("could not set the game up", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ALevelThatCannotBeBuiltEndsAHeadlessRunAtOnceWithItsPlace()
    {
        var content = Directory.CreateTempSubdirectory("haunt-broken-content-").FullName;
        try
        {
            CopyTree(ContentFolder.Find(), content);
            var level = Path.Combine(content, "Levels", "Level_001.json");
            // The inserted object names a prefab that doesn't exist. Being first among the
            // children, it has the known place $.children[0] that the error must quote.
            File.WriteAllText(level, WithFirstChild(File.ReadAllText(level), """{ "prefab": "Prefabs/Level/Flor", "name": "Broken" }"""));
            var output = new StringWriter();
            var error = new StringWriter();

            // No --seconds is given, so the failed build itself has to end the run; a timeout in
            // the output would mean it had kept waiting for a level that never came.
            var code = Launcher.Run(["--level", "1", "--headless", "--autoplay", "--data-dir", _data], output, error, content);

            Assert.Equal(ExitCodes.Failure, code);
            Assert.Contains("Levels/Level_001.json at $.children[0].prefab", error.ToString(), StringComparison.Ordinal);
            Assert.DoesNotContain("result: timeout", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void ValidatePassesOnTheShippedContentAndListsEveryFaultOfABrokenCopy()
    {
        var report = new StringWriter();
        Assert.Equal(ExitCodes.Ok, Launcher.Run(["--validate"], report, TextWriter.Null));
        Assert.Matches(@"^content: \d+ files checked, no faults", report.ToString());

        var content = Directory.CreateTempSubdirectory("haunt-validate-content-").FullName;
        try
        {
            CopyTree(ContentFolder.Find(), content);
            var level = Path.Combine(content, "Levels", "Level_002.json");
            // The inner call puts Bell first, then the outer one puts Broken in front of it, so
            // Broken ends at children[0] and Bell at children[1]. The assertions on lines[0] and
            // lines[1] rely on that order.
            File.WriteAllText(level, WithFirstChild(WithFirstChild(File.ReadAllText(level),
                """{ "name": "Bell", "components": [ { "type": "Possessable", "onGetPossesed": [ { "target": ".", "call": "GameObject.SetActiv", "arg": true } ] } ] }"""),
                """{ "prefab": "Prefabs/Level/Flor", "name": "Broken" }"""));
            var output = new StringWriter();

            var code = Launcher.Run(["--validate"], output, TextWriter.Null, content);

            Assert.Equal(ExitCodes.Failure, code);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.StartsWith("Levels/Level_002.json at $.children[0].prefab: there is no prefab", lines[0], StringComparison.Ordinal);
            Assert.StartsWith("Levels/Level_002.json at $.children[1].components[0].onGetPossesed[0].call:", lines[1], StringComparison.Ordinal);
            // The summary comes last and counts both faults, which shows that checking went on
            // after the first.
            Assert.Matches(@"content: 2 faults in \d+ files checked", lines[^1]);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>The level text with an object put in front of its children, where it stands at $.children[0].</summary>
    private static string WithFirstChild(string level, string objectJson)
    {
        // Finds the first children list by its exact text, spacing included, and inserts right
        // after the bracket. The level must contain that text, and its list must already have an
        // entry, because a comma is written after the new object.
        var at = level.IndexOf("\"children\": [", StringComparison.Ordinal) + "\"children\": [".Length;
        return level[..at] + " " + objectJson + "," + level[at..];
    }

    /// <summary>
    /// Copies a content folder recursively so a test can damage it without touching the shipped
    /// files. The target may exist but must not hold the same files, since File.Copy refuses to
    /// overwrite. Folders named Fonts are skipped at any depth, so copies suit only runs that need
    /// no font.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
            if (Path.GetFileName(dir) != "Fonts") CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    [Fact]
    public void HelpExitsCleanly()
    {
        var (code, output, _) = Launch("--help");
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("--headless", output, StringComparison.Ordinal);
    }
}

/// <summary>The host as the game layer sees it: services, the data folder, and ending the run.</summary>
public sealed class GameHostTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("haunt-host-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The data folder is set on a copy of the options, replacing any the test gave. Without
    /// options the run is headless with a 5 second limit.
    /// </summary>
    private GameHost Host(LaunchOptions? options = null) =>
        new((options ?? new LaunchOptions { Headless = true, Seconds = 5f }) with { DataDir = _data }, TextWriter.Null, TextWriter.Null);

    /// <summary>
    /// Ends the run from inside the game on its frames-th Update. The count is compared for
    /// equality, so Quit is called once, and with frames left at 0 it isn't called.
    /// </summary>
    private sealed class QuitAfter : Behaviour
    {
        public int frames;
        public int code;
        private int _seen;

        protected override void Update()
        {
            if (++_seen == frames) World.Services.Get<AppLifetime>().Quit(code);
        }
    }

    [Fact]
    public void TheGameCanEndTheRunWithItsOwnExitCode()
    {
        using var host = Host();
        host.StartUp = h =>
        {
            var q = h.World.CreateObject("quitter").AddComponent<QuitAfter>();
            q.frames = 10;
            q.code = 4;
        };
        Assert.Equal(4, host.Run());
        // The limit is 5 seconds, 300 frames, so stopping at 10 shows that Quit ended the run,
        // with the quitting frame included in the count.
        Assert.Equal(10, host.Stats.FrameCount);
    }

    [Fact]
    public void TheGameReadsTheCommandLineAndStoresProgressInTheDataFolder()
    {
        using var host = Host(new LaunchOptions { Headless = true, Seconds = 0.1f, Level = 12, Channel = "oppo" });
        LaunchOptions? seen = null;
        host.StartUp = h =>
        {
            seen = h.World.Services.Get<LaunchOptions>();
            h.World.Services.Get<IPreferences>().SetInt("CurrentLevelIndex", 11);
        };
        Assert.Equal(ExitCodes.Ok, host.Run());
        Assert.Equal(12, seen!.Level);
        Assert.Equal("oppo", seen.Channel);
        // The host isn't disposed yet, so the preferences must have reached the disk by the time
        // Run returns.
        Assert.Contains("\"CurrentLevelIndex\": 11", File.ReadAllText(Path.Combine(_data, FilePreferences.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void AFailingStartUpIsLoggedAndEndsTheRunWithAnError()
    {
        using var host = Host();
        // The exception must stay inside Run and come back as an exit code, with its message in
        // the log file.
        host.StartUp = _ => throw new InvalidOperationException("no level 999");
        Assert.Equal(ExitCodes.Failure, host.Run());
        Assert.Contains("no level 999", File.ReadAllText(Path.Combine(_data, GameHost.LogFileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void ALogPastItsLimitIsSetAsideAtStartUp()
    {
        var log = Path.Combine(_data, GameHost.LogFileName);
        // Each x is one byte in UTF-8 and WriteAllText adds no byte order mark, so the file is
        // exactly one byte over the limit.
        File.WriteAllText(log, new string('x', (int)GameHost.MaxLogBytes + 1));
        // The block disposes the host before the two log files are measured.
        using (var host = Host(new LaunchOptions { Headless = true, Seconds = 0.1f }))
            Assert.Equal(ExitCodes.Ok, host.Run());
        // The old text moves whole to the .1 file, and the run starts a short new log under the
        // usual name.
        Assert.True(new FileInfo(log + ".1").Length > GameHost.MaxLogBytes);
        Assert.True(new FileInfo(log).Length < 10_000);
    }

    [Fact]
    public void HeadlessFramesAreExactlyOneSixtiethOfASecond()
    {
        using var host = Host(new LaunchOptions { Headless = true, Seconds = 2f });
        Assert.Equal(ExitCodes.Ok, host.Run());
        Assert.Equal(120, host.World.Time.FrameCount);
        // Two seconds give 2 × 60 = 120 frames but 100 fixed steps, that is 50 a second or 0.02 s
        // each: the fixed step runs at its own rate, apart from the frames.
        Assert.Equal(100, host.World.FixedStepCount);
    }
}

/// <summary>A window asked for where none can open ends with a message, never a crash.</summary>
public sealed class NoDisplayTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("haunt-nodisplay-").FullName;
    /// <summary>
    /// Environment variables belong to the whole process, so the values found here are put back in
    /// Dispose for the tests that follow.
    /// </summary>
    private readonly string? _display = Environment.GetEnvironmentVariable("DISPLAY");
    private readonly string? _wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("DISPLAY", _display);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", _wayland);
        Directory.Delete(_data, recursive: true);
    }

    [Theory]
    [InlineData(null, "there is no display")]
    [InlineData(":93", "the display :93 cannot be reached")]
    public void AWindowWithoutADisplayFailsWithAMessage(string? display, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        Environment.SetEnvironmentVariable("DISPLAY", display);
        // With Wayland left set, a desktop session could still open a window and the run would
        // succeed.
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        var error = new StringWriter();
        // Leaving out --headless is what makes this run ask for a window.
        var code = Launcher.Run(["--seconds", "1", "--data-dir", _data], TextWriter.Null, error);
        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        Assert.Contains("xvfb-run", error.ToString(), StringComparison.Ordinal);
    }
}
