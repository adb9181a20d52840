/*
 * Starts each test from a level already lost, then presses one of the screen's buttons and reads
 * what was stored and loaded. Skipping and the retry bonus depend on a video whose result the test
 * supplies itself through VideoResult, "1" for watched and "0" for not.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.UI;

/// <summary>The lose screen's ways on: retry, skip by video, home.</summary>
public class LoseScreenTests
{
    /// <summary>
    /// Gives the run a zero-based level index and six uncredited coins before ending the level, so
    /// a wrong credit would show up in the stored coins. One second then outlasts the wait before
    /// the screen opens. The caller disposes the run.
    /// </summary>
    private static ResultScreenRun LostAt(int levelIndex)
    {
        var run = new ResultScreenRun();
        GamePrefs.Of(run.World).SetInt(PrefsKeys.CurrentLevelIndex, levelIndex);
        run.Currencies.coinsThisLevel = 6;
        run.Game.EndLevel(false);
        run.Seconds(1f);
        Assert.True(run.Lose.GameObject.ActiveSelf);
        return run;
    }

    [Fact]
    public void SkippingByAWatchedVideoStoresTheNextIndexAndLoadsThatLevelWithoutCreditingCoins()
    {
        using var run = LostAt(7);
        run.Lose.OnSkipLevelPress();
        run.VideoResult("1");
        // Read before any frame runs, while this screen is still there; the level load follows
        // within the next two frames.
        Assert.False(run.Lose.tryagainButton!.interactable);
        Assert.False(run.Lose.skipLevelButton!.interactable);
        run.Frames(2);
        Assert.Equal(8, run.StoredLevelIndex);
        Assert.Equal(GameManager.LevelPathFor(8, GameManager.Existing!.totalLevels), GameManager.Existing.currentLevelPath);
        // The six coins of the lost level are dropped, not banked.
        Assert.Equal(0, run.StoredCoins);
        Assert.False(GameManager.Existing.resultsController!.loader!.ActiveSelf);
    }

    [Fact]
    public void AnUnwatchedSkipVideoLeavesEveryButtonUsable()
    {
        using var run = LostAt(2);
        run.Lose.OnSkipLevelPress();
        run.VideoResult("0");
        run.Frames(2);
        Assert.True(run.Lose.tryagainButton!.interactable);
        Assert.True(run.Lose.homeButton!.interactable);
        Assert.True(run.Lose.skipLevelButton!.interactable);
        Assert.Equal(2, run.StoredLevelIndex);
    }

    [Fact]
    public void SkipLevelWithoutSuccessOpensTheOtherButtonsAgain()
    {
        using var run = LostAt(0);
        // Switched off by hand, so that only SkipLevel(false) can be what turns them on again.
        run.Lose.tryagainButton!.interactable = false;
        run.Lose.homeButton!.interactable = false;
        run.Lose.SkipLevel(false);
        Assert.True(run.Lose.tryagainButton.interactable);
        Assert.True(run.Lose.homeButton.interactable);
        Assert.Equal(0, run.StoredLevelIndex);
    }

    [Fact]
    public void RetryReloadsTheSameLevelAndTheBonusComesOnlyWithCodeOne()
    {
        using var run = LostAt(1);
        var loads = run.LoadCount;
        run.Lose.OnRetryPress();
        run.Frames(2);
        Assert.Equal(loads + 1, run.LoadCount);
        Assert.Equal(1, run.StoredLevelIndex);
        Assert.Equal(0, GameManager.Existing!.currenciesManager!.coinsThisLevel);
        // The video's answer arrives after the reload. Code "0" adds nothing and "1" adds 15, so
        // the six coins of the lost level are not part of the sum.
        run.VideoResult("0");
        Assert.Equal(0, run.StoredCoins);
        run.VideoResult("1");
        Assert.Equal(15, run.StoredCoins);
    }

    [Fact]
    public void HomeAfterALossKeepsTheIndex()
    {
        using var run = LostAt(3);
        run.Lose.OnHomeButtonPress();
        run.Frames(2);
        Assert.Equal(GameManager.MenuScene, run.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(3, run.StoredLevelIndex);
    }
}
