using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Host.Bench;

/// <summary>
/// Counts what the in-memory network carries while <see cref="Counting"/> is on: every message each way through the
/// room server, and of the clients' pose streams each sample's payload and what the stream costs on a real wire.
/// A stream message is one client's serialisation tick: one route header and one entry per view that wrote.
/// </summary>
public sealed class WireCounter : INetworkTap
{
    /// <summary>UDP and IPv4 headers of one datagram.</summary>
    public const int DatagramHeaderBytes = 28;

    /// <summary>The UDP transport's own header of an unreliable packet (its packet kind).</summary>
    public const int UnreliableTransportBytes = 1;

    /// <summary>The UDP transport's own header of a reliable ordered packet (kind, sequence, channel).</summary>
    public const int ReliableTransportBytes = 4;

    private readonly HashSet<int> _streamingViews = [];

    public bool Counting { get; set; }

    public long MessagesToServer { get; private set; }

    public long MessagesFromServer { get; private set; }

    /// <summary>Messages for other players (events, calls, streams) going into the server, and coming out of it.</summary>
    public long RelayedToServer { get; private set; }

    public long RelayedFromServer { get; private set; }

    public long StreamMessages { get; private set; }

    /// <summary>Pose samples sent (one view's entry of one tick).</summary>
    public long Samples { get; private set; }

    public long SamplePayloadBytes { get; private set; }

    public int LargestSamplePayload { get; private set; }

    /// <summary>Stream bytes on the wire as sent: one datagram per tick and client, all its views together.</summary>
    public long BatchedWireBytes { get; private set; }

    /// <summary>The same samples one per datagram, each with its own route header.</summary>
    public long UnbatchedWireBytes { get; private set; }

    /// <summary>Views that streamed while counting.</summary>
    public int StreamingViews => _streamingViews.Count;

    public void Sent(int peerId, bool toServer, ReadOnlySpan<byte> message, bool reliable)
    {
        if (!Counting)
        {
            return;
        }

        if (!toServer)
        {
            MessagesFromServer++;
            RelayedFromServer += message.Length > 0 && message[0] == (byte)ServerCode.Routed ? 1 : 0;
            return;
        }

        MessagesToServer++;
        if (message.Length > 0 && message[0] == (byte)RequestCode.Route)
        {
            RelayedToServer++;
            if (message.Length > 2 && message[1] == (byte)RouteKind.Stream)
            {
                CountStream(message, reliable);
            }
        }
    }

    private void CountStream(ReadOnlySpan<byte> message, bool reliable)
    {
        var reader = new PacketReader(message[2..]);
        reader.ReadByte();
        reader.ReadVarUInt();
        reader.ReadInt32();
        var count = (int)reader.ReadVarUInt();
        var transport = reliable ? ReliableTransportBytes : UnreliableTransportBytes;
        var entries = 0;
        for (var i = 0; i < count; i++)
        {
            var start = reader.Position;
            var viewId = (int)reader.ReadVarUInt();
            var length = (int)reader.ReadVarUInt();
            reader.ReadSpan(length);
            entries += reader.Position - start;
            _streamingViews.Add(viewId);
            Samples++;
            SamplePayloadBytes += length;
            LargestSamplePayload = Math.Max(LargestSamplePayload, length);
        }

        var header = message.Length - entries;
        StreamMessages++;
        BatchedWireBytes += message.Length + transport + DatagramHeaderBytes;
        UnbatchedWireBytes += (count * (header + transport + DatagramHeaderBytes)) + entries;
    }
}
