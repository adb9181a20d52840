using Haunt.Engine;

namespace Haunt.Game.Tests.Playthroughs;

/// <summary>
/// The random player (drags and lifts anywhere, taps on whatever is on screen, keys, a controller) on every shipped
/// level, on past the result screens: nothing may throw out of a frame and nothing may log an error or an exception.
/// A failing run's input log is saved and named, so it replays. HAUNT_RANDOM_PLAY_SECONDS and
/// HAUNT_RANDOM_PLAY_SEEDS lengthen the runs locally (bench/random-play.sh plays minutes a level).
/// </summary>
public class RandomPlayTests
{
    private static float SecondsPerSeed =>
        float.TryParse(Environment.GetEnvironmentVariable("HAUNT_RANDOM_PLAY_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 5f;

    private static int[] Seeds =>
        int.TryParse(Environment.GetEnvironmentVariable("HAUNT_RANDOM_PLAY_SEEDS"), out var n) ? Enumerable.Range(1, n).ToArray() : [1, 2, 3];

    [Theory]
    [MemberData(nameof(LevelRun.ShippedLevels), MemberType = typeof(LevelRun))]
    public void RandomPlayNeverThrowsOrLogsAnError(int level)
    {
        foreach (var seed in Seeds)
        {
            var failure = RandomPlay.Run(level, seed, SecondsPerSeed);
            Assert.True(failure == null, $"level {level}, seed {seed}: {failure}");
        }
    }

    [Fact]
    public void ARandomRunIsAnInputLogThatReplaysToItsStatesFrameByFrame()
    {
        var outcome = RandomPlay.Play(level: 4, seed: 5, seconds: 8f);
        Assert.Null(outcome.Problem);
        using var replay = RandomPlay.Replay(outcome.Log);
        Assert.Null(replay.Parted);
        Assert.True(replay.FramesPlayed > 400);
        Assert.Equal(replay.FramesPlayed, replay.RecordedEnd?.frames);
    }

    [Fact]
    public void TheSameSeedPlaysTheSameWayAndAnotherSeedDoesNot()
    {
        static string[] Frames(int seed) => RandomPlay.Play(level: 2, seed, seconds: 4f).Log.Split('\n').Skip(1).ToArray();
        var once = Frames(7);
        Assert.Equal(once, Frames(7));
        Assert.NotEqual(once, Frames(8));
        Assert.Contains(once, line => line.Contains("\"t\":[", StringComparison.Ordinal)); // it pressed things
    }
}
