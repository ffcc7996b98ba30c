using System.Buffers.Binary;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

public sealed partial class RealtimeClient
{
    private RateClock _sendClock;
    private int _messageStart;
    private bool _messageOpen;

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
        DiscardOpenMessage();
        if (_transport is null || OfflineMode)
        {
            _outgoing.Clear();
            return;
        }

        var now = LocalTime;
        Traffic.NoteSendGap(now - _lastFlushAt);
        _lastFlushAt = now;
        var buffer = _outgoing.Buffer;
        var position = 0;
        while (position < _outgoing.Length)
        {
            var length = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(position));
            var reliable = buffer[position + 4] != 0;
            Traffic.CountOut(length);
            Transmit(buffer.AsSpan(position + 5, length), reliable);
            position += 5 + length;
        }

        _outgoing.Clear();
    }

    /// <summary>
    /// Starts a queued message; <see cref="EndMessage"/> closes it. A message left open (its writing threw on a
    /// value the format does not carry) is cut off here and before a flush, so it never reaches the wire.
    /// </summary>
    private PacketWriter BeginMessage(bool reliable)
    {
        DiscardOpenMessage();
        _messageOpen = true;
        _messageStart = _outgoing.Length;
        _outgoing.WriteInt32(0);
        _outgoing.WriteBool(reliable);
        return _outgoing;
    }

    private void DiscardOpenMessage()
    {
        if (_messageOpen && _messageStart <= _outgoing.Length)
        {
            _outgoing.Truncate(_messageStart);
        }

        _messageOpen = false;
    }

    private void EndMessage()
    {
        _messageOpen = false;
        var length = _outgoing.Length - _messageStart - 5;
        if (length > ProtocolLimits.MaxMessageSize)
        {
            _outgoing.Truncate(_messageStart);
            throw new InvalidOperationException("realtime message larger than " + ProtocolLimits.MaxMessageSize.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes");
        }

        _outgoing.PatchInt32(_messageStart, length);
    }

    private void OnPong(long sentAt, int serverTime)
    {
        var now = LocalTime;
        Traffic.AddRoundTrip(ClockSync.RoundTrip(now, sentAt));
        _clock = _clock.WithPong(now, sentAt, serverTime, Traffic.RoundTripTimeVariance);
    }
}
