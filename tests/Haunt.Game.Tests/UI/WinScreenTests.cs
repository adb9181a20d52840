/*
 * Ends a level as won and checks what the win screen pays, how the sweeping pointer sets the
 * multiplier, and where its buttons lead. A typical test sets coinsThisLevel, calls EndLevel, runs
 * some frames for the label to count up, presses a button or answers the video, and then waits for
 * the flying coins before reading the stored balance. The order matters: the coins must be set
 * before EndLevel, and a pointer placed by hand stays put only after its tween is killed.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.UI;

/// <summary>The win screen's payout, multiplier and ways on.</summary>
public class WinScreenTests
{
    /// <summary>
    /// The zones mirror around zero: up to 85 away pays ×5, from there to just short of 280 pays
    /// ×3, and 280 or more pays ×2. The edge at 85 belongs to the higher multiplier, the edge at
    /// 280 to the lower one.
    /// </summary>
    [Theory]
    [InlineData(-360f, 2)]
    [InlineData(-280f, 2)]
    [InlineData(-279.9f, 3)]
    [InlineData(-86f, 3)]
    [InlineData(-85f, 5)]
    [InlineData(0f, 5)]
    [InlineData(85f, 5)]
    [InlineData(85.1f, 3)]
    [InlineData(279.9f, 3)]
    [InlineData(280f, 2)]
    [InlineData(360f, 2)]
    public void ThePointerPositionPicksTheMultiplier(float x, int multiplier) =>
        Assert.Equal(multiplier, WinGUIController.MultiplierAt(x));

    /// <summary>
    /// The payout is held between 1 and 30: 0 coins still pay 1, and 50 pay 30.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(17, 17)]
    [InlineData(30, 30)]
    [InlineData(50, 30)]
    public void AWinPaysTheLevelsCoinsBetweenOneAndThirty(int pickedUp, int paid)
    {
        using var run = new ResultScreenRun();
        // A balance from before shows that the payout is added to it and does not replace it.
        run.Currencies.AddCurrency(5);
        run.Currencies.coinsThisLevel = pickedUp;
        run.Game.EndLevel(true);
        run.Frames(2);
        var loadsBefore = run.LoadCount;
        run.Win.OnNextLevelButtonPress();
        // Two frames for each coin at 60 frames a second, plus 1.3 seconds for the flight and the
        // load: 30 coins get 2.3 seconds.
        run.Seconds(paid * 2f / 60f + 1.3f);
        Assert.Equal(5 + paid, run.StoredCoins);
        Assert.True(run.LoadCount > loadsBefore, "the next level is loaded after the payout");
        Assert.Equal(1, run.StoredLevelIndex);
    }

    [Fact]
    public void TheEarnedLabelCountsUpOneNumberAFrame()
    {
        using var run = new ResultScreenRun();
        run.Currencies.coinsThisLevel = 12;
        run.Game.EndLevel(true);
        var label = run.Win.earnedCurrency!;
        var seen = new List<string>();
        for (var i = 0; i < 16; i++)
        {
            run.Frames(1);
            // Only changes are kept. Sixteen frames for the thirteen numbers 0 to 12 leave a few
            // spare, in which the label must stay at 12.
            if (seen.Count == 0 || seen[^1] != label.text) seen.Add(label.text);
        }
        Assert.Equal(Enumerable.Range(0, 13).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), seen);
    }

    [Fact]
    public void CoinsAreCreditedOneByOneAsTheyLandNotAllAtOnce()
    {
        using var run = new ResultScreenRun();
        run.Currencies.coinsThisLevel = 20;
        run.Game.EndLevel(true);
        // Enough frames for the label to finish counting to 20 before the payout starts.
        run.Frames(25);
        run.Win.OnNextLevelButtonPress();
        run.Seconds(0.76f);
        var early = run.StoredCoins;
        // Read while coins are still landing: at least one is stored, but not all 20.
        Assert.InRange(early, 1, 19);
        run.Seconds(0.3f);
        Assert.True(run.StoredCoins > early);
    }

    [Fact]
    public void AWatchedVideoStopsThePointerAndPaysTheMultipliedTotal()
    {
        using var run = new ResultScreenRun();
        run.Currencies.coinsThisLevel = 10;
        run.Game.EndLevel(true);
        run.Frames(20);
        run.Win.OnMultiplyRewardPress();
        // The sweep is stopped first, or it would move the pointer away from the spot set next.
        // The position is changed after the press and before the answer, so the ×3 shows that the
        // answer is what fixes the multiplier.
        run.Win.pointerTween.Kill();
        var pointer = run.Win.pointer!;
        pointer.LocalPosition = pointer.LocalPosition with { X = -200f }; // the ×3 zone
        run.VideoResult("1");
        run.Frames(5);
        Assert.Equal(-200f, pointer.LocalPosition.X, 3);
        Assert.False(run.Win.nextButton!.interactable);
        Assert.False(run.Win.mulitplyRewardButton!.interactable);
        var shown = new List<int>();
        for (var i = 0; i < 45; i++)
        {
            run.Frames(1);
            var n = int.Parse(run.Win.earnedCurrency!.text, System.Globalization.CultureInfo.InvariantCulture);
            if (shown.Count == 0 || shown[^1] != n) shown.Add(n);
        }
        Assert.Equal(3, run.Win.bonusMultiplier);
        // The label climbs from the 10 already shown to 30, which is 21 numbers. Take leaves out
        // whatever it shows after that, once the payout has begun.
        Assert.Equal(Enumerable.Range(10, 21), shown.Take(21));
        run.Seconds(30 * 2f / 60f + 1.3f);
        Assert.Equal(30, run.StoredCoins);
    }

    [Fact]
    public void AVideoThatWasNotWatchedChangesNothing()
    {
        using var run = new ResultScreenRun();
        run.Currencies.coinsThisLevel = 4;
        run.Game.EndLevel(true);
        run.Frames(10);
        run.Win.OnMultiplyRewardPress();
        run.VideoResult("0");
        // Long enough for a payout to show itself, yet the pointer still sweeps and no coin is
        // stored.
        run.Seconds(1f);
        Assert.True(run.Win.pointerTween.IsPlaying);
        Assert.True(run.Win.nextButton!.interactable);
        Assert.False(run.Win.IsPayingOut);
        Assert.Equal(0, run.StoredCoins);
    }

    [Theory]
    [InlineData(true, 15)]
    [InlineData(false, 5)]
    public void AVideoResultBoundInLevelDataPaysWithOrWithoutTheMultiplier(bool success, int paid)
    {
        using var run = new ResultScreenRun();
        run.Currencies.coinsThisLevel = 5;
        run.Game.EndLevel(true);
        run.Frames(10);
        run.Win.pointerTween.Kill();
        var pointer = run.Win.pointer!;
        // 100 lies between 85 and 280, so success pays 5 × 3 = 15, while a failed video still pays
        // the plain 5.
        pointer.LocalPosition = pointer.LocalPosition with { X = 100f }; // the right-hand ×3 zone
        // Switched on by hand so that the check below can see the call switch it off, with no
        // frame in between.
        run.Results.loader!.SetActive(true);
        run.Win.GiveRewardAfterVideo(success);
        Assert.False(run.Results.loader.ActiveSelf);
        run.Seconds(3f);
        Assert.Equal(paid, run.StoredCoins);
        Assert.Equal(1, run.StoredLevelIndex);
    }

    [Fact]
    public void HomeAfterAWinCreditsNothingAndKeepsTheAdvancedIndex()
    {
        using var run = new ResultScreenRun();
        run.Currencies.coinsThisLevel = 9;
        run.Game.EndLevel(true);
        run.Frames(15);
        run.Win.OnGoHomeButtonPress();
        run.Frames(2);
        Assert.Equal(GameManager.MenuScene, run.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(0, run.StoredCoins);
        // The index moves on when the win is reported, not when the coins are paid, so leaving for
        // the menu gives up the 9 coins but not the progress.
        Assert.Equal(1, run.StoredLevelIndex);
    }

    [Fact]
    public void HomeDoesNothingOnceNextWasPressed()
    {
        using var run = new ResultScreenRun();
        run.Game.EndLevel(true);
        run.Frames(5);
        run.Win.OnNextLevelButtonPress();
        run.Win.OnGoHomeButtonPress();
        // Two frames are enough for the home button to reach the menu in the test above, so still
        // being in the gameplay scene means the press was ignored.
        run.Frames(2);
        Assert.Equal(GameManager.GameplayScene, run.World.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void TheHiddenVideoAfterNextPaysFifteenEvenWhenItAnswersAfterTheReload()
    {
        using var run = new ResultScreenRun();
        run.Currencies.coinsThisLevel = 2;
        run.Game.EndLevel(true);
        run.Frames(5);
        run.Win.OnNextLevelButtonPress();
        run.Seconds(2f);
        // After two seconds the two coins are paid and the next level is loaded, so the answer
        // below arrives in a new scene.
        Assert.Equal(2, run.StoredCoins);
        run.VideoResult("1");
        // The bonus of 15 is stored within the call, on top of the 2 already there.
        Assert.Equal(17, run.StoredCoins);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void FromLevelFourTheNextButtonWaitsFiveSeconds(int currentLevel, bool visibleAtOnce)
    {
        using var run = new ResultScreenRun();
        // Set after the run is built and before EndLevel, so that the win screen finds this level
        // when it comes up.
        GameTool.Current_Level = currentLevel;
        run.Game.EndLevel(true);
        run.Frames(1);
        Assert.Equal(visibleAtOnce, run.Win.nextButton!.GameObject.ActiveSelf);
        // Just under five seconds in all; the 0.2 seconds that follow carry the wait past the
        // limit.
        run.Seconds(4.9f);
        Assert.Equal(visibleAtOnce, run.Win.nextButton.GameObject.ActiveSelf);
        run.Seconds(0.2f);
        Assert.True(run.Win.nextButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePointerSweepsBackAndForthOverTheWholeBar()
    {
        using var run = new ResultScreenRun();
        run.Game.EndLevel(true);
        var pointer = run.Win.pointer!;
        float min = float.MaxValue, max = float.MinValue;
        // At 60 frames a second this is 2.5 seconds, enough to meet both ends of the bar.
        for (var i = 0; i < 150; i++)
        {
            run.Frames(1);
            min = MathF.Min(min, pointer.LocalPosition.X);
            max = MathF.Max(max, pointer.LocalPosition.X);
        }
        // A frame need not fall exactly on the turning point, so the furthest position seen may be
        // up to 5 short of 360.
        Assert.InRange(min, -360.5f, -355f);
        Assert.InRange(max, 355f, 360.5f);
    }
}
