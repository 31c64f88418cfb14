namespace Haulmark.Game.Tests;

/// <summary>
/// Measures what per-frame work allocates in its steady state: the work runs in several rounds and the least any
/// round allocated is returned, so one-off runtime work on the test thread (re-compilation, type loading) cannot
/// fail a check while code that allocates per call shows it in every round.
/// </summary>
internal static class Allocations
{
    public static long SteadyState(Action round, int rounds = 4)
    {
        var least = long.MaxValue;
        for (var r = 0; r < rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            if (least == 0) break;
        }
        return least;
    }
}
