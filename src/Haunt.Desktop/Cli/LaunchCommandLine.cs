/*
 * Turns the argument list into a LaunchParse: an action to take, the options to take it with, and
 * the messages when the line is refused. Parse builds a fresh set of option symbols, lets
 * System.CommandLine read the arguments, and then settles the cases in a fixed order: help,
 * version, parser errors, the two check-only actions, and last a normal run. Only the last case
 * fills LaunchOptions from the arguments; it then adds the replay and window-size rules and hands
 * the result to Check for the remaining ranges and combinations. Refusals are gathered as text in
 * one list, and an empty list at the end is what makes the action Run.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using System.Reflection;
using Haunt.Engine;

namespace Haunt.Desktop;

/// <summary>What the command line asked for.</summary>
public enum LaunchAction
{
    /// <summary>Start the game (or the showcase) with <see cref="LaunchParse.Options"/>.</summary>
    Run,

    /// <summary>The help text was asked for; it is in <see cref="LaunchParse.HelpText"/>.</summary>
    Help,

    /// <summary>The version was asked for; the line is in <see cref="LaunchParse.HelpText"/>.</summary>
    Version,

    /// <summary>Check a picture file for blankness and start nothing.</summary>
    CheckPicture,

    /// <summary>The command line is wrong; <see cref="LaunchParse.Errors"/> says how.</summary>
    Invalid,

    /// <summary>Check the whole content folder, report every fault, and start nothing.</summary>
    Validate,
}

/// <summary>The outcome of reading the command line.</summary>
public sealed record LaunchParse(LaunchAction Action, LaunchOptions Options, IReadOnlyList<string> Errors, string HelpText, string? PicturePath);

/// <summary>
/// The game's command line: the options, their checks, and the combinations that make no sense, each refused with
/// a line that says what to do instead. Parsing never throws and never exits the process.
/// </summary>
public static class LaunchCommandLine
{
    /// <summary>
    /// The smallest side TryParseSize accepts, in pixels. The limit is inclusive: 64x64 passes and
    /// 63x64 is refused.
    /// </summary>
    public const int MinWindowSide = 64;

    /// <summary>What --version prints: the game's name and the program's version.</summary>
    public static string VersionLine
    {
        get
        {
            var assembly = typeof(LaunchCommandLine).Assembly;
            // The informational version comes first, then the plain assembly version, then the
            // word "unknown", so a build that carries neither still yields a printable line.
            var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString() ?? "unknown";
            return GameHost.Title + " " + version;
        }
    }
    /// <summary>
    /// The largest side TryParseSize accepts, also inclusive. Both limits are quoted in its error
    /// text, so changing them here keeps the message right.
    /// </summary>
    public const int MaxWindowSide = 8192;

    /// <summary>
    /// One instance serves one Parse call, which uses the same objects to define the options and to
    /// look their results up again. The options with a value have nullable types so that an absent
    /// one reads as null: a missing --level is null, while --level 0 is 0 and can be refused.
    /// </summary>
    private sealed class Symbols
    {
        public readonly Option<int?> Level = new("--level") { Description = "Start gameplay at level N (1 is the first).", HelpName = "N" };
        public readonly Option<string?> LevelFile = new("--level-file") { Description = "Start gameplay in a level file that is not a numbered level (a content path such as Samples/Wilds, or its .json file).", HelpName = "PATH" };
        public readonly Option<string?> DataDir = new("--data-dir") { Description = "Keep progress and the log in DIR instead of the user's data folder.", HelpName = "DIR" };
        public readonly Option<string?> Channel = new("--channel") { Description = "Act as the store channel NAME.", HelpName = "NAME" };
        public readonly Option<bool> Headless = new("--headless") { Description = "Run with no window, as fast as possible, at a fixed 1/60 s a frame." };
        public readonly Option<float?> Seconds = new("--seconds") { Description = "Stop after S seconds of game time.", HelpName = "S" };
        public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the window's picture to PATH (PNG) and quit.", HelpName = "PATH" };
        public readonly Option<float?> After = new("--after") { Description = "Take the screenshot after SECONDS (default 1).", HelpName = "SECONDS" };
        public readonly Option<bool> Bench = new("--bench") { Description = "Print frame-time figures as one JSON line at exit." };
        public readonly Option<int?> Seed = new("--seed") { Description = "Seed the random source with N.", HelpName = "N" };
        public readonly Option<bool> PrintStateHash = new("--print-state-hash") { Description = "Print the world's state hash at exit." };
        public readonly Option<bool> Showcase = new("--showcase") { Description = "Open the renderer's showcase scene." };
        public readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the game play its levels by their solutions." };
        public readonly Option<bool> FromStart = new("--from-start") { Description = "Start at the loading scene and go through the menu; progress is kept (use a fresh --data-dir for level 1)." };
        public readonly Option<int?> PlayLevels = new("--play-levels") { Description = "Play K levels in a row, then quit.", HelpName = "K" };
        /// <summary>
        /// Kept as text because the two numbers are split and checked by TryParseSize, which
        /// supplies its own error message.
        /// </summary>
        public readonly Option<string?> WindowSize = new("--window-size") { Description = "Open the window at WIDTHxHEIGHT pixels (default 540x960).", HelpName = "WxH" };
        public readonly Option<string?> Quality = new("--quality") { Description = "Draw at picture quality low, medium or high, and keep it for later runs.", HelpName = "LEVEL" };
        public readonly Option<string?> CaptureFrame = new("--capture-frame") { Description = "Save one frame's drawing to PATH for the render floor benchmark and quit; --after says when.", HelpName = "PATH" };
        public readonly Option<string?> Record = new("--record") { Description = "Write every input of the run, frame by frame, to the input log FILE.", HelpName = "FILE" };
        public readonly Option<bool> Monkey = new("--monkey") { Description = "Let a random player play (drags, taps on what is on screen, keys, a controller) from --seed, for --seconds; the run is recorded as an input log." };
        public readonly Option<string?> Replay = new("--replay") { Description = "Play the input log FILE back (headless or in the window) and say whether it reaches the recorded state.", HelpName = "FILE" };
        public readonly Option<string?> CheckPicture = new("--check-picture") { Description = "Check that the PNG at PATH is not blank (exit 0), or is (exit 3); start nothing.", HelpName = "PATH" };
        public readonly Option<bool> Watch = new("--watch") { Description = "Reload the level being played whenever a content file changes (F5 reloads it by hand)." };
        public readonly Option<bool> Validate = new("--validate") { Description = "Check every content file and print every fault with its file and place (exit 1 if any); start nothing." };

        public RootCommand Root()
        {
            var root = new RootCommand("A little ghost floats through hand-built levels and possesses whatever it finds.");
            // An option must be in this array as well as declared above, or the parser does not
            // recognise it. The order matters too: the loops over root.Options in Parse follow it,
            // and so does the order of the refusals they produce. RootCommand brings the help and
            // version options itself, which is why those loops have to step over them.
            foreach (var o in new Option[] { Level, LevelFile, DataDir, Channel, Headless, Seconds, Screenshot, After, Bench, Seed, PrintStateHash, Showcase, Autoplay, FromStart, PlayLevels, WindowSize, Quality, CaptureFrame, Record, Monkey, Replay, CheckPicture, Watch, Validate })
                root.Add(o);
            return root;
        }
    }

    /// <summary>Reads the command line. Every problem is reported, not just the first.</summary>
    public static LaunchParse Parse(IReadOnlyList<string> args)
    {
        var s = new Symbols();
        var root = s.Root();
        // This only reads the arguments and runs no action. Syntax errors, such as an unknown
        // option or text where a number belongs, are collected in result.Errors.
        var result = root.Parse(args);
        var defaults = new LaunchOptions();

        // Help is settled before the errors are looked at, so a request the parser resolves to
        // help is answered with the text and not with a list of faults.
        if (result.Action is HelpAction)
        {
            using var help = new StringWriter(CultureInfo.InvariantCulture);
            // Invoking the help action would write to the console by default; pointing both
            // streams at the string writer captures the text for the caller to print.
            result.Invoke(new InvocationConfiguration { Output = help, Error = help });
            return new LaunchParse(LaunchAction.Help, defaults, [], help.ToString(), null);
        }
        // A version option counts only when it was really typed (not implicit) and the rest of the
        // line parsed without errors; otherwise the errors below win.
        if (result.Errors.Count == 0 && root.Options.OfType<VersionOption>().Any(v => result.GetResult(v) is { Implicit: false }))
            return new LaunchParse(LaunchAction.Version, defaults, [], VersionLine + Environment.NewLine, null);

        var errors = new List<string>();
        foreach (var e in result.Errors) errors.Add(e.Message);
        // Parser errors end the work here, before any value is read, because asking for a value
        // that failed to convert can throw. The range and combination rules further down are
        // therefore reported only for a line that parses.
        if (errors.Count > 0) return new LaunchParse(LaunchAction.Invalid, defaults, errors, "", null);

        // True only for an option that was typed. An implicit result, which the parser makes from
        // a default value, does not count, so this can tell "--after 1" from no --after at all,
        // which the value alone cannot once the default is filled in.
        bool Given(Option o) => result.GetResult(o) is { Implicit: false };

        var picture = result.GetValue(s.CheckPicture);
        if (Given(s.CheckPicture))
        {
            if (string.IsNullOrWhiteSpace(picture)) errors.Add("--check-picture needs the path of a PNG file.");
            // Stops at the first other option, in the order they were added to the root and not
            // the order typed: with --seed 1 --level 2 beside --check-picture, the message names
            // --level.
            foreach (var o in root.Options)
                if (o != s.CheckPicture && o is not HelpOption && o is not VersionOption && Given(o))
                {
                    errors.Add($"--check-picture checks a file and starts nothing: give it alone, without {o.Name}.");
                    break;
                }
            return errors.Count > 0
                ? new LaunchParse(LaunchAction.Invalid, defaults, errors, "", null)
                : new LaunchParse(LaunchAction.CheckPicture, defaults, [], "", picture);
        }

        // Reached only when --check-picture was not given, so a line with both is refused by the
        // branch above. The same rule of standing alone applies here.
        if (Given(s.Validate))
        {
            foreach (var o in root.Options)
                if (o != s.Validate && o is not HelpOption && o is not VersionOption && Given(o))
                {
                    errors.Add($"--validate checks the content and starts nothing: give it alone, without {o.Name} (choose another content folder with ${ContentFolder.EnvironmentVariable}).");
                    break;
                }
            return errors.Count > 0
                ? new LaunchParse(LaunchAction.Invalid, defaults, errors, "", null)
                : new LaunchParse(LaunchAction.Validate, defaults, [], "", null);
        }

        // The window size is left at its LaunchOptions default here and replaced below only if a
        // valid one was given. A missing --after becomes the default delay at this point.
        var options = new LaunchOptions
        {
            Level = result.GetValue(s.Level),
            LevelFile = result.GetValue(s.LevelFile),
            DataDir = result.GetValue(s.DataDir),
            Channel = result.GetValue(s.Channel),
            Headless = result.GetValue(s.Headless),
            Seconds = result.GetValue(s.Seconds),
            ScreenshotPath = result.GetValue(s.Screenshot),
            ScreenshotAfter = result.GetValue(s.After) ?? LaunchOptions.DefaultScreenshotDelay,
            Bench = result.GetValue(s.Bench),
            Seed = result.GetValue(s.Seed),
            PrintStateHash = result.GetValue(s.PrintStateHash),
            Showcase = result.GetValue(s.Showcase),
            Autoplay = result.GetValue(s.Autoplay),
            FromStart = result.GetValue(s.FromStart),
            PlayLevels = result.GetValue(s.PlayLevels),
            Watch = result.GetValue(s.Watch),
            Quality = result.GetValue(s.Quality),
            CaptureFramePath = result.GetValue(s.CaptureFrame),
            RecordPath = result.GetValue(s.Record),
            Monkey = result.GetValue(s.Monkey),
            ReplayPath = result.GetValue(s.Replay),
        };

        if (Given(s.Replay))
        {
            // A replay starts the run as the log says it began; only how to show it may be chosen.
            Option[] free = [s.Replay, s.Headless, s.Bench, s.PrintStateHash, s.Screenshot, s.After];
            // Unlike the two loops above, this one has no break, so each option that clashes is
            // named: --replay run.log --seed 5 --level 2 gives two errors, for --level and for
            // --seed.
            foreach (var o in root.Options)
                if (Given(o) && Array.IndexOf(free, o) < 0 && o is not HelpOption and not VersionOption)
                    errors.Add($"--replay plays a run as it was recorded, from the log's own start: drop {o.Name}.");
        }

        // Asks whether the option was typed, not whether its value is null, so a blank size is
        // refused and not quietly replaced by the default.
        if (Given(s.WindowSize))
        {
            if (TryParseSize(result.GetValue(s.WindowSize), out var w, out var h, out var problem))
                options = options with { WindowWidth = w, WindowHeight = h };
            else errors.Add(problem);
        }

        // Whether --after was typed is passed separately because ScreenshotAfter holds a number
        // either way.
        Check(options, Given(s.After), errors);
        // A refusal at this stage carries the options as read, while the earlier refusals carry
        // plain defaults.
        return errors.Count > 0
            ? new LaunchParse(LaunchAction.Invalid, options, errors, "", null)
            : new LaunchParse(LaunchAction.Run, options, [], "", null);
    }

    private static void Check(LaunchOptions o, bool afterGiven, List<string> errors)
    {
        // A null level does not match the pattern, so an absent option passes; 0 and negative
        // numbers are refused. --play-levels below works the same way.
        if (o.Level is < 1) errors.Add($"--level counts from 1 (got {o.Level}).");
        // Written as a negated "greater than" so that NaN is refused, since every comparison with
        // NaN is false; the finite test catches infinity. --after uses the same form but lets 0
        // through.
        if (o.Seconds is { } sec && !(sec > 0f && float.IsFinite(sec))) errors.Add($"--seconds must be a number of seconds above 0 (got {Num(sec)}).");
        if (o.PlayLevels is < 1) errors.Add($"--play-levels must be 1 or more (got {o.PlayLevels}).");
        if (o.DataDir is { } dir && string.IsNullOrWhiteSpace(dir)) errors.Add("--data-dir needs a folder.");
        if (o.Channel is { } ch && string.IsNullOrWhiteSpace(ch)) errors.Add("--channel needs a channel name.");
        if (o.ScreenshotPath is { } shot && string.IsNullOrWhiteSpace(shot)) errors.Add("--screenshot needs a file path.");
        if (!(o.ScreenshotAfter >= 0f && float.IsFinite(o.ScreenshotAfter))) errors.Add($"--after must be 0 or more seconds (got {Num(o.ScreenshotAfter)}).");

        // The parsed quality is thrown away: this only tests the word, and the options keep the
        // text as given.
        if (o.Quality is { } q && !GraphicsSettings.TryParse(q, out _))
            errors.Add($"--quality takes low, medium or high (got \"{q}\").");
        if (o.CaptureFramePath is { } cap && string.IsNullOrWhiteSpace(cap)) errors.Add("--capture-frame needs a file path.");
        if (o.Headless && o.CaptureFramePath != null) errors.Add("--capture-frame needs a window: drop --headless (on a machine without a display, run under xvfb-run).");
        if (o.CaptureFramePath != null && o.ScreenshotPath != null) errors.Add("--capture-frame and --screenshot both end the run with one frame: give one of them.");

        // Either kind of picture gives --after a meaning, so it is refused only when both paths
        // are absent.
        if (afterGiven && o.ScreenshotPath == null && o.CaptureFramePath == null) errors.Add("--after says when to take the screenshot: give --screenshot PATH with it.");
        if (o.Headless && o.ScreenshotPath != null) errors.Add("--screenshot needs a window: drop --headless (on a machine without a display, run under xvfb-run).");
        if (o.RecordPath is { } rec && string.IsNullOrWhiteSpace(rec)) errors.Add("--record needs the path of the input log to write.");
        if (o.ReplayPath is { } rep && string.IsNullOrWhiteSpace(rep)) errors.Add("--replay needs the path of an input log.");
        if (o.Showcase && o.RecordPath != null) errors.Add("--record records a game run: the showcase has none, drop --record.");
        if (o.Monkey && o.Autoplay) errors.Add("--monkey and --autoplay both play the game: give one of them.");
        if (o.Monkey && o.Showcase) errors.Add("--monkey plays the game: the showcase has nothing to play, drop --showcase.");
        // Any one of four things counts as an end: a time limit, a number of levels, autoplay or a
        // replay. --monkey is not among them, so --headless --monkey still needs, for example,
        // --seconds 30.
        if (o.Headless && o.Seconds == null && o.PlayLevels == null && !o.Autoplay && o.ReplayPath == null) errors.Add("--headless needs to know when to stop: add --seconds S, --autoplay or --play-levels K.");
        if (o.FromStart && o.Level != null) errors.Add("--from-start and --level both choose where to begin: give one of them.");
        if (o.LevelFile is { } file)
        {
            if (string.IsNullOrWhiteSpace(file)) errors.Add("--level-file needs the path of a level file.");
            if (o.Level != null) errors.Add("--level-file and --level both choose the level: give one of them.");
            if (o.FromStart) errors.Add("--level-file starts in that level, not at the loading scene: drop --from-start.");
            // --play-levels 1 is let through because it agrees with playing the one file; 2 or
            // more is refused.
            if (o.PlayLevels is > 1) errors.Add("--level-file plays one level: drop --play-levels.");
        }
        // These rules are independent, so several can fire for one line. Here even --play-levels 1
        // is refused, unlike with --level-file. The clashes with --record and --monkey are tested
        // further up.
        if (o.Showcase)
        {
            if (o.Level != null) errors.Add("--showcase opens the showcase scene, not a level: drop --level.");
            if (o.LevelFile != null) errors.Add("--showcase opens the showcase scene, not a level: drop --level-file.");
            if (o.Autoplay) errors.Add("--showcase has nothing to autoplay: drop --autoplay.");
            if (o.FromStart) errors.Add("--showcase starts no game: drop --from-start.");
            if (o.PlayLevels != null) errors.Add("--showcase plays no levels: drop --play-levels.");
            if (o.Watch) errors.Add("--showcase has no level to reload: drop --watch.");
        }
    }

    /// <summary>Reads "WIDTHxHEIGHT" (also with X or ×).</summary>
    public static bool TryParseSize(string? text, out int width, out int height, out string problem)
    {
        // The out values mean something only when the method returns true: "720xabc" fails with
        // width already set to 720, and a size out of range leaves both numbers set.
        width = height = 0;
        problem = "";
        // Null becomes an empty string, which splits into one part and fails the count below. Only
        // the outer spaces are trimmed.
        var parts = (text ?? "").Trim().Split('x', 'X', '×');
        // The count is tested first, so the parts are not indexed unless there are exactly two.
        // NumberStyles.None allows digits only: "-720x1280" and "720 x 1280" are refused, and a
        // number too big for an int fails here with the format message, not the range one.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            problem = $"--window-size takes WIDTHxHEIGHT in pixels, e.g. 720x1280 (got \"{text}\").";
            return false;
        }
        if (width < MinWindowSide || height < MinWindowSide || width > MaxWindowSide || height > MaxWindowSide)
        {
            problem = $"--window-size sides must be between {MinWindowSide} and {MaxWindowSide} pixels (got {width}x{height}).";
            return false;
        }
        return true;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point in messages on every machine: 1.5 is not shown
    /// as 1,5.
    /// </summary>
    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
}
