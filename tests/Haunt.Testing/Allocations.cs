namespace Haunt.Testing;

/// <summary>
/// Measures what a piece of work allocates on this thread. The runtime now and then allocates on a test's
/// thread for its own reasons (tiered compilation, a first-time lookup), so a steady-state check takes the
/// least of several rounds: real per-frame garbage shows up in every round, the runtime's one-offs do not.
/// </summary>
public static class Allocations
{
    public static long Least(int rounds, Action work)
    {
        var least = long.MaxValue;
        for (var r = 0; r < rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
