using System.Globalization;
using Pebblerush.Engine;

namespace Pebblerush.Testing;

/// <summary>
/// Guards a per-frame path against allocation in its steady state: the first runs may fill caches, grow buffers
/// and pools and resolve reflection, so they are not counted; every run after them must allocate nothing on this
/// thread. Speed is not measured here (that is bench/'s job), only the garbage a match would make every frame.
/// </summary>
/// <remarks>
/// The measured runs are attributed to the engine's allocation sites, so a failure names the phase and behaviour
/// that allocated, not only a byte count; what the attribution takes for itself is not counted.
/// </remarks>
public static class Allocations
{
    private const int SitesShown = 8;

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

        var allocated = Measure(step, measured, out var collected, out var sites);

        // A collection lets the runtime drop what it keeps only weakly (type and enum names) and make it again at its
        // next use; tests running beside this one can cause one at any time. A path that really allocates per run
        // does so again in a second window.
        if (allocated != 0 && collected)
        {
            allocated = Measure(step, measured, out _, out sites);
        }

        if (allocated != 0)
        {
            throw new Xunit.Sdk.XunitException(
                "the steady state allocated " + allocated + " bytes over " + measured + " runs (about " + (allocated / measured)
                + " per run) after " + warmup + " warm-up runs; " + Describe(sites, allocated));
        }
    }

    private static long Measure(Action step, int measured, out bool collected, out (string Site, long Bytes, int Calls)[] sites)
    {
        var attributing = AllocationSites.Enabled;
        AllocationSites.Clear();
        AllocationSites.Enabled = true;
        try
        {
            var collections = GC.CollectionCount(0);

            // With attribution on, a mark leaves out what the attribution allocated for itself.
            var before = AllocationSites.Mark();
            for (var i = 0; i < measured; i++)
            {
                step();
            }

            var allocated = AllocationSites.Mark() - before;
            collected = GC.CollectionCount(0) != collections;
            sites = AllocationSites.Top(SitesShown);
            return allocated;
        }
        finally
        {
            AllocationSites.Enabled = attributing;
            AllocationSites.Clear();
        }
    }

    private static string Describe((string Site, long Bytes, int Calls)[] sites, long allocated)
    {
        if (sites.Length == 0)
        {
            return "outside every frame-loop site (not in a phase or a behaviour's call)";
        }

        // Phases include their behaviours' calls, so the largest site bounds what the frame loop saw.
        var inLoop = sites.Max(static s => s.Bytes);
        var text = "where: " + string.Join(", ", sites.Select(static s =>
            s.Site + " " + s.Bytes.ToString(CultureInfo.InvariantCulture) + " B in " + s.Calls.ToString(CultureInfo.InvariantCulture)
            + (s.Calls == 1 ? " call" : " calls")));
        return allocated > inLoop
            ? text + "; " + (allocated - inLoop).ToString(CultureInfo.InvariantCulture) + " B outside the frame loop"
            : text;
    }
}
