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
        const float dt = 1f / 60f;
        for (var i = 0; i < 300; i++) world.Tick(dt);
        const int frames = 3_000;
        GC.Collect();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) world.Tick(dt);
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"ms_per_frame\": {sw.Elapsed.TotalMilliseconds / frames:0.0000}, \"bytes_per_frame\": {(double)bytes / frames:0.##}, \"tweens\": {started}}}"));
        return 0;
    }
}
