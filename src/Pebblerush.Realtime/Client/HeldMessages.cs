using Pebblerush.Realtime.Transport;

namespace Pebblerush.Realtime;

/// <summary>
/// Transport events the lag simulation holds back until they are due, one queue per direction. Each keeps a pooled
/// copy of its bytes, handed back by <see cref="Return"/> once used or by <see cref="Clear"/> when dropped.
/// </summary>
internal sealed class HeldMessages
{
    private readonly Queue<HeldMessage> _queue = new();
    private long _lastDue;

    public int Count => _queue.Count;

    /// <summary>Holds a copy of <paramref name="message"/> until <paramref name="due"/>, or later to keep the order.</summary>
    public void Add(int kind, ReadOnlySpan<byte> message, int value, bool reliable, long due)
    {
        var bytes = MessageBuffers.Rent(Math.Max(1, message.Length));
        message.CopyTo(bytes);

        // Held messages leave in order, so jitter never reorders reliable traffic.
        due = Math.Max(due, _lastDue);
        _lastDue = due;
        _queue.Enqueue(new HeldMessage(kind, bytes, value, reliable, due));
    }

    /// <summary>Takes the oldest held event when it is due at <paramref name="now"/> (any, with <paramref name="all"/>).</summary>
    public bool TryTake(long now, bool all, out HeldMessage held)
    {
        if (_queue.TryPeek(out held) && (all || held.Due <= now))
        {
            _queue.Dequeue();
            return true;
        }

        held = default;
        return false;
    }

    /// <summary>Gives a taken event's bytes back to the pool.</summary>
    public static void Return(in HeldMessage held) => MessageBuffers.Return(held.Bytes);

    /// <summary>Drops everything held.</summary>
    public void Clear()
    {
        foreach (var held in _queue)
        {
            Return(held);
        }

        _queue.Clear();
    }
}

/// <summary>A held transport event: its kind, its bytes (data only), the transport's value (length or reason) and when it is due.</summary>
internal readonly record struct HeldMessage(int Kind, byte[] Bytes, int Value, bool Reliable, long Due)
{
    public ReadOnlySpan<byte> Message => Bytes.AsSpan(0, Kind == TransportEvent.Data ? Value : 0);
}
