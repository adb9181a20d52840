using Haunt.Engine;
using Haunt.Game;

namespace Haunt.Desktop;

/// <summary>From the command line to a finished run: parse, then start the game, the showcase or the picture check.</summary>
public static class Launcher
{
    /// <param name="contentRoot">The content folder to run; null finds it as <see cref="ContentFolder"/> says (tests pass a copy).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, string? contentRoot = null)
    {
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

        GameHost host;
        try
        {
            host = new GameHost(options, output, error, contentRoot);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ContentException or ArgumentException)
        {
            error.WriteLine($"error: could not set the game up: {ex.Message}");
            return ExitCodes.Failure;
        }
        using (host)
        {
            AutoplayDirector? director = null;
            ContentWatch? watch = null;
            MonkeyPlayer? monkey = null;
            host.StartUp = options.Showcase ? ShowcaseStartUp : h =>
            {
                director = GameStartUp(h, output);
                if (h.Options.Watch) watch = Watch(h);
                if (options.Monkey) monkey = MonkeyPlayer.Install(h.World, h.World.Random.Seed);
            };
            var code = host.Run();
            watch?.Dispose();
            if (monkey != null) return Recording.MonkeyRun.Report(monkey, host, output, code);
            if (code == ExitCodes.Ok && director is { Outcome: AutoplayOutcome.Running } && options.Headless)
            {
                output.WriteLine("result: timeout");
                return ExitCodes.AutoplayTimeout;
            }
            return code;
        }
    }

    public const float DefaultAutoplaySeconds = 120f;

    /// <summary>Starts the game; with autoplay, reports each level's result and ends a headless run with it.</summary>
    internal static AutoplayDirector? GameStartUp(GameHost host, TextWriter output)
    {
        // A run nobody watches never starts a browser; a window run saves shared screenshots in the user's pictures.
        if (host.Options.Headless || host.Options.Monkey) host.World.Services.Register<IUrlOpener>(new UnattendedUrlOpener(host.World.Log));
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
