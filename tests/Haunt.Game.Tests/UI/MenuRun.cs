using System.Reflection;
using Haunt.Engine;

namespace Haunt.Game.Tests.UI;

/// <summary>The shipped game started at the loading scene (or straight at the menu) with stored progress.</summary>
internal sealed class MenuRun : IWorldRun, IDisposable
{
    public MenuRun(int levelIndex = 0, bool atMenu = true, SupportedLanguages language = SupportedLanguages.Chinese, string? channel = null,
        string? contentRoot = null, bool comicSeen = true, Action<IPreferences>? stored = null)
    {
        World = new GameWorld(7);
        Prefs.SetInt(PrefsKeys.CurrentLevelIndex, levelIndex);
        stored?.Invoke(Prefs);
        Prefs.SetInt(Localization.LanguagePreferenceKey, (int)language);
        World.Services.Register<IPreferences>(Prefs);
        World.Services.Register(new LaunchOptions { Headless = true, Channel = channel });
        World.Services.Register(Lifetime);
        GameStartup.Start(World, DataFolder, contentRoot ?? LevelRun.ContentRoot);
        // The opening comic covers the menu for its first seconds; tests of the menu start as if it was read.
        ComicManager.comicSeenThisSession = comicSeen;
        if (atMenu) World.Scenes.LoadSceneNow(GameManager.MenuScene);
        HeadlessRunner.RunFrames(World, 1);
    }

    public GameWorld World { get; }
    public MemoryPreferences Prefs { get; } = new();
    public AppLifetime Lifetime { get; } = new();
    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "haunt-menu-" + Guid.NewGuid().ToString("N"));

    public MainMenuManager Menu => World.FindObjectOfType<MainMenuManager>() ?? throw new InvalidOperationException("no menu");

    public int ActiveScene => World.Scenes.ActiveScene.BuildIndex;

    public void Dispose()
    {
        World.Dispose();
        if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
    }
}
