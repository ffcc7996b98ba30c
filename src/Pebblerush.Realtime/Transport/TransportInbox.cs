namespace Pebblerush.Realtime.Transport;

/// <summary>
/// A client transport's events not yet polled, in arrival order. Message bytes wait in arrays taken from the
/// message buffers (<see cref="MessageBuffers"/>), which go back when the message is polled or dropped.
/// </summary>
public sealed class TransportInbox
{
    private readonly Queue<(int Kind, byte[]? Bytes, int Value)> _events = new();

    /// <summary>Events waiting.</summary>
    public int Count => _events.Count;

    /// <summary>Queues a connection event (<see cref="TransportEvent.Connected"/> or <see cref="TransportEvent.Disconnected"/> with its reason).</summary>
    public void Add(int kind, int value = 0) => _events.Enqueue((kind, null, value));

    /// <summary>Queues a message whose bytes are in an array taken from <see cref="MessageBuffers"/> (null for an empty one); the inbox returns it.</summary>
    public void AddRented(byte[]? bytes, int length) => _events.Enqueue((TransportEvent.Data, bytes, bytes is null ? 0 : length));

    /// <summary>Queues a copy of a message.</summary>
    public void AddCopy(ReadOnlySpan<byte> message)
    {
        var bytes = MessageBuffers.Rent(Math.Max(1, message.Length));
        message.CopyTo(bytes);
        AddRented(bytes, message.Length);
    }

    /// <summary>Takes the next event as <see cref="IRealtimeTransport.Poll"/> hands it out.</summary>
    public int Poll(byte[] buffer, out int value)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (!_events.TryDequeue(out var entry))
        {
            value = 0;
            return TransportEvent.None;
        }

        value = entry.Value;
        if (entry.Bytes is not null)
        {
            entry.Bytes.AsSpan(0, entry.Value).CopyTo(buffer);
            MessageBuffers.Return(entry.Bytes);
        }

        return entry.Kind;
    }

    /// <summary>Drops every waiting event.</summary>
    public void Clear()
    {
        while (_events.TryDequeue(out var entry))
        {
            if (entry.Bytes is not null)
            {
                MessageBuffers.Return(entry.Bytes);
            }
        }
    }
}
