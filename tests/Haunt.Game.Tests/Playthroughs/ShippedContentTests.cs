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
        // The game cycles through Level_001 to Level_<totalLevels>: every number in between must be a shipped file, or a
        // player reaching the gap would meet a level that cannot be built.
        var numbers = LevelRun.ShippedLevels().Select(l => (int)l[0]).Order().ToArray();
        Assert.Equal(Enumerable.Range(1, gm.totalLevels), numbers);
        _ = scene;
    }
}
