using System.Buffers;
using Pebblerush.Realtime.Transport;

namespace Pebblerush.Realtime.Server.Transport;

/// <summary>A client's end of an <see cref="InMemoryNetwork"/> link.</summary>
public sealed class InMemoryClientTransport : IRealtimeTransport
{
    private readonly InMemoryNetwork _network;

    internal InMemoryClientTransport(InMemoryNetwork network, InMemoryNetwork.Link link)
    {
        _network = network;
        Link = link;
    }

    /// <summary>The peer id the server knows this client by.</summary>
    public int PeerId => Link.PeerId;

    internal InMemoryNetwork.Link Link { get; }

    public long NowMilliseconds => _network.NowMilliseconds;

    public void Connect(string address) => _network.ClientConnect(Link);

    public void Send(ReadOnlySpan<byte> message, bool reliable) => _network.ClientSend(Link, message, reliable);

    public void Disconnect() => _network.ClientDisconnect(Link);

    public int Poll(byte[] buffer, out int value)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (!Link.Inbox.TryDequeue(out var entry))
        {
            value = 0;
            return TransportEvent.None;
        }

        if (entry.Kind == TransportEvent.Disconnected)
        {
            value = entry.Length == 0 ? TransportDisconnectReason.ClosedByServer : entry.Length;
            return entry.Kind;
        }

        value = entry.Length;
        if (entry.Bytes is not null)
        {
            entry.Bytes.AsSpan(0, entry.Length).CopyTo(buffer);
            ArrayPool<byte>.Shared.Return(entry.Bytes);
        }

        return entry.Kind;
    }
}
