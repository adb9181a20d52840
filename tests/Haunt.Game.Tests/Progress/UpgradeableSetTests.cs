/*
 * Tests sets of furniture-like stages that are bought step by step in the hub. SetWorld builds a
 * hub with coins and a camera, and AddSet puts a set together detached, then wakes it by attaching
 * it to the level; a frame has to run before its stages and panel are looked at. UpgradeCurrentSet
 * takes the price, raises the set's own saved level and the shared total, and switches stages. The
 * later tests move the ghost to make the panel's floating button grow, shrink and take a tap.
 */
using System.Numerics;
using Haunt.Engine;
using Haunt.Game.Tests.Publisher;

namespace Haunt.Game.Tests.Progress;

/// <summary>Upgradeable sets: their stages, what a purchase costs and keeps, and their panel.</summary>
public class UpgradeableSetTests
{
    /// <summary>The hub with a coin counter, a camera and the coins given; sets are added with <see cref="AddSet"/>.</summary>
    private sealed class SetWorld : IDisposable
    {
        /// <summary>
        /// Passing the same preferences to a second SetWorld acts as a restart: saved levels carry
        /// over, while the coins are overwritten with the number given.
        /// </summary>
        public SetWorld(int coins, IPreferences? prefs = null)
        {
            // The ghost starts about 28 units from the origin, far beyond the three at which a
            // set's button pops up, so tests that ignore the button are not disturbed by it.
            Hub = new HubWorld(new HubOptions { Prefs = prefs ?? new MemoryPreferences(), GhostAt = new Vector3(20, 0, 20) });
            var counter = Hub.World.CreateObject("Currencies");
            Hub.Game.currenciesManager = counter.AddComponent<CurrenciesManager>();
            var cam = Hub.World.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 13.5f, -8.2f);
            cam.Transform.Rotation = QuaternionX.Euler(55, 0, 0);
            cam.AddComponent<Camera>();
            Hub.Prefs.SetInt(PrefsKeys.CurrentCoins, coins);
            this.Frames(1);
        }

        public HubWorld Hub { get; }
        public GameWorld World => Hub.World;
        public int Coins => Hub.Prefs.GetInt(PrefsKeys.CurrentCoins, 0);
        public void Frames(int n) => HeadlessRunner.RunFrames(World, n);

        /// <summary>A set of <paramref name="stages"/> stages and a floating panel, woken in the level.</summary>
        public UpgradeableSet AddSet(string id, int stages, int price, Action<UpgradeableSet>? setUp = null)
        {
            // Everything stays detached until the last step. The id, price, stages and panel must
            // be in place when the set wakes, since that is when it can read its saved level and
            // choose what to show.
            var go = World.CreateDetached(id);
            var set = go.AddComponent<UpgradeableSet>();
            set.setID = id;
            set.price = price;
            for (var i = 0; i < stages; i++)
            {
                var stage = World.CreateDetached("Stage" + i);
                stage.Transform.SetParent(go.Transform);
                // An uneven scale, so that a pop-in ending at 1, 1, 1 instead of the stage's own
                // size would be noticed.
                stage.Transform.LocalScale = new Vector3(2, 1, 2);
                set.upgradeLevels.Add(stage);
            }
            var panel = World.CreateDetached("UpgradePanel");
            panel.Transform.SetParent(go.Transform);
            panel.Transform.LocalPosition = new Vector3(0, 2, 0);
            var ui = panel.AddComponent<SetUIPanel>();
            var screen = World.CreateDetached("Screen");
            screen.Transform.SetParent(panel.Transform);
            screen.AddComponent<Canvas>();
            screen.AddComponent<CanvasScaler>();
            ui.upgradeButtonPrefab = ButtonTemplate();
            // The last chance to change the set before it wakes; a flag or effect added here is
            // there from the start.
            setUp?.Invoke(set);
            go.Transform.SetParent(Hub.Level.Transform);
            return set;
        }

        /// <summary>
        /// The label needs a Text below the button, because the price is shown there. The template
        /// stays detached and serves as the prefab for the panel's button.
        /// </summary>
        private Button ButtonTemplate()
        {
            var b = World.CreateDetached("UpgradeButton");
            b.AddComponent<RectTransform>().sizeDelta = new Vector2(190, 84);
            b.AddComponent<Image>();
            var button = b.AddComponent<Button>();
            var label = World.CreateDetached("Price");
            label.Transform.SetParent(b.Transform);
            label.AddComponent<RectTransform>();
            label.AddComponent<Text>();
            return button;
        }

