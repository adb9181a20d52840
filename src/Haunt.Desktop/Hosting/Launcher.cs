using Haunt.Engine;
using Haunt.Game;

namespace Haunt.Desktop;

/// <summary>From the command line to a finished run: parse, then start the game, the showcase or the picture check.</summary>
public static class Launcher
{
    /// <param name="contentRoot">The content folder to run; null finds it as <see cref="ContentFolder"/> says (tests pass a copy).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, string? contentRoot = null)
    {
        var startup = new StartupTimeline();
        startup.Mark("main");
        var parse = LaunchCommandLine.Parse(args);
        switch (parse.Action)
        {
            case LaunchAction.Help:
            case LaunchAction.Version:
                output.Write(parse.HelpText);
                return ExitCodes.Ok;
            case LaunchAction.Invalid:
                foreach (var e in parse.Errors) error.WriteLine("error: " + e);
                error.WriteLine("Run with --help to see every option.");
                return ExitCodes.Usage;
            case LaunchAction.CheckPicture:
                return CheckPicture(parse.PicturePath!, output, error);
            case LaunchAction.Validate:
                return ContentCheckCommand.Run(output, error, contentRoot);
        }

        var options = parse.Options;
        if (options.ReplayPath != null) return Recording.ReplayRun.Run(options, output, error, contentRoot);
        // A headless autoplay run always ends: by its result, or after two minutes of game time per level.
        if (options is { Headless: true, Autoplay: true, Seconds: null })
            options = options with { Seconds = DefaultAutoplaySeconds * (options.PlayLevels ?? 1) };

        var parts = new StartedParts();
        Action<GameHost> startUp = options.Showcase ? ShowcaseStartUp : h =>
        {
            parts.Director = GameStartUp(h, output);
            if (h.Options.Watch) parts.Watch = Watch(h);
            if (h.Options.Monkey) parts.Monkey = MonkeyPlayer.Install(h.World, h.World.Random.Seed);
        };
        GameHost host;
        try
        {
            host = options.Headless
                ? new GameHost(options, output, error, contentRoot, startup: startup) { StartUp = startUp }
                : BuildWhileTheWindowOpens(options, output, error, contentRoot, startup, startUp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ContentException or ArgumentException)
        {
            error.WriteLine($"error: could not set the game up: {ex.Message}");
            return ExitCodes.Failure;
        }
        using (host)
        {
            var code = host.Run();
            parts.Watch?.Dispose();
            if (parts.Monkey != null) return Recording.MonkeyRun.Report(parts.Monkey, host, output, code);
            if (code == ExitCodes.Ok && parts.Director is { Outcome: AutoplayOutcome.Running } && options.Headless)
            {
                output.WriteLine("result: timeout");
                return ExitCodes.AutoplayTimeout;
            }
            return code;
        }
    }

    public const float DefaultAutoplaySeconds = 120f;

    /// <summary>What the game's start made that the end of the run reads or closes.</summary>
    private sealed class StartedParts
    {
        public AutoplayDirector? Director;
        public ContentWatch? Watch;
        public MonkeyPlayer? Monkey;
    }

    /// <summary>
    /// Opens the window on this thread while another builds the host and starts the game (the world and its first
    /// scene): the window and the software GL take as long to get ready as the world does, and neither needs the
    /// other. The world is this thread's once the build is done; until then only the builder touches it. What the
    /// window had to say while the run's log did not exist yet is written to that log.
    /// </summary>
    private static GameHost BuildWhileTheWindowOpens(LaunchOptions options, TextWriter output, TextWriter error, string? contentRoot,
        StartupTimeline startup, Action<GameHost> startUp)
    {
        var content = contentRoot ?? ContentFolder.Find();
        var dataFolder = DataFolder.Resolve(options.DataDir);
        var building = Task.Factory.StartNew(() =>
        {
            var h = new GameHost(options, output, error, content, startup: startup) { StartUp = startUp };
            h.StartGameEarly();
            return h;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var early = new Log();
        Windowing.GameWindow? window = null;
        string? problem;
        try
        {
            window = Windowing.GameWindow.Open(options, Windowing.GameWindow.QualityFor(options, dataFolder), content, dataFolder, early, startup, out problem);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            problem = "could not open a window: " + ex.Message;
        }
        GameHost host;
        try
        {
            host = building.GetAwaiter().GetResult();
        }
        catch
        {
            window?.Dispose();
            throw;
        }
        startup.Mark("built");
        foreach (var line in early.Lines) host.World.Log.Info(line);
        early.LineWritten += host.World.Log.Info;
        host.OpenedWindow = (window, problem);
        return host;
    }

    /// <summary>Starts the game; with autoplay, reports each level's result and ends a headless run with it.</summary>
    internal static AutoplayDirector? GameStartUp(GameHost host, TextWriter output)
    {
        // A run nobody drives (headless, random play, autoplay, a replay) never starts a browser; a window run saves
        // shared screenshots in the user's pictures.
        var o = host.Options;
        if (o.Headless || o.Monkey || o.Autoplay || o.ReplayPath != null) host.World.Services.Register<IUrlOpener>(new UnattendedUrlOpener(host.World.Log));
        else if (SharedPicturesFolder.FindXdgPictures() is { } pictures) host.World.Services.Register(new SharedPicturesFolder(pictures));
        PlatformServices.RegisterDesktop(host.World);
        // Headless there is no panel to read and no menu to go back to: a level that cannot be built ends the run.
        if (host.Options.Headless)
            ContentErrorNotice.Of(host.World).Changed += notice =>
            {
                if (notice.BlocksPlay) host.Lifetime.Quit(ExitCodes.Failure);
            };
        var director = GameStartup.Start(host.World, host.DataFolder, host.ContentRoot);
        if (director == null) return null;
        director.LevelEnded += outcome =>
        {
            output.WriteLine(outcome == AutoplayOutcome.Won ? "result: win" : "result: lose");
            output.Flush();
        };
        director.Finished += outcome =>
        {
            if (host.Options.Headless) host.Lifetime.Quit(outcome == AutoplayOutcome.Won ? ExitCodes.Ok : ExitCodes.AutoplayLost);
        };
        return director;
    }

    /// <summary>--watch: each saved content file reloads the level in play, as F5 does.</summary>
    private static ContentWatch Watch(GameHost host)
    {
        host.World.Log.Info($"watching {host.ContentRoot}: a saved content file reloads the level in play");
        return new ContentWatch(host.ContentRoot, LevelReload.Install(host.World).Request);
    }

    /// <summary>The renderer's scene with the interface showcase over it.</summary>
    private static void ShowcaseStartUp(GameHost host)
    {
        Showcase.SceneShowcase.Build(host.World);
        UI.UiShowcase.Build(host.World);
    }

    private static int CheckPicture(string path, TextWriter output, TextWriter error)
    {
        try
        {
            var v = PictureCheck.AnalyseFile(path);
            var line = $"{path}: {v.Width}x{v.Height}, {v.DistinctColours}{(v.DistinctColours >= 4096 ? "+" : "")} colours, {v.NearBlackShare:P1} near black: {v.Reason}";
            if (v.Blank)
            {
                error.WriteLine("blank: " + line);
                return ExitCodes.BlankPicture;
            }
            output.WriteLine("ok: " + line);
            return ExitCodes.Ok;
        }
        catch (IOException ex)
        {
            error.WriteLine("error: " + ex.Message);
            return ExitCodes.Failure;
        }
    }
}
