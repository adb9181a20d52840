/*
 * Drives the haunted house through the shipped menu and its own screens: entering, buying stages
 * of furniture, design mode, the party and the ways out. EnterHouse starts a MenuRun and gets past
 * any interstitial, after which House and Set reach the live objects through GameManager.Existing.
 * Tests mostly act by taps and keys from a ScreenDriver, then read the preferences, active objects
 * and scene. As the helpers rely on that static manager, one run has to be disposed of before
 * another begins.
 */
using System.Numerics;
using Haunt.Engine;
using Haunt.Game.Tests.Publisher;
using Haunt.Game.Tests.UI;

namespace Haunt.Game.Tests.House;

/// <summary>The haunted house: entered and left from the menu, decorated with coins, and its design mode.</summary>
public class HauntedHouseTests
{
    /// <summary>The shipped menu, with the house entered through its button.</summary>
    private static MenuRun EnterHouse(int coins = 0, MemoryPreferences? prefsFrom = null)
    {
        var run = new MenuRun();
        // Carries over only the listed keys, as if the same player came back. The first-run key is
        // stored as a string and the others as integers, so each is copied with its own getter.
        if (prefsFrom != null)
            foreach (var key in new[] { "SavedSet_sofa", "SavedSet_rug", PrefsKeys.TotalUpgrades, PrefsKeys.IsFirstRun })
                if (prefsFrom.HasKey(key))
                {
                    if (key == PrefsKeys.IsFirstRun) run.Prefs.SetString(key, prefsFrom.GetString(key));
                    else run.Prefs.SetInt(key, prefsFrom.GetInt(key));
                }
        // Set before the button is tapped, so the house opens with this balance. Coins in the
        // copied preferences are not carried over.
        run.Prefs.SetInt(PrefsKeys.CurrentCoins, coins);
        new ScreenDriver(run.World).Tap(run.Menu.spookyHouseButton!);
        run.Seconds(1.5f);
        var inters = run.World.FindObjectOfType<UiCanvas_Inters>(includeInactive: true);
        // An interstitial may come up on entry and would lie over the house, so it is closed
        // before the test taps anything. The pattern also covers finding none.
        if (inters is { IsShown: true }) new ScreenDriver(run.World).Tap(inters.BtnClose!);
        return run;
    }

    /// <summary>
    /// Looked up afresh on each use, so it follows the current level. It works only while the house
    /// is that level.
    /// </summary>
    private static HouseManager House => GameManager.Existing!.currentLevel!.GetComponent<HouseManager>()!;

    /// <summary>
    /// Single throws when a name is missing or appears twice, so set names in the house must be
    /// unique for these tests.
    /// </summary>
    private static UpgradeableSet Set(string name) => House.upgradeableSets.Single(s => s.Name == name);

    /// <summary>
    /// Places the ghost 1.2 in front of the set along Z and keeps its own height: a set at x 2, z 3
    /// puts it at x 2, z 1.8. Body and transform are both moved so that they agree before the next
    /// frame.
    /// </summary>
    private static void PutGhostBy(UpgradeableSet set)
    {
        var ghost = GameManager.Existing!.currentMainCharacter!;
        var at = set.Transform.Position + new Vector3(0, 0, -1.2f);
        ghost.rb!.Position = new Vector3(at.X, ghost.Transform.Position.Y, at.Z);
        ghost.Transform.Position = ghost.rb.Position;
    }

    [Fact]
    public void TheMenusButtonLeadsIntoTheHouseWithItsScreenAndNoResultScreens()
    {
        using var run = EnterHouse();
        var gm = GameManager.Existing!;
        Assert.Equal(GameManager.GameplayScene, run.ActiveScene);
        Assert.True(GameManager.isSpookyHouseMode);
        Assert.NotNull(gm.currentLevel!.GetComponent<HouseManager>());
        Assert.False(gm.resultsController!.GameObject.ActiveSelf);
        var ui = gm.funHouseUIController!;
        Assert.True(ui.GameObject.ActiveSelf && ui.mainPanel!.ActiveSelf);
        Assert.Same(House, ui.houseManager);
        Assert.True(gm.currenciesManager!.currentCoinsText!.Transform.Parent!.GameObject.ActiveInHierarchy, "the balance shows");
        Assert.All(ui.hiddenInHouse, go => Assert.False(go.ActiveSelf));
        // The fallback is "Yes", so a key that was never written fails the check: entering the
        // house must itself record that the first run is over.
        Assert.Equal("No", run.Prefs.GetString(PrefsKeys.IsFirstRun, "Yes"));
        // Design mode is on from the start: every set that can still be bought offers its panel.
        Assert.All(House.upgradeableSets, s => Assert.True(s.selfUIPanel!.GameObject.ActiveSelf, s.Name));
        Assert.Equal(GameManager.GameplayScene, run.ActiveScene);
    }

