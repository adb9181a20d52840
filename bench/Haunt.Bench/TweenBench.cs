using System.Diagnostics;
using System.Globalization;
using Haunt.Engine;

namespace Haunt.Bench;

/// <summary>The tween pass alone: 2 000 looping tweens of the benchmark's mix, ms and bytes per frame once warmed up.</summary>
internal static class TweenBench
{
    public static int Run(int count)
    {
        using var world = new GameWorld(seed: 1);
        var started = TweenLoad.Start(world, count);
        var cost = FrameTiming.Measure(world, frames: 3_000);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"ms_per_frame\": {cost.MsPerFrame:0.0000}, \"bytes_per_frame\": {cost.BytesPerFrame:0.##}, \"tweens\": {started}}}"));
        return 0;
    }
}
