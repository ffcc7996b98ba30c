/*
 * Hands a client's calls to the shared network with its own link, while Poll reads the inbox that
 * the network's Update fills.
 */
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

    /// <summary>
    /// The address is ignored; the connected event can be polled only after Update carries the
    /// request and its answer.
    /// </summary>
    public void Connect(string address) => _network.ClientConnect(Link);

    /// <summary>
    /// Dropped silently until that answer arrives, but an oversized message throws even then.
    /// </summary>
    public void Send(ReadOnlySpan<byte> message, bool reliable) => _network.ClientSend(Link, message, reliable);

    /// <summary>
    /// Empties the inbox and outdates packets in flight, queuing no disconnect event for this
    /// client.
    /// </summary>
    public void Disconnect() => _network.ClientDisconnect(Link);

    public int Poll(byte[] buffer, out int value) => Link.Inbox.Poll(buffer, out value);
}
