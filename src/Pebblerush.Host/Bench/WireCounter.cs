using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Host.Bench;

/// <summary>
/// Counts the messages a server link carries while <see cref="Counting"/> is on (an in-memory network's, or the UDP
/// host's of a served match): every message each way through the room server with its bytes, and of the
/// characters' pose streams each sample's payload. A stream message is one client's serialisation tick: one route
/// header and one entry per view that wrote. Only the entries of the views in <see cref="PoseViews"/> are pose
/// samples; other views stream other things (a vehicle's or a flying core's full transform), which are counted apart
/// and left out of the pose figures.
/// </summary>
public sealed class WireCounter : INetworkTap
{
    // Room for every view a match streams, made up front: the counting runs inside the clients' frames, whose
    // allocation the bench measures.
    private const int ViewRoom = 256;

    private readonly HashSet<int> _streamingViews = new(ViewRoom);
    private readonly HashSet<int> _otherStreamingViews = new(ViewRoom);

    public bool Counting { get; set; }

    /// <summary>The characters' views, whose stream entries are their packed poses.</summary>
    public HashSet<int> PoseViews { get; } = [];

    public long MessagesToServer { get; private set; }

    public long MessagesFromServer { get; private set; }

    /// <summary>Bytes of the messages each way, as the transport was handed them (its own framing not included).</summary>
    public long BytesToServer { get; private set; }

    public long BytesFromServer { get; private set; }

    /// <summary>Bytes of the stream messages each way (the clients' serialisation ticks and the server's copies of them).</summary>
    public long StreamBytesToServer { get; private set; }

    public long StreamBytesFromServer { get; private set; }

    /// <summary>Messages for other players (events, calls, streams) going into the server, and coming out of it.</summary>
    public long RelayedToServer { get; private set; }

    public long RelayedFromServer { get; private set; }

    /// <summary>Stream messages that carried at least one pose sample.</summary>
    public long StreamMessages { get; private set; }

    /// <summary>Pose samples sent (one character view's entry of one tick).</summary>
    public long Samples { get; private set; }

    public long SamplePayloadBytes { get; private set; }

    public int LargestSamplePayload { get; private set; }

    /// <summary>Character views that streamed while counting.</summary>
    public int StreamingViews => _streamingViews.Count;

    /// <summary>Entries of other views, and how many such views streamed.</summary>
    public long OtherEntries { get; private set; }

    public long OtherPayloadBytes { get; private set; }

    public int OtherStreamingViews => _otherStreamingViews.Count;

    public void Sent(int peerId, bool toServer, ReadOnlySpan<byte> message, bool reliable)
    {
        if (!Counting)
        {
            return;
        }

        if (!toServer)
        {
            MessagesFromServer++;
            BytesFromServer += message.Length;
            if (message.Length > 1 && message[0] == (byte)ServerCode.Routed)
            {
                RelayedFromServer++;
                StreamBytesFromServer += message[1] == (byte)RouteKind.Stream ? message.Length : 0;
            }

            return;
        }

        MessagesToServer++;
        BytesToServer += message.Length;
        if (message.Length > 0 && message[0] == (byte)RequestCode.Route)
        {
            RelayedToServer++;
            if (message.Length > 2 && message[1] == (byte)RouteKind.Stream)
            {
                StreamBytesToServer += message.Length;
                CountStream(message);
            }
        }
    }

    private void CountStream(ReadOnlySpan<byte> message)
    {
        var reader = new PacketReader(message[2..]);
        reader.ReadByte();
        reader.ReadVarUInt();
        reader.ReadInt32();
        var count = (int)reader.ReadVarUInt();
        var poses = 0;
        for (var i = 0; i < count; i++)
        {
            var viewId = (int)reader.ReadVarUInt();
            var length = (int)reader.ReadVarUInt();
            reader.ReadSpan(length);
            if (!PoseViews.Contains(viewId))
            {
                _otherStreamingViews.Add(viewId);
                OtherEntries++;
                OtherPayloadBytes += length;
                continue;
            }

            poses++;
            _streamingViews.Add(viewId);
            Samples++;
            SamplePayloadBytes += length;
            LargestSamplePayload = Math.Max(LargestSamplePayload, length);
        }

        StreamMessages += poses > 0 ? 1 : 0;
    }
}
