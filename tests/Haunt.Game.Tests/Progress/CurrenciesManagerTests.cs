/*
 * Checks how CurrenciesManager keeps coins and gems in step between its properties, the stored
 * preferences and the on-screen labels, and how coins earned in a level stay apart from the
 * balance until credited. Tests first store the balances they need, then call Make, which builds
 * the counters and runs a frame so that the manager starts. A second class covers a preference key
 * and a world that has no stored preferences.
 */
using Haunt.Engine;
using Haunt.Game.Tests.Publisher;

namespace Haunt.Game.Tests.Progress;

public class CurrenciesManagerTests
{
    /// <summary>A coin counter (icon and label under one parent) and a gem counter, with the manager started.</summary>
    private static (CurrenciesManager manager, Text coins, Text gems) Make(GameWorld world, bool withGems = true)
    {
        var coinCounter = world.CreateObject("CoinCounter");
        var coins = world.CreateObject("CoinsText").AddComponent<Text>();
        coins.Transform.SetParent(coinCounter.Transform);
        Text? gems = null;
        if (withGems)
        {
            var gemCounter = world.CreateObject("GemCounter");
            gems = world.CreateObject("GemsText").AddComponent<Text>();
            gems.Transform.SetParent(gemCounter.Transform);
        }
        // The labels are assigned before the first frame, because the manager shows the stored
        // balances when it starts and needs them by then.
        var manager = world.CreateObject("Currencies").AddComponent<CurrenciesManager>();
        manager.currentCoinsText = coins;
        manager.currentGemsText = gems;
        HeadlessRunner.RunFrames(world, 1);
        // With withGems false the gem label is null despite its type, so such a caller must not
        // use it.
        return (manager, coins, gems!);
    }

    [Fact]
    public void StartingShowsTheStoredBalances()
    {
        using var world = PublisherWorld.Create();
        // The balances are stored before Make, since starting the manager is what puts them on the
        // labels.
        world.Prefs().SetInt("CurrentCoins", 42);
        world.Prefs().SetInt("CurrentGems", 3);
        var (_, coins, gems) = Make(world);
        Assert.Equal(("42", "3"), (coins.text, gems.text));
    }

    [Fact]
    public void RemovingFiftyOfSixtyLeavesTenAndUpdatesTheLabel()
    {
        using var world = PublisherWorld.Create();
        world.Prefs().SetInt("CurrentCoins", 60);
        var (manager, coins, _) = Make(world);
        manager.RemoveCurrency(50);
        Assert.Equal(10, manager.currentCoins);
        Assert.Equal(10, world.Prefs().GetInt("CurrentCoins"));
        Assert.Equal("10", coins.text);
    }

