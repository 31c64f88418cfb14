namespace Haulmark.Testing;

/// <summary>
/// Measures what a piece of per-step or per-frame work allocates in its steady state. The work runs in
/// several rounds and the least any round allocated is returned: code that allocates per call shows it in
/// every round, while one-off runtime work on the test thread (tiered re-compilation, type loading) lands
/// in one round only and cannot fail the check.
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
