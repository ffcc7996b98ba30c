namespace Pebblerush.Testing;

/// <summary>
/// Guards a per-frame path against allocation in its steady state: the first runs may fill caches, grow buffers
/// and pools and resolve reflection, so they are not counted; every run after them must allocate nothing on this
/// thread. Speed is not measured here (that is bench/'s job), only the garbage a match would make every frame.
/// </summary>
public static class Allocations
{
    /// <summary>Runs <paramref name="step"/> <paramref name="warmup"/> times, then fails when the next <paramref name="measured"/> runs allocated any byte.</summary>
    /// <param name="step">One run of the path; build its delegate before the call, so the delegate itself is not counted.</param>
    /// <param name="warmup">Runs that may allocate.</param>
    /// <param name="measured">Runs that must not.</param>
    public static void AssertSteadyState(Action step, int warmup = 10, int measured = 50)
    {
        ArgumentNullException.ThrowIfNull(step);
        ArgumentOutOfRangeException.ThrowIfNegative(warmup);
        ArgumentOutOfRangeException.ThrowIfLessThan(measured, 1);
        for (var i = 0; i < warmup; i++)
        {
            step();
        }

        var allocated = Measure(step, measured, out var collected);

        // A collection lets the runtime drop what it keeps only weakly (type and enum names) and make it again at its
        // next use; tests running beside this one can cause one at any time. A path that really allocates per run
        // does so again in a second window.
        if (allocated != 0 && collected)
        {
            allocated = Measure(step, measured, out _);
        }

        if (allocated != 0)
        {
            throw new Xunit.Sdk.XunitException(
                "the steady state allocated " + allocated + " bytes over " + measured + " runs (about " + (allocated / measured)
                + " per run) after " + warmup + " warm-up runs");
        }
    }

    private static long Measure(Action step, int measured, out bool collected)
    {
        var collections = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measured; i++)
        {
            step();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        collected = GC.CollectionCount(0) != collections;
        return allocated;
    }
}
