namespace Pebblerush.Engine;

/// <summary>
/// Names where a frame allocates, for benchmarks: while <see cref="Enabled"/>, the frame loop reads the thread's
/// allocated bytes around each of its phases and each behaviour's per-frame, per-step and late call, and adds what
/// each allocated to its site ("update Mover", "phase routines"). Off, it costs one flag test per call. Phases
/// include the behaviours' calls inside them, so a phase's bytes are at least the sum of its behaviours'. What the
/// attribution itself allocates (its records, a class's first type object) is left out of every site, else a
/// phase would show the records of the sites inside it.
/// </summary>
/// <remarks>
/// The bytes read are the calling thread's, so the attribution is the thread's own too: tests that guard their
/// frames run side by side on several threads of one process, and each must see only its own sites.
/// </remarks>
public static class AllocationSites
{
    [ThreadStatic]
    private static Dictionary<(string Phase, Type? Type), Entry>? s_sites;

    // The thread's bytes the attribution took for itself, taken off every mark and reading.
    [ThreadStatic]
    private static long s_ownBytes;

    [ThreadStatic]
    private static bool s_enabled;

    /// <summary>Whether allocations are being attributed on this thread.</summary>
    public static bool Enabled
    {
        get => s_enabled;
        set => s_enabled = value;
    }

    /// <summary>Forgets what was attributed so far on this thread.</summary>
    public static void Clear() => s_sites?.Clear();

    /// <summary>The sites that allocated most ("phase routines", "update Mover"), with their bytes and calls, most first.</summary>
    public static (string Site, long Bytes, int Calls)[] Top(int count) =>
    [
        .. (s_sites ?? [])
            .OrderByDescending(static p => p.Value.Bytes)
            .ThenBy(static p => p.Key.Phase, StringComparer.Ordinal)
            .Take(count)
            .Select(static p => (p.Key.Phase + (p.Key.Type is { } type ? " " + type.Name : string.Empty), p.Value.Bytes, p.Value.Times)),
    ];

    /// <summary>The thread's allocated bytes so far when attributing, else 0.</summary>
    public static long Mark() => s_enabled ? GC.GetAllocatedBytesForCurrentThread() - s_ownBytes : 0;

    /// <summary>
    /// Adds what was allocated since <paramref name="mark"/> to the site, when attributing and something was; layers
    /// above the engine name their own sites with it (a remote call by its method name).
    /// </summary>
    public static void Note(string phase, Type? type, long mark)
    {
        if (!s_enabled)
        {
            return;
        }

        var now = GC.GetAllocatedBytesForCurrentThread();
        Record(phase, type, now - s_ownBytes - mark, now);
    }

    /// <summary>
    /// As <see cref="Note(string, Type?, long)"/>, the site named by <paramref name="owner"/>'s class. The frame loop
    /// calls this around every behaviour's call, so the class is only read while attributing, and after the bytes
    /// are: the first read of a class that was loaded collectible (a client sandbox's) makes its type object.
    /// </summary>
    public static void Note(string phase, object? owner, long mark)
    {
        if (!s_enabled)
        {
            return;
        }

        var now = GC.GetAllocatedBytesForCurrentThread();
        Record(phase, owner?.GetType(), now - s_ownBytes - mark, now);
    }

    internal static void Reset()
    {
        s_enabled = false;
        s_sites?.Clear();
        s_ownBytes = 0;
    }

    private static void Record(string phase, Type? type, long bytes, long now)
    {
        if (bytes > 0)
        {
            var sites = s_sites ??= [];
            var key = (phase, type);
            var entry = sites.GetValueOrDefault(key);
            sites[key] = new Entry(entry.Bytes + bytes, entry.Times + 1);
        }

        s_ownBytes += GC.GetAllocatedBytesForCurrentThread() - now;
    }

    private readonly record struct Entry(long Bytes, int Times);
}
