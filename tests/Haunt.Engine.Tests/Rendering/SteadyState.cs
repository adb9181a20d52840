namespace Haunt.Engine.Tests.Rendering;

/// <summary>
/// Measures what a piece of per-frame work allocates once warm. The runtime itself may allocate on the
/// calling thread now and then (the JIT promoting a method that just became hot), so the work is measured
/// over a few rounds and the quietest round counts: work that really allocates does so in every round.
/// </summary>
internal static class SteadyState
{
    public static long BytesPerRound(Action work, int iterations = 50, int rounds = 4)
    {
        for (var i = 0; i < iterations; i++) work();
        var least = long.MaxValue;
        for (var r = 0; r < rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < iterations; i++) work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