        public void Dispose() => Hub.Dispose();
    }

    /// <summary>
    /// One flag per stage in purchase order, so [false, true, false] means that just the second
    /// stage is visible.
    /// </summary>
    private static bool[] Shown(UpgradeableSet set) => set.upgradeLevels.Select(s => s.ActiveSelf).ToArray();

    [Fact]
    public void AOneStageSetIsHiddenUntilItsOnePurchaseThenItStaysAndItsPanelGoes()
    {
        using var w = new SetWorld(coins: 100);
        var set = w.AddSet("chandelier", stages: 1, price: 40);
        w.Frames(1);
        // A single stage is itself the purchase, so at level 0 nothing shows and the set is
        // complete at level 1. With three stages the first shows for free and two purchases
        // complete it, at level 2.
        Assert.Equal([false], Shown(set));
        Assert.True(set.selfUIPanel!.GameObject.ActiveSelf);
        Assert.True(set.selfUIPanel.shouldShow);
        Assert.Equal("40", set.selfUIPanel.upgradeButton!.GetComponentInChildren<Text>(includeInactive: true)!.text);

        set.UpgradeCurrentSet();
        Assert.Equal([true], Shown(set));
        // The fallback of -1 tells a level that was never saved from a saved 0.
        Assert.Equal(1, w.Hub.Prefs.GetInt("SavedSet_chandelier", -1));
        Assert.Equal(60, w.Coins);
        Assert.Equal(1, w.Hub.Prefs.GetInt(PrefsKeys.TotalUpgrades, 0));
        Assert.False(set.selfUIPanel.GameObject.ActiveSelf);
        Assert.False(set.selfUIPanel.shouldShow);

        // It pops in from nothing to its own size in a quarter of a second.
        var stage = set.upgradeLevels[0].Transform;
        // Read before another frame runs: the stage is active at once but starts at zero size.
        Assert.Equal(Vector3.Zero, stage.LocalScale);
        HeadlessRunner.RunSeconds(w.World, 0.3f);
        Assert.Equal(new Vector3(2, 1, 2), stage.LocalScale);

        // The 60 coins left would cover the price of 40, so it is the missing next stage that
        // stops this purchase.
        set.UpgradeCurrentSet(); // nothing left to buy: no coins go
        Assert.Equal(60, w.Coins);
        Assert.Equal(1, w.Hub.Prefs.GetInt("SavedSet_chandelier", -1));
    }

    [Fact]
    public void AThreeStageSetShowsOneStageAtATimeAndRestartsOnItsLastWithThePanelHidden()
    {
        var prefs = new MemoryPreferences();
        // The first world is disposed before the second starts, so what carries over is the
        // preferences.
        using (var w = new SetWorld(coins: 100, prefs))
        {
            var set = w.AddSet("sofa", stages: 3, price: 20);
            w.Frames(1);
            Assert.Equal([true, false, false], Shown(set));
            set.UpgradeCurrentSet();
            Assert.Equal([false, true, false], Shown(set));
            Assert.True(set.selfUIPanel!.GameObject.ActiveSelf);
            set.UpgradeCurrentSet();
            Assert.Equal([false, false, true], Shown(set));
            Assert.False(set.selfUIPanel.GameObject.ActiveSelf);
            // Two purchases at 20 each: 100 - 40 = 60.
            Assert.Equal(60, w.Coins);
            Assert.Equal(2, prefs.GetInt("SavedSet_sofa"));
        }
        // With 60 coins another stage would be affordable, so the panel is hidden because of the
        // saved level, not the price.
        using (var again = new SetWorld(coins: 60, prefs))
        {
            var set = again.AddSet("sofa", stages: 3, price: 20);
            again.Frames(1);
            Assert.Equal([false, false, true], Shown(set));
            Assert.False(set.selfUIPanel!.GameObject.ActiveSelf);
            Assert.False(set.selfUIPanel.shouldShow);
            // A set that wakes complete has no button at all, so code using upgradeButton must
            // allow for null.
            Assert.Null(set.selfUIPanel.upgradeButton);
            set.ShowUIIfNeeded(true); // design mode on again: still nothing to offer
            Assert.False(set.selfUIPanel.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void ShortOfThePriceNothingIsDeductedAndTheCoinPanelIsAskedFor()
    {
        // One coin short of the price, the closest case that must still be refused.
        using var w = new SetWorld(coins: 29);
        var set = w.AddSet("piano", stages: 1, price: 30);
        w.Frames(1);
        // Must listen before the purchase is tried, because the request is sent during that call.
        var coinPanel = RecordingListener.On(ClientEventType.OpenCoinPanel);
        set.UpgradeCurrentSet();
        Assert.Equal(29, w.Coins);
        Assert.Equal(0, w.Hub.Prefs.GetInt("SavedSet_piano", 0));
        Assert.Equal(0, w.Hub.Prefs.GetInt(PrefsKeys.TotalUpgrades, 0));
        Assert.Equal([false], Shown(set));
        Assert.Equal([ClientEventType.OpenCoinPanel], coinPanel.Types);
        Assert.Equal(1, w.Hub.LogCount("弹出金币不足面板！"));
        // The event manager is reached through a static instance, so a listener left behind could
        // hear events from later tests.
        EventManager.Instance.UnRegisterClientEventListener(ClientEventType.OpenCoinPanel, coinPanel);
    }

    [Fact]
    public void TwoSetsKeepTheirOwnLevelsAndTheTotalCountsBoth()
    {
        using var w = new SetWorld(coins: 100);
        var sofa = w.AddSet("sofa", 3, 10);
        var shelf = w.AddSet("bookshelf", 3, 10);
        w.Frames(1);
        sofa.UpgradeCurrentSet();
        sofa.UpgradeCurrentSet();
        shelf.UpgradeCurrentSet();
        // Levels are saved under each set's own id, while the total is one shared number: 2 + 1 =
        // 3 purchases, and 100 - 30 = 70 coins.
        Assert.Equal(2, sofa.currentLevel);
        Assert.Equal(1, shelf.currentLevel);
        Assert.Equal([false, true, false], Shown(shelf));
        Assert.Equal(3, w.Hub.Prefs.GetInt(PrefsKeys.TotalUpgrades, 0));
        Assert.Equal(70, w.Coins);
    }

    [Fact]
    public void ANewStagePlaysTheSetsEffectUnlessItSkipsThePopIn()
    {
        using var w = new SetWorld(coins: 100);
        // With ignoreScaleFX the new stage stands at full size at once, where the other set's
        // stage starts from zero.
        var plain = w.AddSet("plain", 2, 10, s => s.ignoreScaleFX = true);
        var sparkly = w.AddSet("sparkly", 2, 10, s =>
        {
            var fx = w.World.CreateDetached("Dust");
            fx.Transform.SetParent(s.Transform);
            var ps = fx.AddComponent<ParticleSystem>();
            // Without this the effect could already be running when the set wakes, and isPlaying
            // would prove nothing about the purchase.
            ps.playOnAwake = false;
            ps.looping = false;
        });
        w.Frames(1);
        plain.UpgradeCurrentSet();
        sparkly.UpgradeCurrentSet();
        Assert.Equal(new Vector3(2, 1, 2), plain.upgradeLevels[1].Transform.LocalScale);
        Assert.Equal(Vector3.Zero, sparkly.upgradeLevels[1].Transform.LocalScale);
        Assert.True(sparkly.GetComponentInChildren<ParticleSystem>()!.isPlaying);
    }

    /// <summary>
    /// Height is ignored: at 8 units up and 2.9 across the button still shows, although the
    /// straight distance is about 8.5. At 3.2 across it does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.9f, true)]
    [InlineData(8f, 2.9f, true)]   // far below or above: only the distance across the floor counts
    [InlineData(0f, 3.2f, false)]
    public void TheFloatingButtonPopsUpWhileTheGhostIsWithinThreeUnitsAcrossTheFloor(float height, float across, bool shown)
    {
        using var w = new SetWorld(coins: 100);
        var set = w.AddSet("rug", 1, 25);
        w.Frames(1);
        var ghost = w.Hub.Ghost;
        // The body and the transform are moved together, so neither is left at the old place to
        // pull the ghost back.
        ghost.rb!.Position = new Vector3(across, height, 0);
        ghost.Transform.Position = ghost.rb.Position;
        // Leaves time for the button to finish growing, so its scale can be compared with a full
        // 1.
        HeadlessRunner.RunSeconds(w.World, 0.5f);
        var button = set.selfUIPanel!.upgradeButton!;
        Assert.Equal(shown, button.GameObject.ActiveSelf);
        Assert.Equal(shown ? 1f : 0f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void AScaleTweenOfTheButtonRunsToItsEndBeforeTheNextStartsAndATapBuys()
    {
        using var w = new SetWorld(coins: 100);
        var set = w.AddSet("rug", 1, 25);
        w.Frames(1);
        var ghost = w.Hub.Ghost;
        // Places the ghost on the x axis, so x is its distance across the floor from the set.
        void Put(float x)
        {
            ghost.rb!.Position = new Vector3(x, 0, 0);
            ghost.Transform.Position = ghost.rb.Position;
        }
        Put(1f);
        // Two frames are enough to start the growth but not to finish it, which the range check
        // below confirms.
        w.Frames(2);
        var button = set.selfUIPanel!.upgradeButton!;
        Put(10f); // gone again while the button is still growing
        // Read before a frame runs, so it is the size at the moment the ghost left.
        var whenLeft = button.Transform.LocalScale.X;
        w.Frames(3);
        Assert.InRange(whenLeft, 0.01f, 0.9f);
        // Turning round at once would make the button smaller than whenLeft after these three
        // frames.
        Assert.True(button.Transform.LocalScale.X > whenLeft, "the growth goes on to its end before the shrink starts");
        // Covers the rest of the growth and the whole shrink, after which the button is switched
        // off.
        HeadlessRunner.RunSeconds(w.World, 0.5f);
        Assert.False(button.GameObject.ActiveSelf);

        Put(0.5f);
        // The button has to be back and grown before it can be tapped; the tap then buys the one
        // stage for 25, leaving 75.
        HeadlessRunner.RunSeconds(w.World, 0.4f);
        new ScreenDriver(w.World).Tap(button);
        Assert.Equal(75, w.Coins);
        Assert.Equal(1, set.currentLevel);
    }
}
