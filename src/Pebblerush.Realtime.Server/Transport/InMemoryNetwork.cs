using Pebblerush.Realtime.Transport;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime.Server.Transport;

/// <summary>
/// A network in virtual time between clients and one room server. Every message is a copy of the bytes the
/// sender wrote, delayed by the link's latency and jitter and subject to its loss; reliable messages keep
/// their order and are resent after a round trip when lost. The same seed gives the same deliveries.
/// Nothing moves until <see cref="Update"/> is called with the new time.
/// </summary>
public sealed class InMemoryNetwork : IServerLink
{
    private readonly List<Link> _links = [];
    private readonly PriorityQueue<Packet, (long Time, long Order)> _inFlight = new();
    private readonly int _seed;
    private IServerHandler? _server;
    private long _order;

    public InMemoryNetwork(int seed = 0, LinkConditions? defaultConditions = null)
    {
        _seed = seed;
        DefaultConditions = defaultConditions ?? LinkConditions.Perfect;
    }

    /// <summary>Conditions given to links created without their own.</summary>
    public LinkConditions DefaultConditions { get; set; }

    /// <summary>The virtual time, in milliseconds.</summary>
    public long NowMilliseconds { get; private set; }

    /// <summary>Messages dropped by simulated loss so far.</summary>
    public int LostMessages { get; private set; }

    /// <summary>Sees every data message sent from now on; none unless set.</summary>
    public INetworkTap? Tap { get; set; }

    /// <summary>Connects the network to the server that receives what clients send.</summary>
    public void Bind(IServerHandler server) => _server = server;

    /// <summary>A new client end; each has its own link and peer id.</summary>
    public InMemoryClientTransport CreateClient(LinkConditions? conditions = null)
    {
        var link = new Link(this, _links.Count + 1, conditions ?? DefaultConditions, new Random(unchecked(_seed * 7919 + _links.Count + 1)));
        _links.Add(link);
        return link.Client;
    }

    /// <summary>Changes the conditions of every link from now on, and of links created later.</summary>
    public void SetAllConditions(LinkConditions conditions)
    {
        DefaultConditions = conditions;
        foreach (var link in _links)
        {
            link.Conditions = conditions;
        }
    }

    /// <summary>Advances the virtual time and delivers every message due by then, in due order.</summary>
    public void Update(long nowMilliseconds)
    {
        var end = Math.Max(nowMilliseconds, NowMilliseconds);

        // Each message is handled at its own arrival time, so answers leave from that moment.
        while (_inFlight.TryPeek(out var packet, out var due) && due.Time <= end)
        {
            _inFlight.Dequeue();
            NowMilliseconds = Math.Max(NowMilliseconds, due.Time);
            Deliver(packet);
        }

        NowMilliseconds = end;
    }

    void IServerLink.Send(int peerId, ReadOnlySpan<byte> message, bool reliable)
    {
        var link = Find(peerId);
        if (link is { ServerSideOpen: true })
        {
            Enqueue(link, toServer: false, PacketKind.Data, message, reliable);
        }
    }

    void IServerLink.Disconnect(int peerId)
    {
        var link = Find(peerId);
        if (link is not { ServerSideOpen: true })
        {
            return;
        }

        // What the server sent before closing still arrives, in order; what the client had in flight is ignored.
        link.ServerSideOpen = false;
        Enqueue(link, toServer: false, PacketKind.Disconnect, default, reliable: true, TransportDisconnectReason.ClosedByServer);
    }

    internal void ClientConnect(Link link)
    {
        link.Epoch++;
        link.ClientSideOpen = true;
        link.Inbox.Clear();
        Enqueue(link, toServer: true, PacketKind.Connect, default, reliable: true);
    }

    internal void ClientSend(Link link, ReadOnlySpan<byte> message, bool reliable)
    {
        if (message.Length > ProtocolLimits.MaxMessageSize)
        {
            throw new ArgumentException("message larger than the network allows");
        }

        if (link.ClientSideOpen && link.Connected)
        {
            Enqueue(link, toServer: true, PacketKind.Data, message, reliable);
        }
    }

    internal void ClientDisconnect(Link link)
    {
        if (!link.ClientSideOpen)
        {
            return;
        }

        var wasKnownToServer = link.ServerSideOpen;
        link.ClientSideOpen = false;
        link.Connected = false;
        link.Epoch++;
        link.Inbox.Clear();
        if (wasKnownToServer)
        {
            // The server learns about it one latency later; what was in flight is gone.
            Enqueue(link, toServer: true, PacketKind.Disconnect, default, reliable: true);
        }
    }

