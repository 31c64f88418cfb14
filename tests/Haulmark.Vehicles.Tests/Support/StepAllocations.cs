namespace Haulmark.Vehicles.Tests;

/// <summary>
/// What per-step or per-frame work allocates in its steady state: the work runs in several rounds and the least any
/// round allocated counts, so one-off runtime work on the test thread (tiered compilation, type loading) cannot fail
/// a check while code that allocates per call shows in every round.
/// </summary>
internal static class StepAllocations
{
    public static long SteadyState(Action round, int rounds = 4)
    {
        long least = long.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            if (least == 0) break;
        }
        return least;
    }
}
