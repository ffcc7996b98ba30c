using System.Globalization;
using System.Runtime;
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

    /// <summary>
    /// Runs <paramref name="step"/> <paramref name="warmup"/> times, then fails when the next <paramref name="measured"/> runs
    /// allocate, unless what they allocated proves to be a one-off of the runtime's (see remarks).
    /// </summary>
    /// <param name="step">One run of the path; build its delegate before the call, so the delegate itself is not counted.</param>
    /// <param name="warmup">Runs that may allocate.</param>
    /// <param name="measured">Runs that must not.</param>
    /// <param name="firstTimes">The measured runs hold a first time on purpose (a first attack late in a match), so one
    /// run's allocation is the fault guarded and is never measured again; so are windows without warm-up and windows
    /// of one run.</param>
    /// <remarks>
    /// Now and then the runtime allocates a few kilobytes once on the test's thread, in one run, at a moment that
    /// another thread sets; the game's garbage repeats. So a warmed-up window whose bytes all came in one run is
    /// measured again over twice as many runs as the guard has made so far, and fails when that allocates at all: a
    /// per-run allocation or one every few runs shows in both windows, and a buffer that keeps growing, which grows
    /// again by the time it has doubled, shows in the second.
    /// </remarks>
    public static void AssertSteadyState(Action step, int warmup = 10, int measured = 50, bool firstTimes = false)
    {
        ArgumentNullException.ThrowIfNull(step);
        ArgumentOutOfRangeException.ThrowIfNegative(warmup);
        ArgumentOutOfRangeException.ThrowIfLessThan(measured, 1);
        for (var i = 0; i < warmup; i++)
        {
            step();
        }

        var window = Measure(step, measured);
        if (window.Allocated == 0)
        {
            return;
        }

        // A collection lets the runtime drop what it keeps only weakly (type and enum names) and make it again at its
        // next use; tests running beside this one can cause one at any time. A path that really allocates per run
        // does so again in a second window.
        if (window.Collections != 0)
        {
            var again = Measure(step, measured);
            if (again.Allocated != 0)
            {
                throw Failure(again, measured, warmup, string.Empty);
            }

            return;
        }

        if (warmup == 0 || measured == 1 || firstTimes || window.AllocatingRuns > 1)
        {
            throw Failure(window, measured, warmup, string.Empty);
        }

        var confirming = 2 * (warmup + measured);
        var confirmation = Measure(step, confirming);
        if (confirmation.Allocated != 0)
        {
            throw Failure(
                confirmation,
                confirming,
                warmup + measured,
                " (measured again after a first window of " + measured + " runs whose " + window.Allocated + " bytes came in one run; "
                + Describe(window.Sites, window.Allocated) + ")");
        }
    }

    private static Xunit.Sdk.XunitException Failure(Window window, int measured, int warmup, string first) =>
        new(
            "the steady state allocated " + window.Allocated + " bytes over " + measured + " runs (about " + (window.Allocated / measured)
            + " per run, in " + window.AllocatingRuns + (window.AllocatingRuns == 1 ? " run" : " runs") + ") after " + warmup + " warm-up runs"
            + first + "; " + Describe(window.Sites, window.Allocated) + Runtime(window));

    private static Window Measure(Action step, int measured)
    {
        var attributing = AllocationSites.Enabled;
        AllocationSites.Clear();
        AllocationSites.Enabled = true;
        try
        {
            var collections = GC.CollectionCount(0);
            var compiled = JitInfo.GetCompiledMethodCount(currentThread: true);

            // With attribution on, a mark leaves out what the attribution allocated for itself.
            var before = AllocationSites.Mark();
            var mark = before;
            var allocatingRuns = 0;
            for (var i = 0; i < measured; i++)
            {
                step();
                var now = AllocationSites.Mark();
                allocatingRuns += now != mark ? 1 : 0;
                mark = now;
            }

            return new Window(
                mark - before,
                allocatingRuns,
                GC.CollectionCount(0) - collections,
                JitInfo.GetCompiledMethodCount(currentThread: true) - compiled,
                AllocationSites.Top(SitesShown));
        }
        finally
        {
            AllocationSites.Enabled = attributing;
            AllocationSites.Clear();
        }
    }

    // What the runtime did on this thread meanwhile: code compiled here (a first call, a loop's switch to optimized
    // code) and collections tell a one-time cost of the runtime from the game's own garbage.
    private static string Runtime(Window window) =>
        "; during the window " + window.Compiled.ToString(CultureInfo.InvariantCulture) + " methods were compiled on this thread and "
        + window.Collections.ToString(CultureInfo.InvariantCulture) + " collections ran";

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

    private readonly record struct Window(long Allocated, int AllocatingRuns, int Collections, long Compiled, (string Site, long Bytes, int Calls)[] Sites);
}