    [Fact]
    public void TheHouseHasAtLeastSixSetsOneOffAndThreeStageWithDistinctIds()
    {
        using var run = EnterHouse();
        var sets = House.GetComponentsInChildren<UpgradeableSet>(includeInactive: true);
        // Inactive objects are included, so sets in switched-off parts of the house count towards
        // the total and the id check.
        Assert.True(sets.Length >= 6);
        Assert.Contains(sets, s => s.upgradeLevels.Count == 1);
        Assert.Contains(sets, s => s.upgradeLevels.Count == 3);
        Assert.Equal(sets.Length, sets.Select(s => s.setID).Distinct().Count());
        // Compares the sets found in the hierarchy with the manager's own list. Both are sorted by
        // name because their order is of no interest here.
        Assert.Equal(sets.OrderBy(s => s.Name), House.upgradeableSets.OrderBy(s => s.Name));
        // Each stage of a three-stage set is richer than the one before: it has more to draw.
        foreach (var s in sets.Where(s => s.upgradeLevels.Count == 3))
        {
            // Inactive renderers are counted, since only one stage shows at a time and the others
            // would come out as zero. Counts such as 2, 5, 9 pass, while 2, 5, 5 fails.
            var parts = s.upgradeLevels.Select(l => l.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length).ToArray();
            Assert.True(parts[0] < parts[1] && parts[1] < parts[2], $"{s.Name}: {string.Join(", ", parts)}");
        }
    }

    [Fact]
    public void FloatingUpToASetAndTappingItsButtonBuysTheNextStageAndTheHouseKeepsIt()
    {
        MemoryPreferences kept;
        // This block ends the first run before the second starts. The preferences are held outside
        // it so that they outlive the run.
        using (var run = EnterHouse(coins: 100))
        {
            var sofa = Set("Sofa");
            PutGhostBy(sofa);
            // Time for the set to notice the ghost nearby and bring up its button, which must be
            // active before it can be tapped.
            run.Seconds(0.5f);
            var button = sofa.selfUIPanel!.upgradeButton!;
            Assert.True(button.GameObject.ActiveInHierarchy);
            new ScreenDriver(run.World).Tap(button);
            Assert.Equal(100 - sofa.price, run.Prefs.GetInt(PrefsKeys.CurrentCoins, 0));
            Assert.Equal(1, run.Prefs.GetInt("SavedSet_sofa", 0));
            // The saved number is the index of the stage shown: buying once moves from stage 0 to
            // stage 1, and the other stages are off.
            Assert.Equal([false, true, false], sofa.upgradeLevels.Select(l => l.ActiveSelf));
            Assert.Equal((100 - sofa.price).ToString(System.Globalization.CultureInfo.InvariantCulture),
                GameManager.Existing!.currenciesManager!.currentCoinsText!.text);
            kept = run.Prefs;
        }
        // Nothing is bought in this second run, so stage 1 can only come from the saved value that
        // was carried over.
        using (var again = EnterHouse(coins: 10, prefsFrom: kept))
            Assert.Equal([false, true, false], Set("Sofa").upgradeLevels.Select(l => l.ActiveSelf));
    }

