using System.Numerics;
using Haunt.Engine;
using Haunt.Game.Tests.Playthroughs;

namespace Haunt.Game.Tests.Core;

public class GameManagerTests
{
    [Theory]
    [InlineData(0, 40, "Levels/Level_001")]
    [InlineData(39, 40, "Levels/Level_040")]
    [InlineData(40, 40, "Levels/Level_001")]
    [InlineData(45, 40, "Levels/Level_006")]
    [InlineData(2, 3, "Levels/Level_003")]
    public void TheStoredIndexNamesTheLevelResource(int index, int total, string path) =>
        Assert.Equal(path, GameManager.LevelPathFor(index, total));

    private static GameManager MakeHub(GameWorld world)
    {
        var hub = world.CreateDetached("Hub");
        var gm = (GameManager)hub.AddComponent(typeof(GameManager));
        // A level placed by hand keeps the hub from loading one.
        var level = world.CreateDetached("Level");
        level.AddComponent<LevelView>();
        world.Scenes.ActiveScene.AddRoots([level, hub]);
        return gm;
    }

    [Fact]
    public void OnlyTheFirstReportCountsAndAWinAdvancesTheIndexOnce()
    {
        using var world = new GameWorld();
        var prefs = new MemoryPreferences();
        prefs.SetInt(GameManager.LevelIndexKey, 7);
        world.Services.Register<IPreferences>(prefs);
        var gm = MakeHub(world);
        gm.EndLevel(true);
        gm.EndLevel(false);
        gm.EndLevel(true);
        Assert.True(gm.levelWon);
        Assert.Equal(8, prefs.GetInt(GameManager.LevelIndexKey));
    }

    [Fact]
    public void ALossNeverChangesTheIndex()
    {
        using var world = new GameWorld();
        var prefs = new MemoryPreferences();
        prefs.SetInt(GameManager.LevelIndexKey, 3);
        world.Services.Register<IPreferences>(prefs);
        var gm = MakeHub(world);
        gm.EndLevel(false);
        gm.EndLevel(true);
        Assert.False(gm.levelWon);
        Assert.Equal(3, prefs.GetInt(GameManager.LevelIndexKey));
    }

    [Fact]
    public void ALevelPlacedInTheSceneIsPlayedAsItIs()
    {
        using var world = new GameWorld();
        var gm = MakeHub(world);
        Assert.Equal("Level", gm.currentLevel!.Name);
        Assert.Equal("", gm.currentLevelPath);
    }

    [Fact]
    public void WithNoStoredIndexTheFirstGameplayLoadPlaysLevelOne()
    {
        using var run = new LevelRun(1, autoplay: false);
        GamePrefs.Of(run.World).DeleteKey(GameManager.LevelIndexKey);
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
        for (var i = 0; i < 60 * 8 && !run.Game.levelEnded; i++)
        {
            JoystickEvents.onJoystickMove.Invoke(new Vector2(0, 1));
            run.World.Tick(1f / 60f);
        }
        Assert.True(run.Game.levelEnded);
        Assert.False(run.Game.levelWon);
    }
}
