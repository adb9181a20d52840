using System.Runtime.CompilerServices;
using System.Text.Json;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Keeps the skin catalogue for the whole run and saves which skins are unlocked in "iData.json" in the
/// persistent data folder. The catalogue in memory is the truth during a run: the shop and the unlock
/// panel change these very records and call <see cref="SaveItems"/>. The file is replaced atomically, so
/// a crash while saving leaves the previous file whole; a file that cannot be read keeps the authored states
/// and is overwritten by the next save.
/// </summary>
public sealed class GameDataManager : Singleton<GameDataManager>
{
    /// <summary>The prefab the manager is made from: "Game Data Manager" in the game-data folder.</summary>
    public const string TemplateResource = "GameData/Game Data Manager";

    public const string ObjectName = "Data Manager";
    public const string DataFileName = "/iData.json";

    /// <summary>The catalogue in shop order.</summary>
    public List<SkinItemData> skinsList = new();

    /// <summary>Persistent data folder + "/iData.json"; empty when the run has no data folder.</summary>
    [RuntimeState]
    public string itemsDataPath = "";

    /// <summary>Font assets kept with the catalogue for the shop's texts.</summary>
    public string chinesseFont = "";
    public string russianFont = "";

    /// <summary>
    /// Makes the run's manager before the first scene: an existing one is kept; otherwise it is copied
    /// from the "Game Data Manager" prefab (or, in a world without that content, made with a minimal
    /// catalogue). It survives scene loads and has merged the skins file by the time this returns.
    /// A broken prefab is an error naming the file and the place in it.
    /// </summary>
    public static GameDataManager AutoInit(GameWorld world)
    {
        var existing = world.FindObjectOfType<GameDataManager>(includeInactive: true);
        if (existing != null) return existing;

        if (world.HasResources && world.Resources.Exists(TemplateResource))
        {
            var template = world.Resources.Load<GameObject>(TemplateResource);
            if (template.GetComponent<GameDataManager>() == null)
                throw new ContentException(TemplateResource + ".json", "$.components", "the prefab has no GameDataManager");
            var copy = world.Instantiate(template);
            copy.Name = ObjectName;
            world.DontDestroyOnLoad(copy);
            return copy.GetComponent<GameDataManager>()!;
        }

        var go = world.CreateDetached(ObjectName);
        var manager = go.AddComponent<GameDataManager>();
        manager.skinsList = MinimalCatalogue();
        world.Scenes.Persistent.AddRoot(go); // wakes it: the file is merged now
        return manager;
    }

    /// <summary>The two skins every catalogue has: the default one and the region-locked one.</summary>
    public static List<SkinItemData> MinimalCatalogue() =>
    [
        new SkinItemData { itemID = PrefsKeys.DefaultSkin, name = "Classic", isUnlocked = true },
        new SkinItemData { itemID = DeviceRegion.RegionLockedSkin, name = "Patriot", bone = AttachedBone.Head },
    ];

    protected override void Awake()
    {
        var folder = PersistentDataPath.Of(World);
        itemsDataPath = string.IsNullOrEmpty(folder) ? "" : folder + DataFileName;
        LoadItems();
    }

    private bool HasFile()
    {
        if (itemsDataPath.Length > 0) return true;
        // Tools and tests without a data folder keep the skins in memory.
        return false;
    }

    /// <summary>Copies the saved unlock states onto the catalogue; nothing else is taken from the file.</summary>
    public void LoadItems()
    {
        if (!HasFile()) return;
        if (!File.Exists(itemsDataPath))
        {
            World.Log.Info("Data file doesn't exist yet");
            return;
        }
        SkinItemData[] loaded;
        try
        {
            loaded = TarselJsonHelper.FromJson<SkinItemData>(File.ReadAllText(itemsDataPath));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            World.Log.Error($"{itemsDataPath} could not be read ({ex.Message}); the skins keep their authored states and the next save replaces the file.");
            return;
        }
        var regionAllowsLocked = DeviceRegion.AllowsRegionLockedSkin(World);
        foreach (var entry in loaded)
        {
            if (entry == null) continue;
            if (!regionAllowsLocked && entry.itemID == DeviceRegion.RegionLockedSkin) continue;
            var item = Find(entry.itemID);
            if (item != null) item.isUnlocked = entry.isUnlocked;
        }
    }

    /// <summary>Writes the whole catalogue, in catalogue order, replacing the file in one step.</summary>
    public void SaveItems()
    {
        if (!HasFile()) return;
        try
        {
            AtomicFile.WriteAllText(itemsDataPath, TarselJsonHelper.ToJson(skinsList.ToArray()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"{itemsDataPath} could not be written ({ex.Message}); unlocked skins will be saved at the next save.");
        }
    }

    /// <summary>
    /// The worn skin, or null when the stored id names no skin. Outside the region of the region-locked
    /// skin that skin leaves the catalogue here, for the rest of the run.
    /// </summary>
    public SkinItemData? GetCurrentSkinItem()
    {
        if (!DeviceRegion.AllowsRegionLockedSkin(World))
            skinsList.RemoveAll(static s => s.itemID == DeviceRegion.RegionLockedSkin);
        return Find(GamePrefs.Of(World).GetString(PrefsKeys.CurrentSkin, PrefsKeys.DefaultSkin));
    }

    /// <summary>Wears the skin (stored at once). The caller makes sure it is unlocked.</summary>
    public void SetCurrentSkinItem(SkinItemData item) => GamePrefs.Of(World).SetString(PrefsKeys.CurrentSkin, item.itemID);

    private SkinItemData? Find(string itemID)
    {
        foreach (var s in skinsList)
            if (s.itemID == itemID) return s;
        return null;
    }
}

/// <summary>Makes the skins holder whenever a world is set up from content, before its first scene.</summary>
internal static class GameDataStartup
{
    [ModuleInitializer]
    internal static void Register() => ContentSetup.AddStartupStep(static world => GameDataManager.AutoInit(world));
}
