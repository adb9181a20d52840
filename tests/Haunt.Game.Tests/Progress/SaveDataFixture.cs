using System.Reflection;
using Haunt.Engine;
using Haunt.Game.Tests.Publisher;

namespace Haunt.Game.Tests.Progress;

/// <summary>A world with a fresh data folder on disk, and helpers to make the skins holder the way start-up does.</summary>
internal sealed class SaveDataFixture : IDisposable
{
    public SaveDataFixture(string? region = null)
    {
        Folder = Directory.CreateTempSubdirectory("haunt-save-").FullName;
        World = PublisherWorld.Create(region: region);
        World.Services.Register(new PersistentDataPath(Folder));
    }

    public GameWorld World { get; }
    public string Folder { get; }
    public string FilePath => Folder + "/iData.json";

    public static string ContentRoot =>
        typeof(SaveDataFixture).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "HauntContentRoot").Value!;

    /// <summary>A catalogue of four skins: classic owned, the rest locked, in this order.</summary>
    public static List<SkinItemData> Catalogue() =>
    [
        new SkinItemData { itemID = "classic", name = "Classic", isUnlocked = true, probs = 3 },
        new SkinItemData { itemID = "patriot", name = "Patriot", probs = 1 },
        new SkinItemData { itemID = "crown", name = "Crown", bone = AttachedBone.Head, probs = 2 },
        new SkinItemData { itemID = "cape", name = "Cape", bone = AttachedBone.Body, Icon = "UI/Skins/cape", prefab = "Prefabs/Skins/Cape" },
    ];

    /// <summary>Makes the holder with the given catalogue; it reads the file as it wakes.</summary>
    public GameDataManager Make(List<SkinItemData>? catalogue = null)
    {
        World.MakeCurrent();
        var go = World.CreateDetached("Data Manager");
        var manager = go.AddComponent<GameDataManager>();
        manager.skinsList = catalogue ?? Catalogue();
        World.Scenes.Persistent.AddRoot(go);
        return manager;
    }

    public void WriteFile(string text) => File.WriteAllText(FilePath, text);

    public static Dictionary<string, bool> States(GameDataManager m) => m.skinsList.ToDictionary(s => s.itemID, s => s.isUnlocked);

    public void Dispose()
    {
        World.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
