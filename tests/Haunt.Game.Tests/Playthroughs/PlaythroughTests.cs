/*
 * Runs shipped levels from their stored scripts and checks both the outcome and the level index
 * left in the preferences. Winning scripts must win, losing scripts must lose, and two runs on one
 * seed must reach the same state hash. LevelRun does the playing; its Story goes into the failure
 * messages.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.Playthroughs;

/// <summary>Every shipped level can be won by its own solution; a level that cannot is a broken level.</summary>
public class PlaythroughTests
{
    [Theory]
    [MemberData(nameof(LevelRun.ShippedLevels), MemberType = typeof(LevelRun))]
    public void EveryLevelIsWonByItsSolution(int level)
    {
        using var run = new LevelRun(level);
        var outcome = run.Play();
        Assert.True(outcome == AutoplayOutcome.Won, $"level {level}: {outcome}\n{run.Story}");
        Assert.Equal(level, GamePrefs.Of(run.World).GetInt(PrefsKeys.CurrentLevelIndex)); // the win stored the next index once
    }

    [Theory]
    [MemberData(nameof(LevelRun.LevelsWithALosingScript), MemberType = typeof(LevelRun))]
    public void ADeliberatelyWrongWayThroughALevelLosesIt(int level)
    {
        using var run = new LevelRun(level, script: SolutionScript.LosingKey);
        var outcome = run.Play();
        Assert.True(outcome == AutoplayOutcome.Lost, $"level {level}: {outcome}\n{run.Story}");
        // The index counts from zero, so level 3 is stored as 2, and a loss must leave it there; a
        // win would have made it 3.
        Assert.Equal(level - 1, GamePrefs.Of(run.World).GetInt(PrefsKeys.CurrentLevelIndex));
    }

    [Fact]
    public void ALevelPlayedTwiceWithTheSameSeedEndsInTheSameState()
    {
        // Builds and disposes a world of its own per call, so the two hashes share nothing but the
        // level and the seed.
        ulong Hash()
        {
            using var run = new LevelRun(2, seed: 99);
            Assert.Equal(AutoplayOutcome.Won, run.Play());
            // Thirty frames past the win bring what happens after the outcome into the hash as
            // well.
            HeadlessRunner.RunFrames(run.World, 30);
            return StateHash.Compute(run.World);
        }
        Assert.Equal(Hash(), Hash());
    }
}
