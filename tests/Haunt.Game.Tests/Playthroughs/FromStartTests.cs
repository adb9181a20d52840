/*
 * Checks the start from the loading scene in two ways. One test lets the autoplay press its way
 * through two levels and reads the outcomes, the stored progress and the log. The other starts
 * without autoplay on preferences that already hold progress, and checks that startup leaves them
 * as they were.
 */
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
        // The stored index counts from zero, so two wins on fresh preferences take it from 0 to 2;
        // the default of -1 tells a missing key from a stored 0.
        Assert.Equal(2, run.Prefs.GetInt(PrefsKeys.CurrentLevelIndex, -1));
        Assert.True(run.Prefs.GetInt(PrefsKeys.CurrentCoins, 0) > 0);
        // The taps are looked up in the log because the outcomes alone don't show that the buttons
        // were pressed.
        Assert.Contains(run.World.Log.Lines, l => l.Contains("autoplay: tap PlayButton", StringComparison.Ordinal));
        Assert.Contains(run.World.Log.Lines, l => l.Contains("autoplay: tap NextButton", StringComparison.Ordinal));
    }
}

public class FromStartKeepsProgressTests
{
    [Fact]
    public void StartingFromTheLoadingSceneNeverRewindsThePlayersLevel()
    {
        using var world = new GameWorld();
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefsKeys.CurrentLevelIndex, 4);
        prefs.SetInt(PrefsKeys.CurrentCoins, 120);
        world.Services.Register<IPreferences>(prefs);
        world.Services.Register(new LaunchOptions { FromStart = true });
        var data = Path.Combine(Path.GetTempPath(), "haunt-fromstart-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameStartup.Start(world, data, LevelRun.ContentRoot);
            HeadlessRunner.RunFrames(world, 10);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
        // After ten frames the loading scene is still active, so the values below are those left
        // by startup itself, before any level is played.
        Assert.Equal(0, world.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(4, prefs.GetInt(PrefsKeys.CurrentLevelIndex));
        Assert.Equal(120, prefs.GetInt(PrefsKeys.CurrentCoins));
    }
}
