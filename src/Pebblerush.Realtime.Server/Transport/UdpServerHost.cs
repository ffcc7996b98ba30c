using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Pebblerush.Realtime.Transport;

namespace Pebblerush.Realtime.Server.Transport;

/// <summary>
/// Serves a room server over UDP (LiteNetLib), on 127.0.0.1 unless told otherwise. The host calls
/// <see cref="Poll"/> from its loop; in manual mode the poll also receives and sends, with the elapsed time given.
/// </summary>
public sealed class UdpServerHost : IServerLink, IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly Dictionary<int, NetPeer> _peers = [];
    private readonly List<(NetPeer Peer, int Polls)> _closing = [];
    private readonly bool _manual;
    private IServerHandler? _server;

    public UdpServerHost(int port = 0, IPAddress? address = null, bool manualMode = false)
    {
        _manual = manualMode;
        _manager = new NetManager(_listener) { DisconnectTimeout = 10_000 };
        _listener.ConnectionRequestEvent += request => request.AcceptIfKey(UdpClientTransport.ConnectionKey);
        _listener.PeerConnectedEvent += peer =>
        {
            _peers[peer.Id + 1] = peer;
            _server?.OnPeerConnected(peer.Id + 1);
        };
        _listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (_peers.Remove(peer.Id + 1))
            {
                _server?.OnPeerDisconnected(peer.Id + 1);
            }
        };
        _listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            var message = reader.GetRemainingBytesSpan();
            var reliable = method != DeliveryMethod.Unreliable;
            Tap?.Sent(peer.Id + 1, toServer: true, message, reliable);
            _server?.OnPeerMessage(peer.Id + 1, message, reliable);
            reader.Recycle();
        };
        var bind = address ?? IPAddress.Loopback;
        var started = manualMode ? _manager.StartInManualMode(bind, IPAddress.IPv6Loopback, port) : _manager.Start(bind, IPAddress.IPv6Loopback, port);
        if (!started)
        {
            throw new InvalidOperationException("cannot listen on port " + port.ToString(System.Globalization.CultureInfo.InvariantCulture), BindFailure(bind, port));
        }
    }

    /// <summary>Why the port cannot be bound, found by trying it once more: LiteNetLib answers only false.</summary>
    private static SocketException? BindFailure(IPAddress address, int port)
    {
        try
        {
            using var socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            socket.Bind(new IPEndPoint(address, port));
            return null;
        }
        catch (SocketException exception)
        {
            return exception;
        }
    }

    /// <summary>Sees every data message from now on, as it arrives and as it is sent; none unless set.</summary>
    public INetworkTap? Tap { get; set; }

    /// <summary>Whether the socket counts its datagrams (<see cref="Traffic"/>); off unless set.</summary>
    public bool CountingTraffic
    {
        get => _manager.EnableStatistics;
        set => _manager.EnableStatistics = value;
    }

    /// <summary>
    /// The datagrams the socket received and sent while counting, with their bytes: the transport's own headers,
    /// acknowledgements, pings and merged packets included, the IP and UDP headers not.
    /// </summary>
    public UdpTraffic Traffic
    {
        get
        {
            var statistics = _manager.Statistics;
            return new UdpTraffic(statistics.PacketsReceived, statistics.BytesReceived, statistics.PacketsSent, statistics.BytesSent);
        }
    }

    /// <summary>The port the host listens on.</summary>
    public int Port => _manager.LocalPort;

    /// <summary>Connects the host to the server that handles what clients send.</summary>
    public void Bind(IServerHandler server) => _server = server;

    /// <summary>Delivers what arrived to the server; in manual mode also sends what the server queued.</summary>
    public void Poll(float elapsedMilliseconds = 0)
    {
        if (_manual)
        {
            _manager.ManualUpdate(elapsedMilliseconds);
        }

        _manager.PollEvents();
        for (var i = _closing.Count - 1; i >= 0; i--)
        {
            var (peer, polls) = _closing[i];
            if (polls <= 0)
            {
                _manager.DisconnectPeer(peer);
                _closing.RemoveAt(i);
            }
            else
            {
                _closing[i] = (peer, polls - 1);
            }
        }
    }

    public void Send(int peerId, ReadOnlySpan<byte> message, bool reliable)
    {
        if (_peers.TryGetValue(peerId, out var peer))
        {
            Tap?.Sent(peerId, toServer: false, message, reliable);
            peer.Send(message, UdpDelivery.For(peer, message.Length, reliable));
        }
    }

    public void Disconnect(int peerId)
    {
        if (_peers.Remove(peerId, out var peer))
        {
            // What was sent before closing (a refusal) leaves first; the peer is closed a few polls later.
            _closing.Add((peer, 10));
        }
    }

    public void Dispose()
    {
        _manager.Stop();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Datagrams and their bytes through a UDP socket, each way.</summary>
public readonly record struct UdpTraffic(long DatagramsIn, long BytesIn, long DatagramsOut, long BytesOut)
{
    public static UdpTraffic operator -(UdpTraffic later, UdpTraffic earlier) =>
        new(later.DatagramsIn - earlier.DatagramsIn, later.BytesIn - earlier.BytesIn, later.DatagramsOut - earlier.DatagramsOut, later.BytesOut - earlier.BytesOut);
}