    /// <summary>The win screen and the shop change one balance at a time: each change shows at once, on its own.</summary>
    [Theory]
    [InlineData("add coins", "75", "3")]
    [InlineData("remove coins", "45", "3")]
    [InlineData("add gems", "60", "5")]
    [InlineData("remove gems", "60", "1")]
    public void EachMoneyChangeShowsTheNewBalanceAtOnce(string change, string coinsShown, string gemsShown)
    {
        // Each case starts from 60 coins and 3 gems and changes one of them, so the other must
        // stay put: adding 15 coins gives 75 and 3, removing 2 gems gives 60 and 1.
        using var world = PublisherWorld.Create();
        world.Prefs().SetInt("CurrentCoins", 60);
        world.Prefs().SetInt("CurrentGems", 3);
        var (manager, coins, gems) = Make(world);
        switch (change)
        {
            case "add coins": manager.AddCurrency(15); break;
            case "remove coins": manager.RemoveCurrency(15); break;
            case "add gems": manager.AddGems(2); break;
            case "remove gems": manager.RemoveGems(2); break;
        }
        // No frame runs between the change and this check, so the label has to be written by the
        // call itself.
        Assert.Equal((coinsShown, gemsShown), (coins.text, gems.text));
        Assert.Equal((coinsShown, gemsShown), (world.Prefs().GetInt("CurrentCoins").ToString(System.Globalization.CultureInfo.InvariantCulture),
            world.Prefs().GetInt("CurrentGems").ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void WithoutAGemLabelTheCoinLabelIsStillUpdated()
    {
        using var world = PublisherWorld.Create();
        var (manager, coins, _) = Make(world, withGems: false);
        manager.AddCurrency(15);
        // The gem count must still rise to 2 when there is no label to show it on.
        manager.AddGems(2);
        Assert.Equal("15", coins.text);
        Assert.Equal(2, manager.currentGems);
    }

    /// <summary>
    /// Removing 10 from 5 leaves -5. Removing -1 from int.MaxValue adds one, which wraps round to
    /// int.MinValue; a clamp or checked arithmetic would fail that row.
    /// </summary>
    [Theory]
    [InlineData(5, 10, -5)]
    [InlineData(int.MaxValue, -1, int.MinValue)] // plain ints: no clamp either way
    public void BalancesAreNotClamped(int start, int removed, int left)
    {
        using var world = PublisherWorld.Create();
        world.Prefs().SetInt("CurrentCoins", start);
        world.Prefs().SetInt("CurrentGems", start);
        var (manager, coins, gems) = Make(world);
        manager.RemoveCurrency(removed);
        manager.RemoveGems(removed);
        Assert.Equal((left, left), (manager.currentCoins, manager.currentGems));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), coins.text);
        Assert.Equal(coins.text, gems.text);
    }

    [Fact]
    public void LevelCoinsAreOnlyCountedUntilCreditedAndNeverStored()
    {
        using var world = PublisherWorld.Create();
        world.Prefs().SetInt("CurrentCoins", 100);
        var (manager, coins, _) = Make(world);
        manager.AddLevelCurrency(1);
        manager.AddLevelCurrency(1);
        manager.AddLevelCurrency(3);
        // 1 + 1 + 3 makes 5 in the level's own counter, while the balance and its label stay at
        // 100.
        Assert.Equal(5, manager.coinsThisLevel);
        Assert.Equal(100, manager.currentCoins);
        Assert.Equal("100", coins.text);

        manager.AddCurrency(manager.coinsThisLevel); // the win screen's credit
        // The credit is an ordinary AddCurrency: 100 + 5 = 105, and it reaches the store.
        Assert.Equal(105, world.Prefs().GetInt("CurrentCoins"));

        // The reset clears the level counter alone, so the 105 already credited survives it.
        manager.ResetLevelCoins(); // restart or back to the menu
        Assert.Equal(0, manager.coinsThisLevel);
        Assert.Equal(105, manager.currentCoins);
    }

    [Fact]
    public void AFailedMinigameDropsTheLevelCoinsButNotTheBalance()
    {
        using var world = PublisherWorld.Create();
        world.Prefs().SetInt("CurrentCoins", 30);
        var (manager, _, _) = Make(world);
        manager.AddLevelCurrency(7);

        // The manager is not called directly here; it hears of the failure through the listener it
        // registered when it started.
        EventManager.Instance.DispatchClientEvent(ClientEventType.MiniGameFail, EventManager.NoParams);

        Assert.Equal(0, manager.coinsThisLevel);
        Assert.Equal(30, manager.currentCoins);
        Assert.Contains("小游戏失败", world.Log.Lines);
    }

    [Fact]
    public void ADestroyedManagerNoLongerListens()
    {
        using var world = PublisherWorld.Create();
        var (manager, _, _) = Make(world);
        Assert.Equal(1, EventManager.Instance.ListenerCount(ClientEventType.MiniGameFail));
        world.Destroy(manager.GameObject);
        // A frame is run after Destroy, before the listener is expected to be gone.
        HeadlessRunner.RunFrames(world, 1);
        Assert.Equal(0, EventManager.Instance.ListenerCount(ClientEventType.MiniGameFail));
        // Dispatching with no listener left must pass without an exception.
        EventManager.Instance.DispatchClientEvent(ClientEventType.MiniGameFail, EventManager.NoParams);
    }

    [Fact]
    public void TwoManagersShareTheStoredBalance()
    {
        using var world = PublisherWorld.Create();
        var (menu, _, _) = Make(world);
        var (shop, _, _) = Make(world);
        shop.AddCurrency(25);
        // The menu's manager started at 0 and sees the shop's 25 with no frame in between, so a
        // balance cached at start would fail here.
        Assert.Equal(25, menu.currentCoins);
    }

    [Fact]
    public void ShowingCountersSwitchesTheWholeCounterAndFindsTheCoinRectangle()
    {
        using var world = PublisherWorld.Create();
        var (manager, coins, gems) = Make(world);
        manager.ShowCoinsUI(false);
        manager.ShowGemsUI(false);
        // The parent is what gets switched, taking icon and label away together; the label's own
        // ActiveSelf stays true, and it shows again as soon as the parent is back.
        Assert.False(coins.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(gems.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(coins.GameObject.ActiveSelf);
        manager.ShowCoinsUI(true);
        Assert.True(coins.GameObject.ActiveInHierarchy);
        Assert.Same(coins.RectTransform, manager.GetCoinsTrans());
    }

    [Fact]
    public void WithoutLabelsEverythingStillWorks()
    {
        using var world = PublisherWorld.Create();
        // Neither label is set, so the calls below go through the manager's null paths: the count
        // still reaches 3 and GetCoinsTrans returns null.
        var manager = world.CreateObject("Currencies").AddComponent<CurrenciesManager>();
        HeadlessRunner.RunFrames(world, 1);
        manager.AddCurrency(3);
        manager.ShowCoinsUI(false);
        manager.ShowGemsUI(true);
        Assert.Null(manager.GetCoinsTrans());
        Assert.Equal(3, manager.currentCoins);
    }
}

public class PrefsKeysTests
{
    /// <summary>
    /// The id follows the prefix as it stands, so "fountain" gives "SavedSet_fountain". Changing
    /// the format would orphan values stored under the old key.
    /// </summary>
    [Fact]
    public void AnUpgradeableSetKeyAppendsTheSetIdWithoutASeparator() =>
        Assert.Equal("SavedSet_fountain", PrefsKeys.SavedSet("fountain"));

    [Fact]
    public void AWorldWithoutStoredPreferencesKeepsValuesInMemory()
    {
        // No IPreferences is registered here, so the calls below have to fall back on values held
        // in memory.
        using var world = new GameWorld();
        Assert.True(GameTool.IsVirbal());
        Assert.True(GameTool.IsUmEvent());
        // The same call answers true and then false, which shows that the first answer was
        // remembered without a store.
        Assert.False(GameTool.IsUmEvent());
        // Three calls went through the fallback, yet its notice may appear in the log just once.
        Assert.Single(world.Log.Lines, l => l.Contains("No stored preferences", StringComparison.Ordinal));
    }
}
