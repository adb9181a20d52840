using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Dresses the main menu in the world the player is in (the world of the menu's level number, by the menu's
/// world-name list): its sky behind the menu, its ground on the menu's hill, its accent on the world's title,
/// and its music playing.
/// </summary>
public sealed class MenuWorld : Behaviour
{
    public MainMenuManager? menu;

    /// <summary>The camera whose clear colour becomes the world's sky.</summary>
    public Camera? menuCamera;

    /// <summary>The menu's landscape, tinted with the world's ground colour.</summary>
    public Image? backdrop;

    /// <summary>The world's title, written in the world's accent colour.</summary>
    public Text? worldTitle;

    /// <summary>The world the menu is showing, once it has started.</summary>
    [RuntimeState] public WorldDefinition? shownWorld;

    protected override void Start()
    {
        if (menu == null) return;
        var levelNumber = GamePrefs.Of(World).GetInt(PrefsKeys.CurrentLevelIndex, 0) + 1;
        var entry = MainMenuManager.WorldFor(menu.worldNames, levelNumber);
        shownWorld = WorldOf(World.Resources, entry);
        if (shownWorld == null)
        {
            if (entry != null) World.Log.Warning($"the menu's world \"{entry.worldName}\" has no file {WorldDefinition.PathOf(entry.worldName)}.json");
            return;
        }
        if (menuCamera != null) menuCamera.backgroundColor = shownWorld.air.background;
        if (backdrop != null) backdrop.color = Darker(shownWorld.palette.ground);
        if (worldTitle != null) worldTitle.color = shownWorld.palette.accent;
        WorldMusic.Of(World).Play(shownWorld.sound.music, shownWorld.sound.musicVolume, null, 0f);
    }

    /// <summary>The world file a world-name entry names by its <c>worldName</c>; null when there is none.</summary>
    public static WorldDefinition? WorldOf(Resources resources, WorldNaming? entry)
    {
        if (entry == null || entry.worldName.Length == 0) return null;
        var path = WorldDefinition.PathOf(entry.worldName);
        return resources.Exists(path) ? resources.Load<WorldDefinition>(path) : null;
    }

    // The hill stands against the sky at night and in daylight alike: a shade of the ground, not the ground itself.
    private static Color Darker(Color c) => new(c.r * 0.45f, c.g * 0.45f, c.b * 0.45f, 1f);
}
