using System.Diagnostics;
using Haunt.Engine;

namespace Haunt.Bench;

/// <summary>
/// What a frame of a world costs once warm: wall time, bytes allocated on this thread and the process's processor
/// time (which, unlike the wall time, does not grow while other programs hold the processor).
/// </summary>
internal readonly record struct FrameCost(double MsPerFrame, double BytesPerFrame, double CpuMsPerFrame = 0)
{
    /// <summary>The cheaper of two measurements, figure by figure.</summary>
    public FrameCost Least(FrameCost other) => new(Math.Min(MsPerFrame, other.MsPerFrame),
        Math.Min(BytesPerFrame, other.BytesPerFrame), Math.Min(CpuMsPerFrame, other.CpuMsPerFrame));
}

internal static class FrameTiming
{
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// Warms the world up (JIT, pools, list growth), then times <paramref name="rounds"/> stretches of
    /// <paramref name="frames"/> frames each and keeps the cheapest: on a shared machine the others' load only ever
    /// adds time, so the least of a few rounds is the figure that repeats.
    /// </summary>
    public static FrameCost Measure(GameWorld world, int frames, int warmUpFrames = 300, int rounds = 1)
    {
        for (var i = 0; i < warmUpFrames; i++) world.Tick(FrameTime);
        var best = MeasureOnce(world, frames);
        for (var r = 1; r < rounds; r++) best = best.Least(MeasureOnce(world, frames));
        return best;
    }

    /// <summary>One stretch of <paramref name="frames"/> frames of a warm world (the clock itself allocates nothing).</summary>
    public static FrameCost MeasureOnce(GameWorld world, int frames)
    {
        GC.Collect();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var cpuBefore = Environment.CpuUsage.TotalTime;
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++) world.Tick(FrameTime);
        var elapsed = Stopwatch.GetElapsedTime(started);
        var cpu = Environment.CpuUsage.TotalTime - cpuBefore;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return new FrameCost(elapsed.TotalMilliseconds / frames, (double)bytes / frames, cpu.TotalMilliseconds / frames);
    }
}
