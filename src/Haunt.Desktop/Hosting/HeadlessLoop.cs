using System.Diagnostics;
using Haunt.Engine;

namespace Haunt.Desktop;

/// <summary>
/// The frame loop with no window: the same world ticks as fast as the machine allows, each frame exactly 1/60 s
/// long (or as long as a replayed log says), so a headless run with the same seed and input always ends in the same
/// state.
/// </summary>
internal sealed class HeadlessLoop : IFrameLoop
{
    public int Run(GameHost host)
    {
        host.StartGame();
        var clock = Stopwatch.StartNew();
        var first = true;
        while (!host.ShouldStop && host.TryNextFrameTime(HeadlessRunner.DefaultFrameTime, out var dt))
        {
            host.TickTimed(dt, clock);
            if (first)
            {
                host.Stats.MarkFirstFrame();
                first = false;
            }
        }
        return ExitCodes.Ok;
    }
}
