using Haunt.Engine;

namespace Haunt.Game.Tests.Playthroughs;

/// <summary>The whole road: loading, menu, levels and win screens, played by pressing what a player presses.</summary>
public class FromStartTests
{
    [Fact]
    public void TwoLevelsFromTheStartAreWonThroughTheMenuAndTheWinScreens()
    {
        using var run = new FromStartRun(2);
        var outcome = run.Play(240f);
        Assert.True(outcome == AutoplayOutcome.Won, $"{outcome}\n{run.Story}");
        Assert.Equal([AutoplayOutcome.Won, AutoplayOutcome.Won], run.Results);
        Assert.Equal(2, run.Prefs.GetInt(GameManager.LevelIndexKey, -1));
        Assert.True(run.Prefs.GetInt(PrefsKeys.CurrentCoins, 0) > 0);
        Assert.Contains(run.World.Log.Lines, l => l.Contains("autoplay: tap PlayButton", StringComparison.Ordinal));
        Assert.Contains(run.World.Log.Lines, l => l.Contains("autoplay: tap NextButton", StringComparison.Ordinal));
    }
}
