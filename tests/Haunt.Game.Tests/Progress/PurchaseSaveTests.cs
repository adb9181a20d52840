using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Progress;

/// <summary>
/// A purchase survives the game being killed right after it, or while it is being written: what is on disk is read
/// back by a fresh start, as the next launch would, and it never holds the coins paid without what they bought.
/// </summary>
public class PurchaseSaveTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("haunt-kill-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private sealed class Killed : Exception
    {
    }

    /// <summary>The real preferences file, with the process "killed" the moment a chosen key is about to be written.</summary>
    private sealed class KilledAt(IPreferences inner) : IPreferences
    {
        public string? killKey;
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public bool HasKey(string key) => inner.HasKey(key);

        public void SetInt(string key, int value)
        {
            if (key == killKey) throw new Killed();
            inner.SetInt(key, value);
        }

        public void SetString(string key, string? value)
        {
            if (key == killKey) throw new Killed();
            inner.SetString(key, value);
        }

        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public void Save() => inner.Save();
    }

    /// <summary>What the next launch finds: the preferences file, and the skins file merged into the authored catalogue.</summary>
    private (FilePreferences prefs, Dictionary<string, bool> skins) NextLaunch(ShopRun run)
    {
        var prefs = new FilePreferences(_folder, new Log());
        var authored = run.Catalogue.Select(s => new SkinItemData { itemID = s.itemID, isUnlocked = s.itemID == PrefsKeys.DefaultSkin }).ToList();
        using var f = new SaveDataFixture();
        File.Copy(run.SkinsFile, f.FilePath);
        return (prefs, SaveDataFixture.States(f.Make(authored)));
    }

    [Theory]
    [InlineData(0f)]    // killed in the frame of the purchase
    [InlineData(0.9f)]  // killed half-way through the roll, before the prize is shown
    public void ABoughtSkinIsOnDiskWithTheCoinsItCostHoweverSoonTheGameIsKilled(float secondsAfter)
    {
        var prefs = new FilePreferences(_folder, new Log());
        using var run = new ShopRun(coins: 60, prefs: prefs);
        run.Open();
        run.Shop.UnlockRandomItem();
        var prize = run.Roll.prize!.itemID;
        if (secondsAfter > 0f) run.Seconds(secondsAfter);

        var (next, skins) = NextLaunch(run);
        Assert.Equal(10, next.GetInt(PrefsKeys.CurrentCoins));
        Assert.True(skins[prize], $"{prize} is owned after the restart");
    }

    [Fact]
    public void KilledWhileTheCoinsAreBeingTakenThePlayerKeepsTheSkinAndTheCoins()
    {
        var prefs = new KilledAt(new FilePreferences(_folder, new Log()));
        using var run = new ShopRun(coins: 60, prefs: prefs);
        run.Open();
        prefs.killKey = PrefsKeys.CurrentCoins;
        Assert.Throws<Killed>(run.Shop.UnlockRandomItem);
        var prize = run.Roll.prize!.itemID;

        var (next, skins) = NextLaunch(run);
        Assert.Equal(60, next.GetInt(PrefsKeys.CurrentCoins));
        Assert.True(skins[prize]);
    }

    [Fact]
    public void AWornSkinIsStoredTheMomentItIsPressed()
    {
        var prefs = new FilePreferences(_folder, new Log());
        using var run = new ShopRun(prefs: prefs);
        run.Catalogue.Single(s => s.itemID == "cape").isUnlocked = true;
        run.Open();
        run.Press("cape");
        Assert.Equal("cape", new FilePreferences(_folder, new Log()).GetString(PrefsKeys.CurrentSkin));
    }

    [Theory]
    [InlineData(null)]                     // killed right after the purchase
    [InlineData(PrefsKeys.CurrentCoins)]   // killed as the coins were being taken
    [InlineData(PrefsKeys.TotalUpgrades)]  // killed as the purchase was being counted
    public void ABoughtStageIsOnDiskAndNeverPaidForWithoutBeingKept(string? killedAt)
    {
        var prefs = new KilledAt(new FilePreferences(_folder, new Log()));
        prefs.SetInt(PrefsKeys.CurrentCoins, 50);
        using var hub = new HubWorld(new HubOptions { Prefs = prefs, GhostAt = null });
        hub.Game.currenciesManager = hub.World.CreateObject("Currencies").AddComponent<CurrenciesManager>();
        var go = hub.World.CreateDetached("Sofa");
        var set = go.AddComponent<UpgradeableSet>();
        set.setID = "sofa";
        set.price = 20;
        for (var i = 0; i < 3; i++)
        {
            var stage = hub.World.CreateDetached("Stage" + i);
            stage.Transform.SetParent(go.Transform);
            set.upgradeLevels.Add(stage);
        }
        hub.World.Scenes.ActiveScene.AddRoot(go);
        HeadlessRunner.RunFrames(hub.World, 1);

        prefs.killKey = killedAt;
        if (killedAt == null) set.UpgradeCurrentSet();
        else Assert.Throws<Killed>(set.UpgradeCurrentSet);

        var next = new FilePreferences(_folder, new Log());
        Assert.Equal(1, next.GetInt("SavedSet_sofa"));
        Assert.Equal(killedAt == PrefsKeys.CurrentCoins ? 50 : 30, next.GetInt(PrefsKeys.CurrentCoins));
    }
}