    [Fact]
    public void ShortOfCoinsInTheHouseTheCoinPanelOffersTheLevels()
    {
        // Five coins are too few for the piano. The tap must leave them untouched and open the
        // coin panel.
        using var run = EnterHouse(coins: 5);
        var notice = GameManager.Existing!.funHouseUIController!.notEnoughCoinsNotice!;
        var driver = new ScreenDriver(run.World);
        var piano = Set("Piano");
        PutGhostBy(piano);
        run.Seconds(0.5f);
        driver.Tap(piano.selfUIPanel!.upgradeButton!);
        Assert.Equal(5, run.Prefs.GetInt(PrefsKeys.CurrentCoins, 0));
        var coinPanel = run.World.FindObjectOfType<UiCanvas_CoinPanel>(includeInactive: true)!;
        Assert.True(coinPanel.IsShown);
        Assert.False(notice.ActiveSelf, "the build's coin panel answers, not the notice");
        // The panel's button leaves house mode and loads the first numbered level, so the player
        // can go and earn coins.
        driver.Tap(coinPanel.BtnGo!);
        run.Seconds(1f);
        Assert.False(GameManager.isSpookyHouseMode);
        Assert.Equal("Levels/Level_001", GameManager.Existing!.currentLevelPath);
    }

    [Fact]
    public void InABuildWithoutTheCoinPanelANoticeSaysTheCoinsAreShort()
    {
        // Works on a copy of the content with the coin panel's entry taken out of the gameplay
        // scene. The text has to match that entry exactly, so a change to its spacing or path in
        // the scene must be repeated here.
        using var content = new Content.ContentCopy().Replace("Scenes/Gameplay", "{ \"prefab\": \"Prefabs/UI/Publisher/CoinPanel\" },", "");
        using var run = new MenuRun(contentRoot: content.Root);
        run.Prefs.SetInt(PrefsKeys.CurrentCoins, 5);
        // Enters by a direct call because EnterHouse builds its own run on the shipped content,
        // which still has the panel.
        run.Menu.GoToSpookyHouse();
        run.Seconds(1.5f);
        var notice = GameManager.Existing!.funHouseUIController!.notEnoughCoinsNotice!;
        // Buys directly on the set, so neither the ghost's position nor the button plays a part in
        // which message appears.
        Set("Piano").UpgradeCurrentSet();
        Assert.True(notice.ActiveSelf);
        Assert.Equal(5, run.Prefs.GetInt(PrefsKeys.CurrentCoins, 0));
        // The notice takes itself away, and three seconds is the longest it may stay.
        run.Seconds(3f);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void HSwitchesTheDesignModeOnThenOffAndTheDecorateButtonToo()
    {
        using var run = EnterHouse();
        var driver = new ScreenDriver(run.World);
        var rug = Set("Rug");
        // The flag is false on entry although the panels already show. The first H therefore sets
        // the flag and leaves the panels on, and the second hides them.
        Assert.False(House.isOnDesignMode);
        driver.Key(KeyCode.H);
        Assert.True(House.isOnDesignMode);
        Assert.True(rug.selfUIPanel!.GameObject.ActiveSelf);
        driver.Key(KeyCode.H);
        Assert.False(rug.selfUIPanel.GameObject.ActiveSelf);

        var ui = GameManager.Existing!.funHouseUIController!;
        // The decorate button keeps its own on-off state, which H does not change. Its first tap
        // here leaves the hidden panels hidden and takes the balance away, and the second brings
        // both back.
        driver.Tap(ui.upgradeButton!.GetComponent<Button>()!); // decorate off (the house opens decorating), the balance with it
        Assert.False(rug.selfUIPanel.GameObject.ActiveSelf);
        Assert.False(GameManager.Existing!.currenciesManager!.currentCoinsText!.Transform.Parent!.GameObject.ActiveSelf);
        driver.Tap(ui.upgradeButton.GetComponent<Button>()!); // and on again
        Assert.True(rug.selfUIPanel.GameObject.ActiveSelf);
        Assert.True(GameManager.Existing.currenciesManager!.currentCoinsText!.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void SetsUnderAnInactivePartOfTheHouseStillGetTheirPanelsSwitched()
    {
        // Built by hand and not from the shipped house, so that a set can sit under a parent that
        // is switched off.
        using var hub = new HubWorld(new HubOptions { GhostAt = null });
        var house = hub.Level.GameObject.AddComponent<HouseManager>();
        var attic = hub.World.CreateDetached("Attic");
        attic.SetActive(false);
        attic.Transform.SetParent(hub.Level.Transform);
        var go = hub.World.CreateDetached("Trunk");
        go.Transform.SetParent(attic.Transform);
        var set = go.AddComponent<UpgradeableSet>();
        set.setID = "trunk";
        var stage = hub.World.CreateDetached("Stage0");
        stage.Transform.SetParent(go.Transform);
        set.upgradeLevels.Add(stage);
        var panel = hub.World.CreateDetached("Panel");
        panel.Transform.SetParent(go.Transform);
        panel.AddComponent<SetUIPanel>();
        // The panel starts off, so finding it on afterwards must be the work of EnableDesignMode.
        panel.SetActive(false);

        house.EnableDesignMode(true);
        // ActiveSelf is read because the attic is inactive: the panel would count as inactive in
        // the hierarchy whatever its own switch says.
        Assert.True(panel.ActiveSelf);
        house.EnableDesignMode(false);
        Assert.False(panel.ActiveSelf);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("home")]
    public void ThePauseOrTheHomeButtonLeadBackToTheMenu(string way)
    {
        using var run = EnterHouse();
        var driver = new ScreenDriver(run.World);
        if (way == "pause")
        {
            // Escape opens the pause menu, whose menu button then leads out. The other way uses
            // the house's own Home button and opens no pause menu.
            driver.Escape();
            driver.Tap(run.World.FindObjectOfType<PauseMenu>()!.menuButton!);
        }
        else
        {
            // Found by its name under the main panel, so renaming that object breaks this case.
            driver.Tap(GameManager.Existing!.funHouseUIController!.mainPanel!.Transform.Find("Home")!.GetComponent<Button>()!);
        }
        run.Frames(2);
        Assert.Equal(GameManager.MenuScene, run.ActiveScene);
        // A visit to the house must not move the player on through the numbered levels.
        Assert.Equal(0, run.Prefs.GetInt(PrefsKeys.CurrentLevelIndex, 0));
    }

    [Fact]
    public void PlayLevelsLeavesTheHouseForTheNumberedLevels()
    {
        using var run = EnterHouse();
        new ScreenDriver(run.World).Tap(GameManager.Existing!.funHouseUIController!.playButton!.GetComponent<Button>()!);
        run.Frames(3);
        Assert.False(GameManager.isSpookyHouseMode);
        Assert.Equal("Levels/Level_001", GameManager.Existing!.currentLevelPath);
        // The reverse of the state on entry: the result screens are back and the house's screen is
        // off.
        Assert.True(GameManager.Existing.resultsController!.GameObject.ActiveSelf);
        Assert.False(GameManager.Existing.funHouseUIController!.GameObject.ActiveSelf);
    }

    [Fact]
    public void EveryEntryAsksForTheBannerAndAnInterstitial()
    {
        // Does not use EnterHouse, since the recording channel must be in place before the house
        // is entered or the calls made on entry would be missed.
        using var run = new MenuRun();
        var (_, channel) = run.World.WithRecordingChannel();
        run.Menu.GoToSpookyHouse();
        run.Seconds(2f);
        Assert.Contains("ShowBanner:0", channel.Calls);
        // Exactly one interstitial for one entry, so a second request would fail as well as none.
        Assert.Equal(1, channel.Count("ShowInters"));
    }

    [Fact]
    public void ThePartySwitchSetsTheGuestsDancingAndBackToIdle()
    {
        using var run = EnterHouse();
        var guests = House.GetComponentInChildren<DemoController>()!;
        var animators = guests.characters!.GetComponentsInChildren<Animator>();
        // A check over an empty list passes, so this one makes sure that there are guests to
        // check.
        Assert.NotEmpty(animators);
        Assert.All(animators, a => Assert.True(a.GetBool(DemoController.IdleParameter)));
        var party = run.World.Find("PartyCanvas")!.GetComponentInChildren<Toggle>()!;
        new ScreenDriver(run.World).Tap(party);
        Assert.All(animators, a => Assert.False(a.GetBool(DemoController.IdleParameter)));
        // The idle flag changes at once, but the animators need time to move into the Dance state
        // before its name can be read.
        run.Seconds(0.5f);
        Assert.All(animators, a => Assert.Equal("Dance", a.GetCurrentAnimatorStateInfo(0).Name));
        // Calls the handler directly with false, the value that stands for the party being off, so
        // every guest's idle flag must be true again.
        guests.toggleChange(false);
        Assert.All(animators, a => Assert.True(a.GetBool(DemoController.IdleParameter)));
    }
}
