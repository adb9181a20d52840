/*
 * Exercises how skin unlock states and the worn skin are loaded, saved and limited by region,
 * using real files in the fixture's folder. A test that hands saved data to Make writes the file
 * first, because the merge has already happened on the manager that Make returns. Assertions
 * address the fixture catalogue by position: classic 0, patriot 1, crown 2, cape 3. Unlock states
 * go through the JSON file, while the worn skin's id goes through the preferences. The start-up
 * tests reach the manager through AutoInit or the static get instead.
 */
using Haunt.Engine;
using Haunt.Game.Tests.Publisher;

namespace Haunt.Game.Tests.Progress;

public class GameDataManagerTests
{
    [Fact]
    public void FirstStartKeepsTheAuthoredStatesAndWearsClassic()
    {
        using var f = new SaveDataFixture();
        var m = f.Make();
        Assert.Contains("Data file doesn't exist yet", f.World.Log.Lines);
        Assert.Equal(new Dictionary<string, bool> { ["classic"] = true, ["patriot"] = false, ["crown"] = false, ["cape"] = false }, SaveDataFixture.States(m));
        Assert.Equal(f.Folder + "/iData.json", m.itemsDataPath);
        Assert.Equal("classic", m.GetCurrentSkinItem()?.itemID);
        Assert.False(File.Exists(f.FilePath)); // only a save creates the file
        Assert.DoesNotContain(f.World.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The saved crown differs from the authored one in name, probs (99 against 2) and bone (1
    /// against Head, which is written as 0), so a merge that copied whole entries would fail here.
    /// </summary>
    [Fact]
    public void OnlyTheUnlockStateIsTakenFromTheFileAndUnknownIdsAreSkipped()
    {
        using var f = new SaveDataFixture();
        // An older catalogue: no "cape" yet, a skin since removed, and names that differ from today's.
        f.WriteFile("""{"Items":[{"itemID":"crown","name":"Old Crown","probs":99,"isUnlocked":true,"bone":1},{"itemID":"gone","isUnlocked":true},{"itemID":"classic","isUnlocked":false}]}""");
        var m = f.Make();
        var crown = m.skinsList[2];
        Assert.True(crown.isUnlocked);
        Assert.Equal(("Crown", 2, AttachedBone.Head), (crown.name, crown.probs, crown.bone));
        Assert.False(m.skinsList[0].isUnlocked); // the saved state wins over the authored one
        Assert.False(m.skinsList[3].isUnlocked); // new skin keeps its authored state
        // Order and length are checked together: "gone" must not be appended, and the file's own
        // order (crown first) must not reorder the catalogue.
        Assert.Equal(["classic", "patriot", "crown", "cape"], m.skinsList.Select(s => s.itemID));
    }

    /// <summary>Entries the merge cannot use are skipped one by one; the file's other entries still count.</summary>
    [Theory]
    [InlineData("""{"Items":[null,{"itemID":"crown","isUnlocked":true},null]}""")]
    [InlineData("""{"Items":[{"itemID":null,"isUnlocked":true},{"itemID":"crown","isUnlocked":true}]}""")]
    [InlineData("""{"Items":[{"isUnlocked":true},{"itemID":"crown","isUnlocked":true}]}""")]
    public void EntriesWithoutAnIdAreSkippedAndTheRestIsLoaded(string file)
    {
        using var f = new SaveDataFixture();
        f.WriteFile(file);
        var m = f.Make();
        // Crown is the one state that differs from a first start, which shows that reading went on
        // past the unusable entry before it.
        Assert.Equal(new Dictionary<string, bool> { ["classic"] = true, ["patriot"] = false, ["crown"] = true, ["cape"] = false }, SaveDataFixture.States(m));
        Assert.DoesNotContain(f.World.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void WearingASkinWithoutAnIdWearsTheDefaultAndKeepsTheProgressFileReadable()
    {
        using var f = new SaveDataFixture();
        var prefs = new FilePreferences(f.Folder, f.World.Log);
        f.World.Services.Register<IPreferences>(prefs);
        prefs.SetInt(PrefsKeys.CurrentCoins, 80);
        var m = f.Make();
        // Crown is put on first, so that the "classic" found below has to come from the second
        // call and not from the untouched starting state.
        m.SetCurrentSkinItem(m.skinsList[2]);
        m.SetCurrentSkinItem(new SkinItemData { itemID = null! }); // a catalogue entry whose id was left out
        Assert.Equal("classic", m.GetCurrentSkinItem()?.itemID);

        // A second FilePreferences on the same folder has to read the file from disk. If the
        // missing id had made that file unreadable, the 80 coins would come back as 0.
        var nextRun = new FilePreferences(f.Folder, new Log());
        Assert.Equal(80, nextRun.GetInt(PrefsKeys.CurrentCoins));
        Assert.Equal(PrefsKeys.DefaultSkin, nextRun.GetString(PrefsKeys.CurrentSkin, PrefsKeys.DefaultSkin));
    }

    [Fact]
    public void IdsMatchExactlyAndTheFirstCatalogueEntryWins()
    {
        using var f = new SaveDataFixture();
        // "Crown" differs from the catalogue's "crown" by case alone and must not unlock it. The
        // single "twin" entry meets two catalogue entries, at positions 4 and 5, and unlocks the
        // one at 4.
        f.WriteFile("""{"Items":[{"itemID":"Crown","isUnlocked":true},{"itemID":"twin","isUnlocked":true}]}""");
        var catalogue = SaveDataFixture.Catalogue();
        catalogue.Add(new SkinItemData { itemID = "twin" });
        catalogue.Add(new SkinItemData { itemID = "twin" });
        var m = f.Make(catalogue);
        Assert.False(m.skinsList[2].isUnlocked);
        Assert.True(m.skinsList[4].isUnlocked);
        Assert.False(m.skinsList[5].isUnlocked);
    }

    /// <summary>
    /// The lower-case "us" row pins an exact comparison of region names: it counts as outside the
    /// United States.
    /// </summary>
    [Theory]
    [InlineData("US", true)]
    [InlineData("DE", false)]
    [InlineData("us", false)]
    [InlineData("CN", false)]
    public void TheRegionLockedSkinIsOnlyLoadedAndOfferedInTheUnitedStates(string region, bool offered)
    {
        using var f = new SaveDataFixture(region);
        f.WriteFile("""{"Items":[{"itemID":"patriot","isUnlocked":true},{"itemID":"crown","isUnlocked":true}]}""");
        var m = f.Make();
        // These positions hold because the locked skin is still in the list after loading; it
        // merely keeps its authored state outside the US. Crown, unlocked by the same file, proves
        // that the file was read at all.
        Assert.Equal(offered, m.skinsList[1].isUnlocked);
        Assert.True(m.skinsList[2].isUnlocked);

        // Called for its side effect: asking for the worn skin drops the region-locked entry from
        // skinsList when the region does not allow it, which moves the later entries down by one.
        // Code holding an index across this call would then point at another skin.
        m.GetCurrentSkinItem();

        Assert.Equal(offered, m.skinsList.Any(s => s.itemID == "patriot"));
        Assert.Equal(offered ? 4 : 3, m.skinsList.Count);
    }

    [Fact]
    public void TheRegionComesFromTheDeviceUnlessTheSettingsOverrideIt()
    {
        using var f = new SaveDataFixture();
        f.World.Services.Register<Haunt.Engine.IDeviceRegion>(new FixedRegion("US"));
        Assert.True(DeviceRegion.AllowsRegionLockedSkin(f.World));
        // The registered settings object is changed in place after one lookup has already answered
        // "US", so the region has to be worked out again on each of these calls rather than
        // remembered.
        f.World.Services.Get<PublisherSettings>().region = "FR";
        Assert.Equal("FR", DeviceRegion.NameOf(f.World));
        Assert.False(DeviceRegion.AllowsRegionLockedSkin(f.World));
    }

    private sealed class FixedRegion(string name) : Haunt.Engine.IDeviceRegion
    {
        public string RegionName => name;
    }

    [Fact]
    public void AWornRegionLockedSkinIsNoSkinOutsideItsRegion()
    {
        using var f = new SaveDataFixture("DE");
        var m = f.Make();
        // The id is written straight to the preferences, as if the skin had been put on elsewhere.
        // The result is null and not the default skin, so callers have to handle having no skin.
        f.World.Prefs().SetString("CurrentSkin", "patriot");
        Assert.Null(m.GetCurrentSkinItem());
    }

    [Fact]
    public void SettingTheWornSkinStoresItsIdAtOnce()
    {
        using var f = new SaveDataFixture();
        var m = f.Make();
        m.SetCurrentSkinItem(m.skinsList[3]);
        Assert.Equal("cape", f.World.Prefs().GetString("CurrentSkin"));
        Assert.Same(m.skinsList[3], m.GetCurrentSkinItem());
    }

    /// <summary>
    /// Pins the exact text on disk: field order, empty strings for an unset Icon and prefab, and
    /// bone as a number (0 for the first three, 1 for cape). Renaming or reordering a field of
    /// SkinItemData changes this format and fails here.
    /// </summary>
    [Fact]
    public void TheSavedFileListsTheWholeCatalogueInOrderOnOneLine()
    {
        using var f = new SaveDataFixture("US");
        var m = f.Make();
        m.skinsList[2].isUnlocked = true;
        m.SaveItems();
        Assert.Equal(
            """{"Items":[{"Icon":"","prefab":"","itemID":"classic","name":"Classic","probs":3,"isUnlocked":true,"bone":0},"""
            + """{"Icon":"","prefab":"","itemID":"patriot","name":"Patriot","probs":1,"isUnlocked":false,"bone":0},"""
            + """{"Icon":"","prefab":"","itemID":"crown","name":"Crown","probs":2,"isUnlocked":true,"bone":0},"""
            + """{"Icon":"UI/Skins/cape","prefab":"Prefabs/Skins/Cape","itemID":"cape","name":"Cape","probs":0,"isUnlocked":false,"bone":1}]}""",
            File.ReadAllText(f.FilePath));
        // Saving goes through a temporary file beside the real one, and a successful save must not
        // leave it behind.
        Assert.Empty(Directory.GetFiles(f.Folder, "*.tmp"));
    }

    [Fact]
    public void AnUnlockSurvivesARestart()
    {
        using var f = new SaveDataFixture();
        var m = f.Make();
        m.skinsList[3].isUnlocked = true;
        m.SaveItems();

        // The second world shares nothing with the first but the folder, so an unlocked cape can
        // only have come from the file.
        using var restarted = new GameWorld();
        restarted.Services.Register(new PersistentDataPath(f.Folder));
        var go = restarted.CreateDetached("Data Manager");
        var again = go.AddComponent<GameDataManager>();
        // The catalogue has to be in place before AddRoot, because joining the scene is what
        // triggers the load, and the load fills in entries that already exist.
        again.skinsList = SaveDataFixture.Catalogue();
        restarted.Scenes.Persistent.AddRoot(go);
        Assert.True(again.skinsList[3].isUnlocked);
    }

    /// <summary>
    /// The rows cover an empty file, text that is not JSON, a cut-off document, valid JSON of the
    /// wrong shape and fields of the wrong type. A wrongly typed field spoils the whole read,
    /// unlike a null entry or a missing id, which costs that entry alone.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"Items\":[{\"itemID\":\"crown\",\"isUnlocked\":true}")] // cut short by a crash of an old version
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"Items\":5}")]
    [InlineData("{\"Items\":[{\"itemID\":\"crown\",\"isUnlocked\":\"yes\"}]}")]
    [InlineData("{\"Items\":[{\"itemID\":7,\"isUnlocked\":true}]}")]
    public void ACorruptFileKeepsTheAuthoredStatesAndTheNextSaveReplacesIt(string corrupt)
    {
        using var f = new SaveDataFixture();
        f.WriteFile(corrupt);
        var m = f.Make();
        Assert.Equal(new Dictionary<string, bool> { ["classic"] = true, ["patriot"] = false, ["crown"] = false, ["cape"] = false }, SaveDataFixture.States(m));
        Assert.Contains(f.World.Log.Lines, l => l.StartsWith("error: " + f.FilePath + " could not be read", StringComparison.Ordinal));

        // Saving after a failed read must still work, and it writes the complete catalogue instead
        // of patching the damaged text.
        m.skinsList[2].isUnlocked = true;
        m.SaveItems();
        var reread = TarselJsonHelper.FromJson<SkinItemData>(File.ReadAllText(f.FilePath));
        Assert.Equal(["classic", "patriot", "crown", "cape"], reread.Select(s => s.itemID));
        Assert.True(reread[2].isUnlocked);
    }

    [Fact]
    public void ASaveThatCannotFinishLeavesThePreviousFileWhole()
    {
        using var f = new SaveDataFixture();
        var m = f.Make();
        m.skinsList[1].isUnlocked = true;
        m.SaveItems();
        var before = File.ReadAllText(f.FilePath);
        // A directory occupying the temporary file's path makes the write fail before the real
        // file is touched.
        Directory.CreateDirectory(f.FilePath + ".tmp"); // the temporary file cannot be made

        // This second unlock makes the new content differ from the old, so an unchanged file
        // really means that nothing was written.
        m.skinsList[2].isUnlocked = true;
        m.SaveItems();

        Assert.Equal(before, File.ReadAllText(f.FilePath));
        Assert.Contains(f.World.Log.Lines, l => l.StartsWith("error: " + f.FilePath + " could not be written", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no data folder the path is an empty string, and both saving and loading must return
    /// quietly instead of logging a file error.
    /// </summary>
    [Fact]
    public void WithoutADataFolderSkinsStayInMemory()
    {
        using var world = Publisher.PublisherWorld.Create();
        var go = world.CreateDetached("Data Manager");
        var m = go.AddComponent<GameDataManager>();
        m.skinsList = SaveDataFixture.Catalogue();
        world.Scenes.Persistent.AddRoot(go);
        m.SaveItems();
        m.LoadItems();
        Assert.Equal("", m.itemsDataPath);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void StartUpMakesOnePersistentHolderFromTheShippedPrefabWithTheFileMerged()
    {
        using var f = new SaveDataFixture("US");
        f.WriteFile("""{"Items":[{"itemID":"crown","isUnlocked":true},{"itemID":"patriot","isUnlocked":true}]}""");
        ContentSetup.Attach(f.World, SaveDataFixture.ContentRoot, GameAssembly.Assembly);

        var m = GameDataManager.get;
        Assert.Equal("Data Manager", m.GameObject.Name);
        Assert.Same(m, GameDataManager.AutoInit(f.World));
        // Inactive objects are included so that a second, switched-off holder would be noticed
        // too.
        Assert.Single(f.World.FindObjectsOfType<GameDataManager>(includeInactive: true));
        Assert.Equal("classic", m.skinsList[0].itemID);
        Assert.True(m.skinsList.Single(s => s.itemID == "crown").isUnlocked);
        Assert.True(m.skinsList.Single(s => s.itemID == "patriot").isUnlocked);
        Assert.Equal(1, m.skinsList.Count(s => s.isUnlocked && s.itemID != "crown" && s.itemID != "patriot"));
        // Ids have to be unique in the shipped catalogue, since a saved state reaches just the
        // first entry with a given id and a twin would never be restored.
        Assert.Equal(m.skinsList.Count, m.skinsList.Select(s => s.itemID).Distinct().Count());

        // Opening another scene must not destroy the holder, or unlocks made in memory would be
        // lost with it.
        f.World.Scenes.CreateEmpty("menu");
        Assert.False(m.IsDestroyed);
    }

    [Fact]
    public void AShippedSkinsPrefabWithoutItsManagerIsAnErrorNamingTheFileAndPlace()
    {
        using var f = new SaveDataFixture();
        // CreateDirectory returns the innermost folder, GameData, so its parent is the content
        // root that Attach expects.
        var content = Directory.CreateDirectory(Path.Combine(f.Folder, "content", "GameData")).Parent!.FullName;
        File.WriteAllText(Path.Combine(content, "GameData", "Game Data Manager.json"), """{ "name": "Game Data Manager", "components": [] }""");

        var ex = Assert.Throws<ContentException>(() => ContentSetup.Attach(f.World, content, GameAssembly.Assembly));
        Assert.Contains("GameData/Game Data Manager.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains("$.components", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// With no prefab to load, AutoInit builds two entries itself, places the holder in the
    /// persistent scene and returns the same instance when called again.
    /// </summary>
    [Fact]
    public void WithoutContentStartUpMakesTheMinimalCatalogue()
    {
        using var f = new SaveDataFixture();
        var m = GameDataManager.AutoInit(f.World);
        Assert.Equal(["classic", "patriot"], m.skinsList.Select(s => s.itemID));
        Assert.Equal([true, false], m.skinsList.Select(s => s.isUnlocked)); // the default skin is always owned
        Assert.Equal(f.World.Scenes.Persistent, m.GameObject.Scene);
        Assert.Same(m, GameDataManager.AutoInit(f.World));
    }
}

public class TarselJsonHelperTests
{
    [Fact]
    public void ArraysRoundTripInsideAnItemsObject()
    {
        var items = SaveDataFixture.Catalogue().ToArray();
        var json = TarselJsonHelper.ToJson(items);
        Assert.StartsWith("{\"Items\":[", json, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', json);
        var back = TarselJsonHelper.FromJson<SkinItemData>(json);
        Assert.Equal(items.Select(i => (i.itemID, i.isUnlocked, i.bone, i.prefab)), back.Select(i => (i.itemID, i.isUnlocked, i.bone, i.prefab)));
        Assert.Contains('\n', TarselJsonHelper.ToJson(items, prettyPrint: true));
        // An object without Items reads as an empty array, not as null or an error, so callers can
        // loop over the result directly.
        Assert.Empty(TarselJsonHelper.FromJson<SkinItemData>("{}"));
    }
}
