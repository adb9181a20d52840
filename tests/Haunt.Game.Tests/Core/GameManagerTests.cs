/*
 * Checks which level the game manager loads, how it records the end of a level, and how a load
 * sets up the ghost and camera. The path rule is called as a static function, the end rules run in
 * a small HubWorld, and loading and dying run in a full LevelRun.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Core;

public class GameManagerTests
{
    /// <summary>
    /// The index counts from 0 and wraps at the total: 45 of 40 levels leaves 5, which is
    /// Level_006, and 40 leaves 0, which is Level_001.
    /// </summary>
    [Theory]
    [InlineData(0, 40, "Levels/Level_001")]
    [InlineData(39, 40, "Levels/Level_040")]
    [InlineData(40, 40, "Levels/Level_001")]
    [InlineData(45, 40, "Levels/Level_006")]
    [InlineData(2, 3, "Levels/Level_003")]
    public void TheStoredIndexNamesTheLevelResource(int index, int total, string path) =>
        Assert.Equal(path, GameManager.LevelPathFor(index, total));

    /// <summary>
    /// The reports go first, opposite, first, so a later one of either kind would show. Starting
    /// from 7, a second counted win would store 9, and a win counted after a loss would store 8.
    /// </summary>
    [Theory]
    [InlineData(true, 8)] // a win advances the stored index, once
    [InlineData(false, 7)] // a loss never changes it
    public void OnlyTheFirstReportCounts(bool firstReport, int storedIndexAfter)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefsKeys.CurrentLevelIndex, 7);
        using var hub = new HubWorld(new HubOptions { Prefs = prefs, GhostAt = null });
        hub.Game.EndLevel(firstReport);
        hub.Game.EndLevel(!firstReport);
        hub.Game.EndLevel(firstReport);
        Assert.Equal(firstReport, hub.Game.levelWon);
        Assert.Equal(storedIndexAfter, prefs.GetInt(PrefsKeys.CurrentLevelIndex));
    }

    [Fact]
    public void ALevelPlacedInTheSceneIsPlayedAsItIs()
    {
        // A level placed by hand keeps the hub from loading one.
        using var hub = new HubWorld(new HubOptions { GhostAt = null });
        Assert.Equal("Level", hub.Game.currentLevel!.Name);
        Assert.Equal("", hub.Game.currentLevelPath);
    }

    [Fact]
    public void WithNoStoredIndexTheFirstGameplayLoadPlaysLevelOne()
    {
        using var run = new LevelRun(1, autoplay: false);
        // Deleted inside the running world, so it is the load on the next line that meets the
        // missing key.
        GamePrefs.Of(run.World).DeleteKey(PrefsKeys.CurrentLevelIndex);
        run.World.Scenes.LoadSceneNow(GameManager.GameplayScene);
        Assert.Equal("Levels/Level_001", run.Game.currentLevelPath);
        var ghost = run.Game.currentMainCharacter!;
        Assert.Same(run.Game.currentLevel!.Transform, ghost.Transform.Parent);
        Assert.Equal(run.Game.currentLevel.charStarterPlaceholder!.Position, ghost.Transform.Position);
        Assert.Same(ghost.Transform, run.Game.cameraManager!.topCamera!.follow);
    }

    [Fact]
    public void TheGhostTouchingADeadlyObjectLosesTheLevel()
    {
        using var run = new LevelRun(3, autoplay: false);
        // Straight up the hall into the spirit fence.
        run.World.Tick(1f / 60f);
        // Gives the ghost at most 480 ticks, 8 seconds of play, and sends the stick direction
        // again before each one.
        for (var i = 0; i < 60 * 8 && !run.Game.levelEnded; i++)
        {
            JoystickEvents.onJoystickMove.Invoke(new Vector2(0, 1));
            run.World.Tick(1f / 60f);
        }
        // Checked first, because a run that merely used up its time has not been won either.
        Assert.True(run.Game.levelEnded);
        Assert.False(run.Game.levelWon);
    }
}
