using Haunt.Engine;

namespace Haunt.Game.Tests.Playthroughs;

/// <summary>Every shipped content file loads with the game's components: a typo fails here, not in front of a player.</summary>
public class ShippedContentTests
{
    [Fact]
    public void EveryPrefabLevelAndSceneLoadsCleanly()
    {
        using var world = new GameWorld();
        world.Services.Register<IPreferences>(new MemoryPreferences());
        ContentSetup.Attach(world, LevelRun.ContentRoot, GameAssembly.Assembly);
        // The whole check --validate runs: files, references, bindings, scripts, texts, components without a level.
        var problems = GameContentValidator.Validate(world).Problems;
        Assert.True(problems.Count == 0, string.Join("\n", problems.Select(p => p.Message)));
    }

    [Fact]
    public void TheLevelCountMatchesTheShippedLevelFiles()
    {
        using var world = new GameWorld();
        world.Services.Register<IPreferences>(new MemoryPreferences());
        ContentSetup.Attach(world, LevelRun.ContentRoot, GameAssembly.Assembly);
        var scene = world.Scenes.LoadSceneNow(GameManager.GameplayScene);
        var gm = world.FindObjectOfType<GameManager>()!;
        // The highest level file is the last level; with every range merged the files run 1..N and this is their count.
        Assert.Equal(LevelRun.ShippedLevels().Max(l => (int)l[0]), gm.totalLevels);
        _ = scene;
    }
}
