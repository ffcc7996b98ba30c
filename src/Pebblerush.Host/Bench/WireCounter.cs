using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Host.Bench;

/// <summary>
/// Counts what the in-memory network carries while <see cref="Counting"/> is on: every message each way through the
/// room server, and of the characters' pose streams each sample's payload and what the stream costs on a real wire.
/// A stream message is one client's serialisation tick: one route header and one entry per view that wrote. Only the
/// entries of the views in <see cref="PoseViews"/> are pose samples; other views stream other things (a vehicle's or a
/// flying core's full transform), which are counted apart and left out of the pose figures.
/// </summary>
public sealed class WireCounter : INetworkTap
{
    /// <summary>UDP and IPv4 headers of one datagram.</summary>
    public const int DatagramHeaderBytes = 28;

    /// <summary>The UDP transport's own header of an unreliable packet (its packet kind).</summary>
    public const int UnreliableTransportBytes = 1;

    /// <summary>The UDP transport's own header of a reliable ordered packet (kind, sequence, channel).</summary>
    public const int ReliableTransportBytes = 4;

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

    /// <summary>Messages for other players (events, calls, streams) going into the server, and coming out of it.</summary>
    public long RelayedToServer { get; private set; }

    public long RelayedFromServer { get; private set; }

    /// <summary>Stream messages that carried at least one pose sample.</summary>
    public long StreamMessages { get; private set; }

    /// <summary>Pose samples sent (one character view's entry of one tick).</summary>
    public long Samples { get; private set; }

    public long SamplePayloadBytes { get; private set; }

    public int LargestSamplePayload { get; private set; }

    /// <summary>
    /// Pose stream bytes on the wire as sent: one datagram per tick and client, all its characters together; the
    /// route and datagram headers of a tick that also carried other views are counted in full.
    /// </summary>
    public long BatchedWireBytes { get; private set; }

    /// <summary>The same samples one per datagram, each with its own route header.</summary>
    public long UnbatchedWireBytes { get; private set; }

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
        var poseEntries = 0;
        var poses = 0;
        for (var i = 0; i < count; i++)
        {
            var start = reader.Position;
            var viewId = (int)reader.ReadVarUInt();
            var length = (int)reader.ReadVarUInt();
            reader.ReadSpan(length);
            var size = reader.Position - start;
            entries += size;
            if (!PoseViews.Contains(viewId))
            {
                _otherStreamingViews.Add(viewId);
                OtherEntries++;
                OtherPayloadBytes += length;
                continue;
            }

            poseEntries += size;
            poses++;
            _streamingViews.Add(viewId);
            Samples++;
            SamplePayloadBytes += length;
            LargestSamplePayload = Math.Max(LargestSamplePayload, length);
        }

        if (poses == 0)
        {
            return;
        }

        var header = message.Length - entries;
        StreamMessages++;
        BatchedWireBytes += header + poseEntries + transport + DatagramHeaderBytes;
        UnbatchedWireBytes += (poses * (header + transport + DatagramHeaderBytes)) + poseEntries;
    }
}
