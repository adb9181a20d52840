using Haunt.Engine;
using Haunt.Game.Tests.Playthroughs;

namespace Haunt.Game.Tests.Progress;

/// <summary>
/// The shipped menu with its skin shop, started the way the game starts, in a region outside the United States
/// (unless told otherwise) and with a data folder of its own, so the skins file is really written. The comic counts
/// as read. A player's fingers are <see cref="Driver"/>.
/// </summary>
internal sealed class ShopRun : IWorldRun, IDisposable
{
    public ShopRun(int coins = 0, string region = "CN", Action<GameWorld, string>? beforeStart = null, IPreferences? prefs = null,
        SupportedLanguages language = SupportedLanguages.Chinese)
    {
        DataFolder = Directory.CreateTempSubdirectory("haunt-shop-").FullName;
        World = new GameWorld(11);
        Prefs = prefs ?? new MemoryPreferences();
        Prefs.SetInt(PrefsKeys.CurrentCoins, coins);
        Prefs.SetInt(Localization.LanguagePreferenceKey, (int)language);
        World.Services.Register(Prefs);
        World.Services.Register<IDeviceRegion>(new FixedRegion(region));
        World.Services.Register<IHaptics>(Haptics);
        World.Services.Register(new LaunchOptions { Headless = true });
        World.Services.Register(new AppLifetime());
        beforeStart?.Invoke(World, DataFolder);
        GameStartup.Start(World, DataFolder, LevelRun.ContentRoot);
        ComicManager.comicSeenThisSession = true;
        World.Scenes.LoadSceneNow(GameManager.MenuScene);
        HeadlessRunner.RunFrames(World, 1);
        Driver = new ScreenDriver(World);
    }

    public GameWorld World { get; }
    public IPreferences Prefs { get; }
    public RecordingHaptics Haptics { get; } = new();
    public string DataFolder { get; }
    public ScreenDriver Driver { get; }

    public ShopManager Shop => World.FindObjectOfType<ShopManager>() ?? throw new InvalidOperationException("no shop");
    public UnlockPanelController Roll => Shop.unlockController!;
    public GameDataManager Data => GameDataManager.Existing!;
    public List<SkinItemData> Catalogue => Data.skinsList;
    public string SkinsFile => Path.Combine(DataFolder, "iData.json");

    public int Coins
    {
        get => Prefs.GetInt(PrefsKeys.CurrentCoins, 0);
        set => Prefs.SetInt(PrefsKeys.CurrentCoins, value);
    }

    public string WornSkin => Prefs.GetString(PrefsKeys.CurrentSkin, PrefsKeys.DefaultSkin);

    /// <summary>The menu's display ghost and what it wears.</summary>
    public CharacterSkinLoader DisplayGhost => Shop.spooky!.GetComponentInChildren<CharacterSkinLoader>(includeInactive: true)!;

    /// <summary>The name of the accessory on the display ghost, or null.</summary>
    public string? DisplayedModel => DisplayGhost.currentSkinObject is { IsDestroyed: false } o ? o.Name.Replace("(Clone)", "", StringComparison.Ordinal) : null;

    /// <summary>Opens the shop with the menu's own button, lets it slide up, and closes the advert that comes with it.</summary>
    public void Open()
    {
        Driver.Tap(World.Find("ShopButton")!.GetComponent<Button>()!);
        this.Seconds(1f);
        var inters = World.FindObjectOfType<UiCanvas_Inters>(includeInactive: true);
        if (inters is { IsShown: true }) Driver.Tap(inters.BtnClose!);
    }

    public ShopSlot Slot(string id) => Shop.allitems.Single(s => s.relatedData!.itemID == id);

    /// <summary>Presses a slot with the pointer, whatever page it is on (the page is turned to it first).</summary>
    public void Press(string id)
    {
        var slot = Slot(id);
        var scroller = Shop.magneticContainer!.GetComponentInParent<PageScroller>()!;
        scroller.GoToPage(slot.Transform.Parent!.GetSiblingIndex(), animate: false);
        // The finger comes to the slot before it touches: a press that lands far from the last one would read as a swipe.
        Driver.Input.MoveTo(slot.GetComponent<RectTransform>()!.ScreenRect.Center);
        this.Frames(1);
        Driver.Tap(slot);
    }

    /// <summary>A catalogue of <paramref name="n"/> skins (the first owned), swapped in before the shop first opens.</summary>
    public static List<SkinItemData> MadeUpCatalogue(int n, int owned = 1) =>
        Enumerable.Range(0, n).Select(i => new SkinItemData
        {
            itemID = i == 0 ? PrefsKeys.DefaultSkin : "skin" + i, name = "Skin " + i, isUnlocked = i < owned, Icon = "UI/Skins/classic",
            prefab = i == 0 ? "" : "Prefabs/Skins/TopHat",
        }).ToList();

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
