/*
 * Carries the client's messages over LiteNetLib and turns the library's callbacks into events that
 * the client polls. Connect starts the manager if needed and opens a peer; Send writes to that
 * peer. Poll runs Pump when the inbox is empty, the listener's handlers fill the inbox, and Poll
 * then hands out one event. The manager keeps running after Disconnect, so a later Connect reuses
 * it until Dispose stops it.
 */
using System.Globalization;
using LiteNetLib;

namespace Pebblerush.Realtime.Transport;

/// <summary>
/// The client's UDP transport over LiteNetLib, for clients in other processes than the server. The address is
/// "host:port". In manual mode nothing runs on a thread of its own: each <see cref="Poll"/> that finds the queue
/// empty receives and sends, so a test can drive it step by step.
/// </summary>
public sealed class UdpClientTransport : IRealtimeTransport, IDisposable
{
    /// <summary>The key both ends present, so strangers' packets are refused at the door.</summary>
    public const string ConnectionKey = "pebblerush-realtime";

    private readonly Func<long> _clock;
    private readonly bool _manual;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly TransportInbox _inbox = new();
    /// <summary>
    /// Set by Connect before the connection is confirmed; null makes Send do nothing.
    /// </summary>
    private NetPeer? _peer;
    private long _lastUpdate;

    public UdpClientTransport(Func<long> clock, bool manualMode = false)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        _manual = manualMode;
        _manager = new NetManager(_listener) { DisconnectTimeout = 10_000 };
        _listener.PeerConnectedEvent += peer => _inbox.Add(TransportEvent.Connected);
        _listener.PeerDisconnectedEvent += (peer, info) =>
        {
            _peer = null;
            var reason = info.Reason switch
            {
                DisconnectReason.ConnectionFailed or DisconnectReason.ConnectionRejected => TransportDisconnectReason.ConnectFailed,
                DisconnectReason.Timeout => TransportDisconnectReason.Timeout,
                _ => TransportDisconnectReason.ClosedByServer,
            };
            _inbox.Add(TransportEvent.Disconnected, reason);
        };
        _listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            // The bytes are copied first because Recycle gives the reader back to the library for
            // reuse.
            _inbox.AddCopy(reader.GetRemainingBytesSpan());
            reader.Recycle();
        };
    }

    public long NowMilliseconds => _clock();

    public void Connect(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        // Splitting at the last colon leaves earlier ones in the host: "::1:7000" gives "::1" and
        // 7000. A missing host or a signed port is reported as an event, not thrown.
        var colon = address.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(address.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port))
        {
            _inbox.Add(TransportEvent.Disconnected, TransportDisconnectReason.ConnectFailed);
            return;
        }

        if (!_manager.IsRunning)
        {
            if (_manual)
            {
                _manager.StartInManualMode(0);
            }
            else
            {
                _manager.Start();
            }
        }

        // Restarting the count keeps idle time before this call out of the first manual update,
        // where it could use up the 10-second timeout.
        _lastUpdate = _clock();
        _peer = _manager.Connect(address[..colon], port, ConnectionKey);
    }

    public void Send(ReadOnlySpan<byte> message, bool reliable)
    {
        if (_peer is { } peer)
        {
            peer.Send(message, UdpDelivery.For(peer, message.Length, reliable));
        }
    }

    public int Poll(byte[] buffer, out int value)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // If one pump brings three messages, this poll and the next two deliver them before the
        // network is read again.
        if (_inbox.Count == 0 && _manager.IsRunning)
        {
            Pump();
        }

        return _inbox.Poll(buffer, out value);
    }

    public void Disconnect()
    {
        if (_peer is { } peer)
        {
            _peer = null;
            _manager.DisconnectPeer(peer);
            if (_manual)
            {
                // No thread works for the manager in manual mode, so it gets one update here, with
                // no time passed.
                _manager.ManualUpdate(0);
            }
        }

        // Clearing last also drops events queued by the steps above.
        _inbox.Clear();
    }

    public void Dispose()
    {
        _manager.Stop();
        GC.SuppressFinalize(this);
    }

    private void Pump()
    {
        if (_manual)
        {
            var now = _clock();
            // A clock that steps back counts as zero elapsed time.
            _manager.ManualUpdate(Math.Max(0, now - _lastUpdate));
            _lastUpdate = now;
        }

        _manager.PollEvents();
    }
}
