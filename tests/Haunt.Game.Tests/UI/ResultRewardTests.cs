using System.Globalization;
using Haunt.Engine;

namespace Haunt.Game.Tests.UI;

/// <summary>
/// What the result screens pay, as the player earns it: by clicking the buttons, watching the coins fly
/// and the multiplier bar, and pressing on while a payout is under way.
/// </summary>
public class ResultRewardTests
{
    private const int PickedUp = 5;

    private static ResultScreenRun Ended(bool won)
    {
        var run = new ResultScreenRun();
        run.Currencies.coinsThisLevel = PickedUp;
        run.Game.EndLevel(won);
        run.Seconds(1f);
        Assert.True((won ? (Component)run.Win : run.Lose).GameObject.ActiveSelf);
        return run;
    }

    /// <summary>Each button, clicked where it stands, leads to its reward (a video answered "1" where one is asked for).</summary>
    [Theory]
    [InlineData(true, "next", PickedUp, 1, GameManager.GameplayScene)]
    [InlineData(true, "multiply", -1, 1, GameManager.GameplayScene)] // -1: the picked-up coins times the multiplier
    [InlineData(true, "home", 0, 1, GameManager.MenuScene)]
    [InlineData(false, "retry", ResultScreenHelpers.VideoBonusCoins, 0, GameManager.GameplayScene)]
    [InlineData(false, "skip", 0, 1, GameManager.GameplayScene)]
    [InlineData(false, "home", 0, 0, GameManager.MenuScene)]
    public void EveryResultButtonClickedLikeAPlayerPaysItsReward(bool won, string button, int coins, int levelIndex, int scene)
    {
        using var run = Ended(won);
        var driver = new ScreenDriver(run.World);
        // The interstitial asked for with the result is up first; the player closes it.
        foreach (var advert in run.World.FindObjectsOfType<SimulatedAdPanel>().Where(p => p.IsShown))
            driver.Tap(advert.BtnClose!);
        Button target = (won, button) switch
        {
            (true, "next") => run.Win.nextButton!,
            (true, "multiply") => run.Win.mulitplyRewardButton!,
            (true, "home") => run.Win.homeButton!,
            (false, "retry") => run.Lose.tryagainButton!,
            (false, "skip") => run.Lose.skipLevelButton!,
            _ => run.Lose.homeButton!,
        };
        var win = run.Win;

        driver.Tap(target);
        run.Frames(2);
        if (button is "multiply" or "skip")
        {
            // The rewarded video is asked for; the player watches it to the end and closes it.
            var video = run.World.FindObjectsOfType<UiCanvas_RewardVideo>().SingleOrDefault(p => p.IsShown);
            Assert.True(video != null, "the rewarded video is shown");
            driver.Tap(video.BtnClose!);
        }
        if (button == "retry") run.VideoResult("1"); // the hidden video, answered by the device
        run.Seconds(4f);

        Assert.Equal(coins < 0 ? PickedUp * win.bonusMultiplier : coins, run.StoredCoins);
        Assert.Equal(levelIndex, run.StoredLevelIndex);
        Assert.Equal(scene, run.World.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void TheMultiplierPaidIsWhereTheSweepingPointerStoodWhenTheVideoEnded()
    {
        using var run = Ended(won: true);
        var pointer = run.Win.pointer!;
        run.Win.OnMultiplyRewardPress();
        run.Frames(7); // the bar is still sweeping while the video is asked for
        var stoodAt = pointer.LocalPosition.X;
        run.VideoResult("1");
        run.Seconds(0.5f);
        Assert.Equal(stoodAt, pointer.LocalPosition.X, 3);
        Assert.Equal(WinGUIController.MultiplierAt(stoodAt), run.Win.bonusMultiplier);
        run.Seconds(4f);
        Assert.Equal(PickedUp * WinGUIController.MultiplierAt(stoodAt), run.StoredCoins);
    }

    [Fact]
    public void ThePointerKeepsSweepingForAsLongAsTheScreenIsUp()
    {
        using var run = Ended(won: true);
        var pointer = run.Win.pointer!;
        run.Seconds(8f);
        var before = pointer.LocalPosition.X;
        run.Frames(10);
        Assert.NotEqual(before, pointer.LocalPosition.X);
    }

    [Fact]
    public void PressingNextWhileAMultipliedRewardCountsUpPaysItOnce()
    {
        using var run = Ended(won: true);
        run.Win.pointerTween.Kill();
        var pointer = run.Win.pointer!;
        pointer.LocalPosition = pointer.LocalPosition with { X = 0f }; // the ×5 zone
        run.Win.GiveRewardAfterVideo(true); // a video result bound in level data
        run.Frames(2);
        run.Win.OnNextLevelButtonPress();
        run.Frames(20);
        run.Win.OnNextLevelButtonPress();
        run.Seconds(4f);
        Assert.Equal(PickedUp * 5, run.StoredCoins);
    }

    [Fact]
    public void TheEarnedCountGoesDownAsEachCoinFliesOffAndVanishesWithTheLast()
    {
        using var run = Ended(won: true);
        var label = run.Win.earnedCurrency!;
        var coinPicture = run.Win.coinImage!;
        var counter = run.Currencies.GetCoinsTrans()!;
        var shown = new List<string> { label.text };
        run.Win.OnNextLevelButtonPress();
        var flying = 0;
        for (var i = 0; i < 2 * PickedUp + 2; i++)
        {
            run.Frames(1);
            if (label.GameObject.ActiveSelf && shown[^1] != label.text) shown.Add(label.text);
            flying = Math.Max(flying, counter.GetComponentsInChildren<Image>().Count(im => im.GameObject.Name.StartsWith(coinPicture.GameObject.Name, StringComparison.Ordinal)));
        }
        Assert.Equal(["5", "4", "3", "2", "1"], shown);
        Assert.False(label.GameObject.ActiveSelf);
        Assert.False(coinPicture.GameObject.ActiveSelf);
        Assert.True(flying >= 2, "the coins are seen flying into the counter");
    }

    [Fact]
    public void WithoutACoinPictureToFlyEveryCoinIsStillCredited()
    {
        using var run = Ended(won: true);
        run.Win.coinImage = null;
        run.Win.OnNextLevelButtonPress();
        run.Seconds(2f);
        Assert.Equal(PickedUp, run.StoredCoins);
        Assert.DoesNotContain(run.World.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }
}