    private Link? Find(int peerId) => peerId >= 1 && peerId <= _links.Count ? _links[peerId - 1] : null;

    private void Enqueue(Link link, bool toServer, PacketKind kind, ReadOnlySpan<byte> message, bool reliable, int value = 0)
    {
        if (kind == PacketKind.Data)
        {
            Tap?.Sent(link.PeerId, toServer, message, reliable);
        }

        var conditions = link.Conditions;
        var delay = (long)conditions.LatencyMs + (conditions.JitterMs > 0 ? link.Random.Next(conditions.JitterMs + 1) : 0);
        if (kind == PacketKind.Data && conditions.LossRate > 0)
        {
            var resends = 0;
            while (link.Random.NextDouble() < conditions.LossRate)
            {
                if (!reliable)
                {
                    LostMessages++;
                    return;
                }

                // A reliable message is resent once the sender notices the missing acknowledgement.
                resends++;
                delay += 2L * Math.Max(1, conditions.LatencyMs);
                if (resends >= 8)
                {
                    break;
                }
            }
        }

        var time = NowMilliseconds + delay;
        ref var lastReliable = ref toServer ? ref link.LastReliableToServer : ref link.LastReliableToClient;
        if (reliable)
        {
            time = Math.Max(time, lastReliable);
            lastReliable = time;
        }

        byte[]? bytes = null;
        if (!message.IsEmpty)
        {
            bytes = MessageBuffers.Rent(message.Length);
            message.CopyTo(bytes);
        }

        _inFlight.Enqueue(new Packet(link, toServer, kind, bytes, message.IsEmpty ? value : message.Length, reliable, link.Epoch), (time, _order++));
    }

    private void Deliver(Packet packet)
    {
        var link = packet.Link;
        if (packet.Epoch != link.Epoch)
        {
            Return(packet.Bytes);
            return;
        }

        if (packet.ToServer)
        {
            DeliverToServer(link, packet);
            Return(packet.Bytes);
            return;
        }

        switch (packet.Kind)
        {
            case PacketKind.Connect:
                link.Connected = true;
                link.Inbox.Add(TransportEvent.Connected);
                break;
            case PacketKind.Disconnect:
                link.Connected = false;
                link.ClientSideOpen = false;
                link.Inbox.Add(TransportEvent.Disconnected, packet.Length == 0 ? TransportDisconnectReason.ClosedByServer : packet.Length);
                break;
            default:
                link.Inbox.AddRented(packet.Bytes, packet.Length);
                return; // the client returns the buffer when it polls
        }

        Return(packet.Bytes);
    }

    private void DeliverToServer(Link link, Packet packet)
    {
        switch (packet.Kind)
        {
            case PacketKind.Connect:
                if (_server is null)
                {
                    Enqueue(link, toServer: false, PacketKind.Disconnect, default, reliable: true, TransportDisconnectReason.ConnectFailed);
                    return;
                }

                link.ServerSideOpen = true;
                _server.OnPeerConnected(link.PeerId);
                Enqueue(link, toServer: false, PacketKind.Connect, default, reliable: true);
                break;
            case PacketKind.Disconnect:
                link.ServerSideOpen = false;
                _server?.OnPeerDisconnected(link.PeerId);
                break;
            default:
                if (link.ServerSideOpen)
                {
                    _server?.OnPeerMessage(link.PeerId, packet.Bytes.AsSpan(0, packet.Length), packet.Reliable);
                }

                break;
        }
    }

    private static void Return(byte[]? bytes)
    {
        if (bytes is not null)
        {
            MessageBuffers.Return(bytes);
        }
    }

    internal enum PacketKind : byte
    {
        Data,
        Connect,
        Disconnect,
    }

    private readonly record struct Packet(Link Link, bool ToServer, PacketKind Kind, byte[]? Bytes, int Length, bool Reliable, int Epoch);

    internal sealed class Link
    {
        public Link(InMemoryNetwork network, int peerId, LinkConditions conditions, Random random)
        {
            PeerId = peerId;
            Conditions = conditions;
            Random = random;
            Client = new InMemoryClientTransport(network, this);
        }

        public int PeerId { get; }

        public LinkConditions Conditions { get; set; }

        public Random Random { get; }

        public InMemoryClientTransport Client { get; }

        public TransportInbox Inbox { get; } = new();

        public bool ClientSideOpen { get; set; }

        public bool ServerSideOpen { get; set; }

        public bool Connected { get; set; }

        public int Epoch { get; set; }

        public long LastReliableToServer;

        public long LastReliableToClient;
    }
}
