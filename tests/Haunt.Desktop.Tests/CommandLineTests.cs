/*
 * Pins down how launch arguments become options, a mode or a list of errors. Two tables drive most
 * of it: accepted lines are parsed and read back through a small function per row, while wrong
 * lines must come out as Invalid with a telling message. The remaining tests cover modes that
 * start no game, mostly through the parser alone; the version test also goes through Launcher.Run
 * to see the exit code and what is written.
 */
using Haunt.Engine;

namespace Haunt.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Parses arguments that are expected to be good. If the parser answers with any action but
    /// Run, the test fails with the parser's errors joined into the message, so a broken row
    /// explains itself.
    /// </summary>
    private static LaunchOptions Ok(params string[] args)
    {
        var p = LaunchCommandLine.Parse(args);
        Assert.True(p.Action == LaunchAction.Run, string.Join(" / ", p.Errors));
        return p.Options;
    }

    /// <summary>
    /// Each row holds the line, a function that picks what to compare, and the expected value. Both
    /// sides are compared as boxed objects, so tuple element types must match exactly: Level inside
    /// a tuple stays an int? and needs the cast (int?)3, while Level on its own boxes to a plain
    /// int and 7 is enough.
    /// </summary>
    public static TheoryData<string, Func<LaunchOptions, object?>, object?> Accepted => new()
    {
        { "", o => o with { }, new LaunchOptions() },
        { "--level 7", o => o.Level, 7 },
        { "--level-file Samples/Wilds --autoplay", o => (o.LevelFile, o.Level, o.Autoplay), ("Samples/Wilds", (int?)null, true) },
        { "--data-dir /tmp/h", o => o.DataDir, "/tmp/h" },
        { "--channel taptap", o => o.Channel, "taptap" },
        { "--headless --seconds 2.5", o => (o.Headless, o.Seconds), (true, (float?)2.5f) },
        { "--headless --play-levels 3 --autoplay", o => (o.PlayLevels, o.Autoplay, o.Seconds), ((int?)3, true, (float?)null) },
        { "--screenshot out/a.png", o => (o.ScreenshotPath, o.ScreenshotAfter), ("out/a.png", LaunchOptions.DefaultScreenshotDelay) },
        { "--screenshot a.png --after 0", o => o.ScreenshotAfter, 0f },
        { "--bench --showcase", o => (o.Bench, o.Showcase), (true, true) },
        { "--seed -42", o => o.Seed, -42 },
        { "--print-state-hash --headless --seconds 1", o => o.PrintStateHash, true },
        { "--from-start --autoplay", o => (o.FromStart, o.Autoplay), (true, true) },
        { "--level 3 --watch", o => (o.Level, o.Watch), ((int?)3, true) },
        { "--window-size 720x1280", o => (o.WindowWidth, o.WindowHeight), (720, 1280) },
        { "--window-size 960X540", o => (o.WindowWidth, o.WindowHeight), (960, 540) },
        { "", o => (o.WindowWidth, o.WindowHeight, o.Level, o.Seed, o.Headless), (540, 960, (int?)null, (int?)null, false) },
        { "--level 2 --record runs/a.input.jsonl", o => (o.Level, o.RecordPath), ((int?)2, "runs/a.input.jsonl") },
        { "--replay a.input.jsonl --headless", o => (o.ReplayPath, o.Headless, o.Seconds), ("a.input.jsonl", true, (float?)null) },
        { "--replay a.input.jsonl --screenshot s.png --after 2", o => (o.ReplayPath, o.ScreenshotAfter), ("a.input.jsonl", 2f) },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void AcceptedCommandLinesFillTheOptions(string line, Func<LaunchOptions, object?> read, object? expected)
    {
        // Dropping empty entries turns the line "" into no arguments at all; a plain split would
        // hand the parser one empty argument.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, read(Ok(args)));
    }

    /// <summary>
    /// The second value is a fragment of the expected message, so wording around it may change
    /// freely. Neighbouring rows separate similar faults: 10x10 is well formed but outside 64 to
    /// 8192, whereas 720 and -5x100 fail on the WIDTHxHEIGHT form itself.
    /// </summary>
    [Theory]
    [InlineData("--level 0", "--level counts from 1")]
    [InlineData("--level seven", "seven")]
    [InlineData("--headless", "--headless needs to know when to stop")]
    [InlineData("--headless --seconds 0", "--seconds must be a number of seconds above 0")]
    [InlineData("--headless --seconds -1", "--seconds must be a number of seconds above 0")]
    [InlineData("--headless --seconds 1 --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--after 2", "give --screenshot PATH with it")]
    [InlineData("--screenshot a.png --after -1", "--after must be 0 or more")]
    [InlineData("--from-start --level 3", "--from-start and --level")]
    [InlineData("--level-file Samples/Lab --level 3", "--level-file and --level both choose the level")]
    [InlineData("--level-file Samples/Lab --from-start", "drop --from-start")]
    [InlineData("--level-file Samples/Lab --showcase", "drop --level-file")]
    [InlineData("--level-file Samples/Lab --play-levels 2 --headless", "--level-file plays one level")]
    [InlineData("--showcase --level 2", "--showcase opens the showcase scene, not a level")]
    [InlineData("--showcase --autoplay", "--showcase has nothing to autoplay")]
    [InlineData("--showcase --play-levels 2", "--showcase plays no levels")]
    [InlineData("--play-levels 0 --headless", "--play-levels must be 1 or more")]
    [InlineData("--window-size 720", "--window-size takes WIDTHxHEIGHT")]
    [InlineData("--window-size 10x10", "between 64 and 8192")]
    [InlineData("--window-size -5x100", "--window-size takes WIDTHxHEIGHT")]
    [InlineData("--frobnicate", "--frobnicate")]
    [InlineData("--check-picture a.png --headless", "give it alone")]
    [InlineData("--replay a.input.jsonl --level 3", "--replay plays a run as it was recorded, from the log's own start: drop --level")]
    [InlineData("--replay a.input.jsonl --seed 4", "drop --seed")]
    [InlineData("--replay a.input.jsonl --record b.input.jsonl", "drop --record")]
    [InlineData("--replay a.input.jsonl --data-dir d", "drop --data-dir")]
    [InlineData("--showcase --record a.input.jsonl", "the showcase has none")]
    [InlineData("--validate --level 2", "--validate checks the content and starts nothing")]
    [InlineData("--showcase --watch", "--showcase has no level to reload")]
    public void WrongCommandLinesSayWhatIsWrong(string line, string message)
    {
        var p = LaunchCommandLine.Parse(line.Split(' '));
        Assert.Equal(LaunchAction.Invalid, p.Action);
        // One matching error is enough; a line may raise others beside it.
        Assert.Contains(p.Errors, e => e.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void EveryProblemIsReportedAtOnce()
    {
        // Three independent faults: a level below 1, --after without --screenshot, and zero levels
        // to play. A parser that stopped at the first would report one, and a knock-on error would
        // make it four.
        var p = LaunchCommandLine.Parse(["--level", "0", "--after", "3", "--play-levels", "0"]);
        Assert.Equal(3, p.Errors.Count);
    }

    [Fact]
    public void HelpListsTheOptionsAndStartsNothing()
    {
        var p = LaunchCommandLine.Parse(["--help"]);
        Assert.Equal(LaunchAction.Help, p.Action);
        // A sample of flags, not the full list; a new option isn't checked here until it is added.
        foreach (var flag in new[] { "--level", "--headless", "--screenshot", "--bench", "--window-size", "--autoplay" })
            Assert.Contains(flag, p.HelpText, StringComparison.Ordinal);
    }

    [Fact]
    public void ContentCheckIsAModeOfItsOwn() => Assert.Equal(LaunchAction.Validate, LaunchCommandLine.Parse(["--validate"]).Action);

    [Fact]
    public void VersionPrintsTheVersionAndStartsNothing()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--version"], output, error));
        // Three dotted numbers, an optional suffix without spaces such as -beta, then one line
        // end, with \r allowed for Windows.
        Assert.Matches(@"^Haunt \d+\.\d+\.\d+\S*\r?\n$", output.ToString());
        Assert.Equal("", error.ToString());
        Assert.Contains("--version", LaunchCommandLine.Parse(["--help"]).HelpText, StringComparison.Ordinal);
        // Asking for the version doesn't override the rest of the line: combined with --level it
        // is refused.
        Assert.Equal(LaunchAction.Invalid, LaunchCommandLine.Parse(["--version", "--level", "3"]).Action);
    }

    [Fact]
    public void PictureCheckIsAModeOfItsOwn()
    {
        var p = LaunchCommandLine.Parse(["--check-picture", "shot.png"]);
        Assert.Equal(LaunchAction.CheckPicture, p.Action);
        // The argument after the flag becomes PicturePath.
        Assert.Equal("shot.png", p.PicturePath);
    }
}
