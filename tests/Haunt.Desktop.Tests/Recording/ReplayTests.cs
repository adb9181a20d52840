/*
 * Records runs of the game through its launcher, replays the logs headless and compares exit
 * codes, messages and state hashes. Most tests start from RecordLevelTwo, then replay its log
 * untouched, damage it, or pair it with changed content; the hash printed by the recorded run is
 * what a faithful replay must reach again. ReplayTests runs the launcher inside the test process,
 * while the window test records in a separate process started by WindowRun.Script and replays
 * inside its own. Test folders are temporary and removed by Dispose.
 */
using System.Text.RegularExpressions;
using Haunt.Engine;

namespace Haunt.Desktop.Tests;

/// <summary>--record and --replay through the launcher, as testers use them.</summary>
public sealed partial class ReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("haunt-replay-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf(string name) => Path.Combine(_dir, name);

    private static (int code, string output, string error) Launch(params string[] args) => LaunchWith(null, args);

    /// <summary>
    /// Keeps output and errors apart, because replay verdicts are looked for in the first and
    /// refusals in the second.
    /// </summary>
    private static (int code, string output, string error) LaunchWith(string? contentRoot, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Launcher.Run(args, o, e, contentRoot);
        return (code, o.ToString(), e.ToString());
    }

    [GeneratedRegex("state-hash ([0-9a-f]{16})")]
    private static partial Regex StateHashLine();

    /// <summary>
    /// Throws with the whole output as its message when no hash was printed, so a run that went
    /// wrong shows what it said.
    /// </summary>
    private static string HashIn(string output) => StateHashLine().Match(output) is { Success: true } m ? m.Groups[1].Value : throw new InvalidOperationException(output);

    /// <summary>Level 2 played by its solution headless, recorded; returns the log's path and the run's final hash.</summary>
    private (string log, string hash) RecordLevelTwo()
    {
        var log = PathOf("level2.input.jsonl");
        var (code, output, error) = Launch("--headless", "--level", "2", "--autoplay", "--record", log, "--print-state-hash", "--data-dir", PathOf("data"));
        // Assert.True is used because it can carry the run's error text into the failure message,
        // which Assert.Equal on the codes would not.
        Assert.True(code == ExitCodes.Ok, error);
        return (log, HashIn(output));
    }

    [Fact]
    public void ARecordedRunReplaysHeadlessToTheSameStateAndSaysSo()
    {
        var (log, hash) = RecordLevelTwo();
        var (code, output, error) = Launch("--replay", log, "--headless", "--print-state-hash");
        Assert.True(code == ExitCodes.Ok, output + error);
        // The replay must report the match itself, and the hash it prints must also equal the
        // recorded one, so a wrong claim of agreement does not pass.
        Assert.Contains($"replay: same state hash {hash} after ", output, StringComparison.Ordinal);
        Assert.Equal(hash, HashIn(output));
    }

    [Fact]
    public void ALogWithOneInputChangedByHandSaysAtWhichFrameItParts()
    {
        var (log, _) = RecordLevelTwo();
        var lines = File.ReadAllLines(log);
        // Frame 40: the finger steers the ghost to the lever; move it elsewhere for that one frame.
        var at = Array.FindIndex(lines, l => l.StartsWith("{\"f\":40,", StringComparison.Ordinal));
        // Guards the edit below: the finger has to be down for a moved position to matter. If
        // there were no line for frame 40, the index would be -1 and this would throw.
        Assert.Contains("\"down\":true", lines[at], StringComparison.Ordinal);
        // Only the position changes and the line stays valid JSON, so the log is still accepted
        // and the replay gets as far as parting.
        lines[at] = Regex.Replace(lines[at], "\"p\":\\[[^\\]]*\\]", "\"p\":[100,100]");
        File.WriteAllLines(log, lines);

        var (code, output, _) = Launch("--replay", log, "--headless");
        Assert.Equal(ExitCodes.ReplayParted, code);
        Assert.Contains("replay: parts from the recording at frame 40 (line 42 of", output, StringComparison.Ordinal);
    }

    // Logs this build must not replay: refused before anything runs, with what is wrong.
    [Theory]
    [InlineData("code", "it was recorded by another build of the game")]
    [InlineData("format", "is an input log of format 7; this build reads format 1 only")]
    [InlineData("garbage", "is not an input log")]
    [InlineData("broken frame", "cannot replay")]
    public void ALogThisBuildCannotReplayIsRefusedWithAClearLine(string damage, string message)
    {
        var (log, _) = RecordLevelTwo();
        var lines = File.ReadAllLines(log);
        // Each case spoils one thing in a log that was valid, so the refusal can have no other
        // cause. The first two alter the header line, which names the build and the format.
        switch (damage)
        {
            case "code": lines[0] = Regex.Replace(lines[0], "\"code\":\"[0-9a-f]+\"", "\"code\":\"0123456789abcdef\""); break;
            case "format": lines[0] = lines[0].Replace("\"hauntInputLog\":1", "\"hauntInputLog\":7", StringComparison.Ordinal); break;
            case "garbage": lines = ["this is a shopping list", "eggs"]; break;
            case "broken frame": lines[10] = lines[10][..20]; break;
        }
        File.WriteAllLines(log, lines);

        var (code, output, error) = Launch("--replay", log, "--headless");
        Assert.Equal(ExitCodes.ReplayRefused, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.DoesNotContain("same state hash", output, StringComparison.Ordinal);
        if (damage == "broken frame") Assert.Contains("line 11", error, StringComparison.Ordinal);
    }

    [Fact]
    public void ALogRecordedOnOtherContentIsRefused()
    {
        var (log, _) = RecordLevelTwo();
        var content = PathOf("content");
        // The test changes a copy, because the real content folder is shared with other tests.
        CopyFolder(ContentFolder.Find(), content);
        // A newline at the end alters the file but not the level it describes, so even a change
        // without meaning must lead to a refusal.
        File.AppendAllText(Path.Combine(content, "Levels", "Level_002.json"), "\n");

        var (code, _, error) = LaunchWith(content, "--replay", log, "--headless");
        Assert.Equal(ExitCodes.ReplayRefused, code);
        Assert.Contains("the content has changed since it was recorded", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AReplayStartsFromTheProgressTheRunStartedFromAndLeavesThePlayersFolderAlone()
    {
        // The player is on level 2: playing from the start takes them there and on.
        var data = PathOf("player");
        Directory.CreateDirectory(data);
        // The index counts from 0, so 1 is level 2.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{ \"CurrentLevelIndex\": 1 }");
        var log = PathOf("from-start.input.jsonl");
        var (code, output, error) = Launch("--headless", "--from-start", "--autoplay", "--record", log, "--print-state-hash", "--data-dir", data);
        Assert.True(code == ExitCodes.Ok, error);
        // Taken after the recorded run, which is expected to write here; from now on nothing in
        // the folder may change.
        var before = Snapshot(data);
        // Shows that the run moved the saved progress on. A replay that started from the folder as
        // it is now would therefore start somewhere else than the recording did.
        Assert.DoesNotContain("\"CurrentLevelIndex\": 1", File.ReadAllText(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);

        // No data folder is named, so the starting progress has to come from the log.
        var replay = Launch("--replay", log, "--headless", "--print-state-hash");
        Assert.True(replay.code == ExitCodes.Ok, replay.output + replay.error);
        Assert.Equal(HashIn(output), HashIn(replay.output));
        Assert.Equal(before, Snapshot(data));
    }

    /// <summary>
    /// Gives one line per file with its name and SHA-256, sorted because GetFiles promises no
    /// order. Subfolders are not looked into.
    /// </summary>
    private static string Snapshot(string folder) =>
        string.Join("\n", Directory.GetFiles(folder).Order(StringComparer.Ordinal).Select(f => Path.GetFileName(f) + ":" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))));

    private static void CopyFolder(string from, string to)
    {
        // Folders are made first, as File.Copy does not create them. The call for the target
        // itself covers a source without subfolders and does nothing if the folder exists.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}

/// <summary>Recorded in a real window, played by xdotool; replayed headless.</summary>
public sealed class WindowReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("haunt-window-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void ALevelLostInTheWindowReplaysHeadlessToTheSameStateAndItsSavedReportToo()
    {
        var log = Path.Combine(_dir, "window.input.jsonl");
        var data = Path.Combine(_dir, "data");
        var output = Path.Combine(_dir, "game.txt");
        // Level 3: a drag of the mouse, then the ghost floated into the fence with the arrow key; lost; F9 on the lose screen.
        var (code, said) = WindowRun.Script($"""
            OUT='{output}'
            play --level 3 --record '{log}' --data-dir '{data}' --seconds 16 --print-state-hash
            sleep 1.5
            xdotool mousemove --window $WID 270 770 mousedown 1
            for i in 1 2 3 4 5 6; do xdotool mousemove --window $WID $((270 + i * 6)) 765; sleep 0.05; done
            xdotool mouseup 1
            sleep 0.3
            xdotool mousemove --window $WID 270 400 click 1
            xdotool keydown --window $WID Up
            # However slowly a busy machine draws, the ghost gets to the fence: wait for the loss, not for a time.
            for i in $(seq 1 120); do grep -q "level lost" '{data}/haunt.log' && break; sleep 0.1; done
            xdotool keyup --window $WID Up
            sleep 1.5
            xdotool key --window $WID F9
            finish
            """);
        // Read before the exit code is checked, so that a failure can show it. The file is missing
        // if the script stopped before it started the game.
        var game = File.Exists(output) ? File.ReadAllText(output) : "";
        var gameLog = Path.Combine(data, GameHost.LogFileName);
        // The script waits for the loss in haunt.log, so that log is joined to the output and the
        // checks below search both.
        game += File.Exists(gameLog) ? "\n--- haunt.log ---\n" + File.ReadAllText(gameLog) : "";
        // The script ends by waiting for the game's process, so 0 also means that the game itself
        // ended well.
        Assert.True(code == 0, said + game);
        Assert.Contains("level lost", game, StringComparison.Ordinal);
        var recorded = File.ReadAllText(log);
        // Shows that the script's mouse and key events reached the log; without them, equal hashes
        // would say nothing about replayed input.
        foreach (var heard in new[] { "\"P+ ", "\"P- ", "\"UpArrow+\"", "\"UpArrow-\"", "\"F9+\"" })
            Assert.Contains(heard, recorded, StringComparison.Ordinal);
        var windowHash = System.Text.RegularExpressions.Regex.Match(game, "state-hash ([0-9a-f]{16})").Groups[1].Value;

        var replay = new StringWriter();
        // Output and errors share one writer, so the failure message below holds both.
        var replayCode = Launcher.Run(["--replay", log, "--headless", "--print-state-hash"], replay, replay);
        Assert.True(replayCode == ExitCodes.Ok && replay.ToString().Contains($"replay: same state hash {windowHash} after ", StringComparison.Ordinal),
            $"window state-hash {windowHash}; the replay said:\n{replay}");

        Assert.True(Directory.Exists(Path.Combine(data, "reports")), game);
        // F9 was pressed once, so exactly one report may be there, named after the lost level.
        var report = Assert.Single(Directory.GetFiles(Path.Combine(data, "reports"), "lost-Level_003-*" + InputLog.Extension));
        var fromReport = new StringWriter();
        // The report was saved while the game was still running, so it holds no finished run to
        // compare with. The replay must still succeed, and say so.
        Assert.Equal(ExitCodes.Ok, Launcher.Run(["--replay", report, "--headless"], fromReport, TextWriter.Null));
        Assert.Contains("the recorded run did not finish", fromReport.ToString(), StringComparison.Ordinal);
        Assert.Contains("saved this run's input log: ", game, StringComparison.Ordinal);
    }
}
