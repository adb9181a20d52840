/*
 * Drives the menu's skin shop through ShopRun, mostly with simulated taps, and reads the results
 * from the slots, the preferences, the display ghost and the skins file. Slots share their records
 * with the holder's catalogue, so a test can make a skin owned by setting isUnlocked there. Pages
 * are built at the first Open, so a made-up catalogue has to be swapped in before it. Slides and
 * typed text take time, which is why the tests let some run before they look.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.Progress;

/// <summary>The skin shop of the menu: its pages, trying skins on and wearing them, the video bonus.</summary>
public class SkinShopTests
{
    /// <summary>
    /// Full pages come first and the remainder goes last: 13 skins give 6, 6 and 1, while 12 give
    /// two full pages and no empty third.
    /// </summary>
    [Theory]
    [InlineData(13, new[] { 6, 6, 1 })]
    [InlineData(12, new[] { 6, 6 })]
    [InlineData(7, new[] { 6, 1 })]
    [InlineData(1, new[] { 1 })]
    public void TheCatalogueIsLaidOutOnPagesOfSixInShopOrder(int skins, int[] pages)
    {
        using var run = new ShopRun();
        var catalogue = ShopRun.MadeUpCatalogue(skins);
        // Has to come before Open, since the pages are filled then and are not made again.
        run.Data.skinsList = catalogue;
        run.Open();

        var container = run.Shop.magneticContainer!;
        Assert.Equal(pages, Enumerable.Range(0, container.ChildCount).Select(i => container.GetChild(i).GetComponentsInChildren<ShopSlot>().Length));
        Assert.Equal(catalogue.Select(s => s.itemID), run.Shop.allitems.Select(s => s.relatedData!.itemID));
        Assert.Same(catalogue, run.Shop.skinsDataList); // the very records of the holder, not copies

        // Pages are made once: closing and opening again adds none.
        run.Shop.CloseShop();
        run.Seconds(0.5f);
        run.Open();
        Assert.Equal(pages.Length, container.ChildCount);
    }

    [Fact]
    public void TheShippedCatalogueFillsThreePagesWhereverItIsOpened()
    {
        foreach (var region in new[] { "CN", "US" })
        {
            using var run = new ShopRun(region: region);
            run.Open();
            // Outside the United States there are 14 skins, so 6 + 6 + 2. With patriot added the
            // US shop must still stay within 18 to keep three pages.
            Assert.Equal(3, run.Shop.magneticContainer!.ChildCount);
            Assert.Equal(region == "US", run.Shop.allitems.Any(s => s.relatedData!.itemID == "patriot"));
        }
    }

    [Fact]
    public void ALockedSkinIsOnlyTriedOnAndAnOwnedOneIsWornAtOnce()
    {
        using var run = new ShopRun();
        run.Open();
        var title = run.Shop.skinTittle!;
        var preview = run.Shop.previewLabel!;

        // Trying on a locked skin changes the display ghost, title and preview label, but leaves
        // the stored skin alone.
        run.Press("witch_hat");
        Assert.Equal(SlotState.Locked, run.Slot("witch_hat").currentState);
        Assert.Equal(PrefsKeys.DefaultSkin, run.WornSkin);
        Assert.True(preview.GameObject.ActiveSelf);
        Assert.Equal("WitchHat", run.DisplayedModel);
        run.Seconds(0.3f);
        Assert.Equal("女巫帽", title.text); // typed out in a quarter of a second

        // Makes the crown owned without a roll; the slot sees it at once because it holds this
        // same record.
        run.Catalogue.Single(s => s.itemID == "crown").isUnlocked = true;
        run.Press("crown");
        Assert.Equal("crown", run.WornSkin);
        Assert.False(preview.GameObject.ActiveSelf);
        Assert.Equal("Crown", run.DisplayedModel);
        Assert.True(run.Slot("crown").wornMark!.ActiveSelf);
        // The mark has to leave the old slot as well as appear on the new one, or two skins would
        // look worn.
        Assert.False(run.Slot("classic").wornMark!.ActiveSelf);

        // Classic has no accessory: pressing it leaves the display ghost bare.
        run.Press("classic");
        Assert.Null(run.DisplayedModel);
        Assert.Equal("classic", run.WornSkin);
    }

    [Fact]
    public void ClosingSlidesThePanelAwaySavesTheCatalogueAndTheDisplayGhostKeepsTheLastTry()
    {
        using var run = new ShopRun();
        var ghost = run.Shop.spooky!;
        // Read before Open, which moves the ghost to its place in the shop; closing must bring it
        // back here.
        var restingAt = ghost.Position;
        run.Open();
        Assert.Equal(run.Shop.spookyShopPosition!.Position, ghost.Position);
        Assert.False(run.Shop.deactivateObject!.ActiveSelf, "the main panel is away while the shop is open");
        Assert.Equal(ShopManager.PanelShownY, run.Shop.mainPanel!.anchoredPosition.Y, 2);

        run.Press("pumpkin");
        run.Shop.CloseShop();
        // The panel is switched off at the end of its slide, so the checks wait for that.
        run.Seconds(0.5f);
        Assert.False(run.Shop.mainPanel.GameObject.ActiveSelf);
        Assert.True(run.Shop.deactivateObject.ActiveSelf);
        Assert.Equal(restingAt, ghost.Position);
        Assert.False(run.Shop.previewLabel!.GameObject.ActiveSelf);
        // The ghost on display and the stored skin may differ after closing: the pumpkin was only
        // tried on.
        Assert.Equal("Pumpkin", run.DisplayedModel);
        Assert.Equal(PrefsKeys.DefaultSkin, run.WornSkin);
        // Nothing was unlocked in this test, so the file does not depend on a purchase.
        Assert.True(File.Exists(run.SkinsFile));
    }

    [Fact]
    public void EscapeClosesTheShop()
    {
        using var run = new ShopRun();
        run.Open();
        run.Driver.Escape();
        run.Seconds(0.5f);
        Assert.False(run.Shop.mainPanel!.GameObject.ActiveSelf);
        // The same key press must not reach the main menu too and raise its quit prompt.
        Assert.False(run.World.FindObjectOfType<MainMenuManager>()!.quitPrompt!.ActiveSelf, "one Escape is one step back");
    }

    /// <summary>
    /// The unlock costs 50: 30 + 25 = 55 frees the button, 10 + 25 = 35 does not, and an unwatched
    /// video leaves 30.
    /// </summary>
    [Theory]
    [InlineData(30, true, 55, true)]
    [InlineData(10, true, 35, false)]
    [InlineData(30, false, 30, false)]
    public void AWatchedVideoPaysTwentyFiveAndFreesTheUnlockOnceItIsAffordable(int coins, bool watched, int after, bool unlockClickable)
    {
        using var run = new ShopRun(coins);
        run.Open();
        Assert.False(run.Shop.unlockButton!.interactable, "below 50 coins the unlock is not offered");

        run.Driver.Tap(run.Shop.bonusButton!);
        var video = run.World.FindObjectOfType<UiCanvas_RewardVideo>(includeInactive: true)!;
        Assert.True(video.IsShown);
        if (watched) run.Driver.Tap(video.BtnClose!); // closing the simulated video counts as watched
        else run.Driver.Escape();                     // Escape counts as not watched

        Assert.Equal(after, run.Coins);
        Assert.Equal(unlockClickable, run.Shop.unlockButton.interactable);
        // The counter on screen must follow the stored coins without the shop being opened again.
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Shop.currencies!.currentCoinsText!.text);
    }

    [Fact]
    public void AVideoWatchedWhileTheMenuGoesStillPays()
    {
        using var run = new ShopRun(30);
        run.Open();
        run.Shop.OnBonusButtonPress();
        run.World.Scenes.LoadSceneNow(GameManager.GameplayScene);
        run.Frames(2);
        // The result arrives two frames after the gameplay scene has replaced the menu, so paying
        // 30 + 25 = 55 cannot depend on the shop still being there.
        ChannelSdkInterface.Instance.DeliverVideoResult("1");
        Assert.Equal(55, run.Coins);
    }
}
