using System.Diagnostics;
using Haunt.Engine;

namespace Haunt.Bench;

/// <summary>What a frame of a world costs once warm: wall time and bytes allocated on this thread.</summary>
internal readonly record struct FrameCost(double MsPerFrame, double BytesPerFrame);

internal static class FrameTiming
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Warms the world up (JIT, pools, list growth), then times <paramref name="frames"/> frames.</summary>
    public static FrameCost Measure(GameWorld world, int frames, int warmUpFrames = 300)
    {
        for (var i = 0; i < warmUpFrames; i++) world.Tick(FrameTime);
        GC.Collect();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) world.Tick(FrameTime);
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return new FrameCost(sw.Elapsed.TotalMilliseconds / frames, (double)bytes / frames);
    }
}
