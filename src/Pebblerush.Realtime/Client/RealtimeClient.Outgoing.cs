using System.Buffers.Binary;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

public sealed partial class RealtimeClient
{
    private RateClock _sendClock;

    /// <summary>Runs the timed outgoing work: pings, the serialisation tick and the send-rate flush.</summary>
    public void SendOutgoing()
    {
        if (OfflineMode || _transport is null || State is ClientState.Disconnected or ClientState.Connecting)
        {
            return;
        }

        ReleaseOutgoing();
        var now = LocalTime;
        if (State != ClientState.Authenticating && now - _lastPingAt >= PingIntervalMilliseconds)
        {
            // Sent at once, outside the queue, so the round trip holds no wait for the next flush.
            _lastPingAt = now;
            Span<byte> ping = stackalloc byte[9];
            ping[0] = (byte)RequestCode.Ping;
            BinaryPrimitives.WriteInt64LittleEndian(ping[1..], now);
            Traffic.CountOut(ping.Length);
            Transmit(ping, reliable: false);
        }

        if (InRoom)
        {
            RunSerializationTick(now);
        }

        if (_sendClock.IsDue(now, SendRate))
        {
            SendAllOutgoingCommands();
        }
    }

    /// <summary>Sends every queued command now.</summary>
    public void SendAllOutgoingCommands()
    {
        _outgoing.DiscardOpen();
        if (_transport is null || OfflineMode)
        {
            _outgoing.Clear();
            return;
        }

        var now = LocalTime;
        Traffic.NoteSendGap(now - _lastFlushAt);
        _lastFlushAt = now;
        var position = 0;
        while (_outgoing.TryRead(ref position, out var message, out var reliable))
        {
            Traffic.CountOut(message.Length);
            Transmit(message, reliable);
        }

        _outgoing.Clear();
    }

    /// <summary>Starts a queued message; <see cref="EndMessage"/> closes it.</summary>
    private PacketWriter BeginMessage(bool reliable) => _outgoing.Begin(reliable);

    private void EndMessage() => _outgoing.End();

    private void OnPong(long sentAt, int serverTime)
    {
        var now = LocalTime;
        Traffic.AddRoundTrip(ClockSync.RoundTrip(now, sentAt));
        _clock = _clock.WithPong(now, sentAt, serverTime, Traffic.RoundTripTimeVariance);
    }
}
