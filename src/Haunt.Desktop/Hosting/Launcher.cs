using Haunt.Engine;

namespace Haunt.Desktop;

/// <summary>From the command line to a finished run: parse, then start the game, the showcase or the picture check.</summary>
public static class Launcher
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parse = LaunchCommandLine.Parse(args);
        switch (parse.Action)
        {
            case LaunchAction.Help:
                output.Write(parse.HelpText);
                return ExitCodes.Ok;
            case LaunchAction.Invalid:
                foreach (var e in parse.Errors) error.WriteLine("error: " + e);
                error.WriteLine("Run with --help to see every option.");
                return ExitCodes.Usage;
            case LaunchAction.CheckPicture:
                return CheckPicture(parse.PicturePath!, output, error);
        }

        GameHost host;
        try
        {
            host = new GameHost(parse.Options, output, error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ContentException)
        {
            error.WriteLine($"error: could not set the game up: {ex.Message}");
            return ExitCodes.Failure;
        }
        using (host)
        {
            host.StartUp = parse.Options.Showcase ? ShowcaseStartUp : GameStartUp;
            return host.Run();
        }
    }

    /// <summary>
    /// Opens the first scene of the build (the loading scene), which takes the game from there. The game layer may
    /// replace this with a start-up of its own that reads the <see cref="LaunchOptions"/> (--level, --autoplay...).
    /// </summary>
    private static void GameStartUp(GameHost host)
    {
        var world = host.World;
        if (world.Scenes.Source is ContentSceneSource scenes && scenes.SceneCount > 0 && world.Resources.Exists(scenes.PathOf(0)))
            world.Scenes.LoadScene(0);
        else
            world.Log.Info("the build has no first scene yet; showing an empty world");
    }

    private static void ShowcaseStartUp(GameHost host) => Ui.UiShowcase.Build(host.World);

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
