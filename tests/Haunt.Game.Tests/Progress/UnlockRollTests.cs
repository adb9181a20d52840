/*
 * Follows the random unlock from the press to the closed panel. Shop.UnlockRandomItem takes 50
 * coins and picks the prize at once, while the roll runs on for 1.8 s and the burst for another
 * 0.2 s. Until both are over the panel refuses to close, so tests that go on to another roll wait
 * 2.2 s and call ClosePanel first. Locked takes a snapshot of the ids still to be won, and
 * comparing snapshots shows what a roll changed.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Progress;

/// <summary>The random unlock: what it costs, what it can give, its slot-machine roll and its panel.</summary>
public class UnlockRollTests
{
    /// <summary>
    /// Builds a new set on each call, so one taken earlier does not change when a skin is unlocked
    /// later.
    /// </summary>
    private static HashSet<string> Locked(ShopRun run) => run.Catalogue.Where(s => !s.isUnlocked).Select(s => s.itemID).ToHashSet();

    [Fact]
    public void FiftyCoinsBuyOneRollThatWinsASkinThatWasLocked()
    {
        using var run = new ShopRun(coins: 50);
        run.Open();
        // Taken before the tap, because the prize has to be judged against what was locked before
        // the roll.
        var lockedBefore = Locked(run);
        run.Driver.Tap(run.Shop.unlockButton!);

        // The price is gone and the prize is known straight after the press, before any of the
        // roll has played.
        Assert.Equal(0, run.Coins);
        var prize = run.Roll.prize!;
        Assert.Contains(prize.itemID, lockedBefore);
        run.Seconds(2.5f);
        Assert.Equal(lockedBefore.Count - 1, Locked(run).Count);
        Assert.Equal(SlotState.Unlocked, run.Slot(prize.itemID).currentState);
        Assert.Equal(PrefsKeys.DefaultSkin, run.WornSkin); // won, not worn
        // Matches the text without spaces, so it also relies on the file being written in compact
        // form.
        Assert.Contains($"\"itemID\":\"{prize.itemID}\"", File.ReadAllText(run.SkinsFile));
    }

    [Fact]
    public void RollingUntilEverythingIsOwnedWinsEachLockedSkinOnceAndNeverAnOwnedOne()
    {
        // 1000 coins cover 20 rolls, more than the 13 needed, so the loop ends for want of locked
        // skins and not of coins: 1000 - 650 = 350 remain.
        using var run = new ShopRun(coins: 50 * 20);
        run.Open();
        var won = new List<string>();
        while (Locked(run).Count > 0)
        {
            var before = Locked(run);
            run.Shop.UnlockRandomItem();
            Assert.Contains(run.Roll.prize!.itemID, before);
            won.Add(run.Roll.prize.itemID);
            // ClosePanel is refused while the sequence runs, so a shorter wait would leave the
            // panel open and the next roll blocked.
            run.Seconds(2.2f);
            run.Roll.ClosePanel();
        }
        Assert.Equal(won.Distinct().Count(), won.Count);
        Assert.Equal(13, won.Count); // fourteen skins outside the United States, one owned from the start
        Assert.Equal(50 * 20 - 13 * 50, run.Coins);
    }

    [Fact]
    public void TheRollFlashesForOnePointEightSecondsAndThePanelStaysUntilTheBurstHasGrown()
    {
        using var run = new ShopRun(coins: 60);
        run.Open();
        run.Shop.UnlockRandomItem();
        var roll = run.Roll;
        var frame = roll.unlockSlot!;
        var frameAtStart = frame.sprite;
        Assert.True(roll.GameObject.ActiveSelf);

        run.Seconds(1.0f);
        var flashed = roll.unlockingIcon!.sprite;
        run.Seconds(0.2f);
        roll.ClosePanel(); // mid-roll: refused
        Assert.True(roll.GameObject.ActiveSelf);
        Assert.Contains(flashed, roll.possibleIcons);
        // The frame must not light up before the prize shows, 1.2 s into the roll.
        Assert.Equal(frameAtStart, frame.sprite);

        run.Seconds(0.65f); // 1.85 s: the prize shows, the frame lights, the burst grows for 0.2 s
        Assert.Equal(roll.prize!.Icon, roll.unlockingIcon.sprite);
        Assert.Equal(roll.unlockedColorSprite, frame.sprite);
        Assert.True(roll.unlockingSequence);
        run.Driver.Escape(); // the back key is refused too while it grows
        Assert.True(roll.GameObject.ActiveSelf);

        // Now at 2.1 s, past the 1.8 + 0.2 s of the whole sequence, so closing is allowed.
        run.Seconds(0.25f);
        Assert.False(roll.unlockingSequence);
        Assert.Equal(new Vector3(UnlockPanelController.FxWonScale), roll.unlockFX!.LocalScale);
        run.Driver.Tap(roll.Transform.Find("CloseButton")!.GetComponent<Button>()!);
        Assert.False(roll.GameObject.ActiveSelf);
        // Closing puts the burst and the frame back as they were, so the next roll starts from the
        // same look.
        Assert.Equal(new Vector3(UnlockPanelController.FxRestScale), roll.unlockFX.LocalScale);
        Assert.Equal(frameAtStart, frame.sprite);
    }

    [Fact]
    public void BelowFiftyCoinsTheUnlockDoesNothing()
    {
        using var run = new ShopRun(coins: 49);
        run.Open();
        Assert.False(run.Shop.unlockButton!.interactable);
        // Calls the method directly, past the disabled button, to show that it checks the price
        // itself.
        run.Shop.UnlockRandomItem();
        Assert.Equal(49, run.Coins);
        Assert.False(run.Roll.GameObject.ActiveSelf);
        Assert.Equal(13, Locked(run).Count);
    }

    [Fact]
    public void APressDuringTheRollBuysNoSecondOne()
    {
        // Enough for four rolls, so the second press can only be refused because one is running.
        using var run = new ShopRun(coins: 200);
        run.Open();
        run.Shop.UnlockRandomItem();
        run.Seconds(0.5f);
        run.Shop.UnlockRandomItem();
        Assert.Equal(150, run.Coins);
        run.Seconds(2f);
        Assert.Equal(12, Locked(run).Count);
    }

    [Fact]
    public void WithEverySkinOwnedAPressOfTheUnlockKeepsTheCoinsAndSaysSoInsteadOfRolling()
    {
        using var run = new ShopRun(coins: 80);
        // Done before Open, so the slots are already owned when the shop shows them.
        foreach (var s in run.Catalogue) s.isUnlocked = true;
        run.Open();
        var notice = run.Shop.allUnlockedNotice!;

        // With 80 coins the button is still clickable, so the press gets through and must be
        // answered by the notice.
        run.Driver.Tap(run.Shop.unlockButton!);
        Assert.Equal(80, run.Coins);
        Assert.False(run.Roll.GameObject.ActiveSelf);
        Assert.False(run.Roll.unlockingSequence);
        Assert.True(notice.ActiveSelf);
        run.Seconds(3f);
        Assert.False(notice.ActiveSelf);
        Assert.False(run.Roll.UnlockRandomItem(), "the roll itself refuses: there is nothing to draw from");
        Assert.False(run.Roll.GameObject.ActiveSelf);
    }

    [Fact]
    public void OnceTheLastLockedSkinIsWonTheNextPressOnlySaysSo()
    {
        using var run = new ShopRun(coins: 120);
        foreach (var s in run.Catalogue) s.isUnlocked = true;
        // With one locked skin left the draw has a single possible outcome, which makes the prize
        // predictable.
        run.Catalogue[^1].isUnlocked = false;
        run.Open();
        run.Shop.UnlockRandomItem();
        Assert.Equal(run.Catalogue[^1], run.Roll.prize);
        run.Seconds(2.2f);
        run.Roll.ClosePanel();
        run.Shop.UnlockRandomItem();
        // 120 - 50 = 70 would pay for another roll, so the second press was turned down for lack
        // of skins.
        Assert.Equal(70, run.Coins);
        Assert.True(run.Shop.allUnlockedNotice!.ActiveSelf);
    }
}
