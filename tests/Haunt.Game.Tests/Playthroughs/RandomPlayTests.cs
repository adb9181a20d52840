using Haunt.Engine;

namespace Haunt.Game.Tests.Playthroughs;

/// <summary>
/// Random drags and lifts on every shipped level, on past the result screens: nothing may throw out of a
/// frame and nothing may log an error. HAUNT_RANDOM_PLAY_SECONDS and HAUNT_RANDOM_PLAY_SEEDS lengthen the
/// run locally (minutes a level, many seeds) without slowing the suite.
/// </summary>
public class RandomPlayTests
{
    private static float SecondsPerSeed =>
        float.TryParse(Environment.GetEnvironmentVariable("HAUNT_RANDOM_PLAY_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10f;

    private static int[] Seeds =>
        int.TryParse(Environment.GetEnvironmentVariable("HAUNT_RANDOM_PLAY_SEEDS"), out var n) ? Enumerable.Range(1, n).ToArray() : [1, 2, 3];

    [Theory]
    [MemberData(nameof(LevelRun.ShippedLevels), MemberType = typeof(LevelRun))]
    public void RandomDragsAndLiftsNeverThrowOrLogAnError(int level)
    {
        foreach (var seed in Seeds)
        {
            var failure = RandomPlay.Run(level, seed, SecondsPerSeed);
            Assert.True(failure == null, $"level {level}, seed {seed}: {failure}");
        }
    }
}

/// <summary>One random run of a level; the first problem it met, or null.</summary>
internal static class RandomPlay
{
    public static string? Run(int level, int seed, float seconds)
    {
        using var run = new LevelRun(level, autoplay: false, seed: seed);
        var input = run.World.UseScriptedInput();
        var finger = new RandomFinger(input, seed);
        string? firstError = null;
        run.World.Log.LineWritten += line =>
        {
            if (firstError == null && (line.StartsWith("error:", StringComparison.Ordinal) || line.Contains("xception", StringComparison.Ordinal)))
                firstError = line;
        };
        var frames = (int)(seconds / HeadlessRunner.DefaultFrameTime);
        for (var f = 0; f < frames; f++)
        {
            finger.Step();
            try
            {
                run.World.Tick(HeadlessRunner.DefaultFrameTime);
            }
            catch (Exception ex)
            {
                return $"frame {f} threw {ex}\n{run.Story}";
            }
            if (firstError != null) return $"frame {f} logged {firstError}\n{run.Story}";
        }
        return null;
    }
}
