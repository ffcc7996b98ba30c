using System.Globalization;
using Pebblerush.Engine;

namespace Pebblerush.Realtime;

/// <summary>
/// Counts the peer messages a client refused, per cause. A flood of refused messages must not become a flood of
/// log lines, so a cause is logged on its first refusal and then only when its count reaches the next power of ten.
/// </summary>
public sealed class RefusalCounter
{
    private readonly Dictionary<string, long> _counts = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Cause, string Detail), string> _joined = [];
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

    /// <summary>Refusals counted under <paramref name="cause"/> so far.</summary>
    public long CountOf(string cause) => _counts.GetValueOrDefault(cause);

    /// <summary>Refusals of every cause so far.</summary>
    public long Total { get; private set; }

    /// <summary>Counts one refusal; logs a warning with the running count on the 1st, 10th, 100th ... of the cause.</summary>
    public void Count(string cause)
    {
        if (Note(cause, out var count))
        {
            _write("refused " + cause + " (" + count.ToString(CultureInfo.InvariantCulture) + " so far)");
        }
    }

    /// <summary>
    /// Counts one refusal under the cause followed by <paramref name="detail"/> ("Stop" + " from a non-owner"): the
    /// joined text is made once per pair, so a peer's steady stream of refused copies allocates nothing.
    /// </summary>
    public void Count(string cause, string detail) => Count(Joined(cause, detail));

    /// <summary>
    /// Counts one refusal without logging; true when it is the 1st, 10th, 100th ... of its cause, so the caller logs
    /// its own line (with <paramref name="count"/>) only then.
    /// </summary>
    public bool Note(string cause, out long count)
    {
        ArgumentNullException.ThrowIfNull(cause);
        ref var held = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_counts, cause, out _);
        held++;
        Total++;
        count = held;
        return IsPowerOfTen(held);
    }

    /// <summary>Forgets every count.</summary>
    public void Clear()
    {
        _counts.Clear();
        Total = 0;
    }

    private string Joined(string cause, string detail)
    {
        ArgumentNullException.ThrowIfNull(cause);
        ArgumentNullException.ThrowIfNull(detail);
        ref var joined = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_joined, (cause, detail), out var exists);
        if (!exists)
        {
            joined = cause + detail;
        }

        return joined!;
    }

    private static bool IsPowerOfTen(long value)
    {
        while (value >= 10 && value % 10 == 0)
        {
            value /= 10;
        }

        return value == 1;
    }
}
