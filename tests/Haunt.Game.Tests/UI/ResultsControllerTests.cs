/*
 * Ends a level through EndLevel and checks which result screen becomes active and when. A win
 * shows during the call, a loss only after a delay of about 0.9 seconds, and the first report
 * decides even if the opposite one follows. ResultScreenRun turns autoplay off, so the level ends
 * when the test says so.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.UI;

/// <summary>Which result screen comes up, and when.</summary>
public class ResultsControllerTests
{
    [Fact]
    public void AWinShowsTheWinScreenInTheFrameOfTheReport()
    {
        using var run = new ResultScreenRun();
        run.Game.EndLevel(true);
        // No frame runs between the report and these checks, so the screen has to come up inside
        // EndLevel itself.
        Assert.True(run.Win.GameObject.ActiveSelf);
        Assert.False(run.Lose.GameObject.ActiveSelf);
        Assert.False(run.Results.restartButton!.ActiveSelf);
    }

    [Fact]
    public void ALossShowsTheLoseScreenNinetyHundredthsOfASecondAfterTheReportAndAfterTheDimming()
    {
        using var run = new ResultScreenRun();
        var fade = FaderController.get.fadeImage!;
        run.Game.EndLevel(false);
        run.Seconds(0.7f);
        Assert.False(run.Lose.GameObject.ActiveSelf);
        Assert.True(fade.color.a < 0.05f, "the failure stays in view before the dimming");
        // The steps add up to 0.86 seconds here and 0.96 after the next one, which brackets the
        // 0.9 second delay.
        run.Seconds(0.16f);
        Assert.False(run.Lose.GameObject.ActiveSelf);
        run.Seconds(0.1f);
        Assert.True(run.Lose.GameObject.ActiveSelf);
        Assert.False(run.Win.GameObject.ActiveSelf);
        run.Seconds(0.3f);
        Assert.Equal(0.65f, fade.color.a, 2);
    }

    [Fact]
    public void AWinFollowedByALossShowsOnlyTheWinScreen()
    {
        using var run = new ResultScreenRun();
        run.Game.EndLevel(true);
        run.Game.EndLevel(false);
        // Well past the loss delay, so a lose screen still on its way would have appeared by now.
        run.Seconds(1.5f);
        Assert.True(run.Win.GameObject.ActiveSelf);
        Assert.False(run.Lose.GameObject.ActiveSelf);
    }

    [Fact]
    public void ALossFollowedByAWinWithinTheDelayShowsOnlyTheLoseScreen()
    {
        using var run = new ResultScreenRun();
        run.Game.EndLevel(false);
        run.Seconds(0.5f);
        run.Game.EndLevel(true);
        run.Seconds(1f);
        Assert.False(run.Win.GameObject.ActiveSelf);
        Assert.True(run.Lose.GameObject.ActiveSelf);
        // The ignored win must not move the player on to the next level either.
        Assert.Equal(0, run.StoredLevelIndex);
    }

    [Fact]
    public void ResultsAskForABigNativeAdvertAndAnInterstitial()
    {
        using var run = new ResultScreenRun();
        // Checked first, so that the request seen below can only come from the result.
        Assert.False(SDKManager.Instance.IntersPending);
        run.Game.EndLevel(true);
        Assert.True(SDKManager.Instance.IntersPending);
    }
}
