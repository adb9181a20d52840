using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Starts the game in a prepared world: the publisher settings, the content, then the first scene: the
/// loading scene, or straight into the gameplay scene at a chosen level (a trial run whose progress is
/// not saved). With autoplay the levels are played by their solutions.
/// </summary>
public static class GameStartup
{
    public static AutoplayDirector? Start(GameWorld world, string dataFolder, string? contentRoot = null)
    {
        var options = world.Services.TryGet<LaunchOptions>() ?? new LaunchOptions();
        // A host may have done both already (the desktop does, to report a broken content folder before the window opens).
        if (!world.Services.Has<PublisherSettings>()) PublisherSetup.Register(world, dataFolder, options.Channel);
        if (world.Scenes.Source == null) ContentSetup.Attach(world, contentRoot, GameAssembly.Assembly);
        if (!world.Services.Has<Localization>()) Localization.Attach(world);
        // F5 reloads the level in play from its files, for whoever is editing them.
        LevelReload.Install(world);
        if (options.LevelFile is { } levelFile)
        {
            world.Services.Register<IPreferences>(new OverlayPreferences(GamePrefs.Of(world)));
            GameManager.levelPathOverride = LevelResourcePath(world.Resources, levelFile);
            world.Scenes.LoadSceneNow(GameManager.GameplayScene);
        }
        else if (options.Level is int level)
        {
            world.Services.Register<IPreferences>(new OverlayPreferences(GamePrefs.Of(world)));
            GamePrefs.Of(world).SetInt(PrefsKeys.CurrentLevelIndex, level - 1);
            world.Scenes.LoadSceneNow(GameManager.GameplayScene);
        }
        else
        {
            // From the start means from the loading scene, through the menu. It never rewinds the player's
            // progress: a fresh data folder (--data-dir) is how to play from the very first level.
            world.Scenes.LoadSceneNow(GameManager.LoadingScene);
        }
        if (!options.Autoplay) return null;
        // Started at the loading scene, or asked for several levels: the menu and result screens are played too.
        var throughScreens = (options.Level == null && options.LevelFile == null) || options.PlayLevels is > 1;
        return AutoplayDirector.Install(world, options.PlayLevels ?? 1, throughScreens);
    }

    /// <summary>
    /// The resource path of a level file given on the command line: a content path ("Samples/Wilds") or the
    /// file itself, inside the content folder. A file that is not there is an error that says where it was looked for.
    /// </summary>
    public static string LevelResourcePath(Resources resources, string given)
    {
        var path = given.Trim();
        if (File.Exists(path))
        {
            var full = Path.GetFullPath(path);
            var relative = Path.GetRelativePath(resources.ContentRoot, full);
            if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
                throw new ContentException(given, "", $"a level file must be inside the content folder {resources.ContentRoot}");
            path = relative;
        }
        path = path.Replace('\\', '/');
        if (path.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) path = path[..^".json".Length];
        if (!resources.Exists(path)) throw new ContentException(given, "", $"there is no level file {resources.FullPath(path)}");
        return path;
    }
}
