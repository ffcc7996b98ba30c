using System.Globalization;
using System.Runtime.InteropServices;
using Pebblerush.Engine;

namespace Pebblerush.Realtime;

/// <summary>
/// Counts the peer messages a client refused, per cause (and subject, the refused call, for a shared cause). A flood
/// of refused messages must not become a flood of log lines, so a cause is logged on its first refusal and then only
/// when its count reaches the next power of ten. Counting allocates only on the first refusal of a cause.
/// </summary>
public sealed class RefusalCounter
{
    private readonly Dictionary<(string? Subject, RefusalCause Cause), Tally> _tallies = [];
    private readonly Action<string> _write;

    /// <summary>A counter that logs to the engine's log as a warning.</summary>
    public RefusalCounter()
        : this(static line => Log.Warning("Realtime: " + line))
    {
    }

    /// <summary>A counter that hands its lines ("refused {cause} ({n} so far)") to <paramref name="write"/>.</summary>
    public RefusalCounter(Action<string> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        _write = write;
    }

    /// <summary>Refusals of every cause so far.</summary>
    public long Total { get; private set; }

    /// <summary>Refusals counted under <paramref name="cause"/> without a subject so far.</summary>
    public long CountOf(RefusalCause cause) => CountOf(null, cause);

    /// <summary>Refusals counted under <paramref name="cause"/> of <paramref name="subject"/> so far.</summary>
    public long CountOf(string? subject, RefusalCause cause)
    {
        ArgumentNullException.ThrowIfNull(cause);
        return _tallies.TryGetValue((subject, cause), out var tally) ? tally.Count : 0;
    }

    /// <summary>
    /// Refusals counted under the cause whose <see cref="RefusalCause.KeyOf"/> is <paramref name="key"/>: for a probe
    /// across a client sandbox, where the test's copy of a cause names it; in the client's own context name the cause.
    /// </summary>
    public long CountOfKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        foreach (var tally in _tallies.Values)
        {
            if (string.Equals(tally.Key, key, StringComparison.Ordinal))
            {
                return tally.Count;
            }
        }

        return 0;
    }

    /// <summary>Counts one refusal; logs a warning with the running count on the 1st, 10th, 100th ... of the cause.</summary>
    public void Count(RefusalCause cause)
    {
        if (Note(null, cause, out var count, out var key))
        {
            Write(key, null, count);
        }
    }

    /// <summary>
    /// Counts one refusal under <paramref name="cause"/>: of <paramref name="subject"/> (the refused call, "Stop",
    /// for a shared cause, "from a non-owner") when given, logged as "refused Stop from a non-owner"; a
    /// <paramref name="detail"/> (what differs from one refusal to the next, such as a decoding error) goes only into
    /// the log line, "refused {cause}: {detail}", and not into what is counted.
    /// </summary>
    public void Count(string? subject, RefusalCause cause, string? detail = null)
    {
        if (Note(subject, cause, out var count, out var key))
        {
            Write(key, detail, count);
        }
    }

    /// <summary>
    /// Counts one refusal without logging; true when it is the 1st, 10th, 100th ... of its cause, so the caller logs
    /// its own line (with <paramref name="count"/>) only then.
    /// </summary>
    public bool Note(RefusalCause cause, out long count) => Note(null, cause, out count, out _);

    /// <summary>Forgets every count.</summary>
    public void Clear()
    {
        _tallies.Clear();
        Total = 0;
    }

    private bool Note(string? subject, RefusalCause cause, out long count, out string key)
    {
        ArgumentNullException.ThrowIfNull(cause);
        ref var tally = ref CollectionsMarshal.GetValueRefOrAddDefault(_tallies, (subject, cause), out var exists);
        if (!exists)
        {
            tally.Key = cause.KeyOf(subject);
        }

        tally.Count++;
        Total++;
        count = tally.Count;
        key = tally.Key;
        return IsPowerOfTen(count);
    }

    private void Write(string key, string? detail, long count) =>
        _write("refused " + key + (detail is null ? string.Empty : ": " + detail) + " (" + count.ToString(CultureInfo.InvariantCulture) + " so far)");

    private static bool IsPowerOfTen(long value)
    {
        while (value >= 10 && value % 10 == 0)
        {
            value /= 10;
        }

        return value == 1;
    }

    private struct Tally
    {
        public string Key;
        public long Count;
    }
}
