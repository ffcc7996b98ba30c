/*
 * Checks how messages on the wire are sorted into pose traffic, other views' traffic and relayed
 * bytes. The tests switch Counting on, name the characters' views in PoseViews, and pass hand-made
 * packets to Sent. StreamTick builds the client's packets; the server's are short byte arrays
 * whose first bytes tell their kind.
 */
using Pebblerush.Host.Bench;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Host.Tests.Bench;

public sealed class WireCounterTests
{
    /// <summary>
    /// Plain view ids: an entry counts as a pose only if its id is in PoseViews, which the tests
    /// fill with characters alone.
    /// </summary>
    private const int Character = 7;
    private const int Vehicle = 40;

    [Fact]
    public void TickWithACharacterAndAVehicle_CountsOnlyTheCharactersPose()
    {
        var wire = new WireCounter { Counting = true };
        wire.PoseViews.Add(Character);
        var tick = StreamTick((Character, 5), (Vehicle, 40));

        wire.Sent(1, toServer: true, tick, reliable: false);

        Assert.Equal(1, wire.Samples);
        Assert.Equal(5, wire.SamplePayloadBytes);
        Assert.Equal(5, wire.LargestSamplePayload);
        Assert.Equal(1, wire.StreamingViews);
        Assert.Equal(1, wire.OtherEntries);
        Assert.Equal(40, wire.OtherPayloadBytes);
        Assert.Equal(1, wire.StreamMessages);

        // The stream bytes are the whole message, with its headers and the vehicle's 40 bytes,
        // while the samples above hold the 5 bytes of the pose alone.
        Assert.Equal(tick.Length, wire.StreamBytesToServer);
        Assert.Equal(tick.Length, wire.BytesToServer);
        Assert.Equal(1, wire.RelayedToServer);
    }

    [Fact]
    public void TickOfOtherViewsOnly_IsNoPoseTraffic()
    {
        var wire = new WireCounter { Counting = true };
        wire.PoseViews.Add(Character);

        wire.Sent(1, toServer: true, StreamTick((Vehicle, 40), (Vehicle + 1, 40)), reliable: true);

        Assert.Equal(0, wire.Samples);
        Assert.Equal(0, wire.StreamMessages);
        // Without a pose entry the message counts neither as a sample nor as a stream message, but
        // it is still relayed and its two views are noted.
        Assert.Equal(2, wire.OtherStreamingViews);
        Assert.Equal(1, wire.RelayedToServer);
    }

    [Fact]
    public void TwoCharactersInOneTick_AreTwoSamplesOfOneMessage()
    {
        var wire = new WireCounter { Counting = true };
        wire.PoseViews.UnionWith([Character, Character + 1]);

        wire.Sent(1, toServer: true, StreamTick((Character, 3), (Character + 1, 9)), reliable: false);

        Assert.Equal(2, wire.Samples);
        // 3 + 9 = 12 bytes over two samples, with 9 as the largest.
        Assert.Equal(12, wire.SamplePayloadBytes);
        Assert.Equal(9, wire.LargestSamplePayload);
        Assert.Equal(1, wire.StreamMessages);
    }

    [Fact]
    public void ServersCopies_CountAsStreamBytesOnlyWhenTheyCarryAStream()
    {
        var wire = new WireCounter { Counting = true };
        // The first byte tells a routed message from a pong, the second a stream from a call. So
        // of 6 + 4 + 3 = 13 bytes, two messages count as relayed and 6 bytes as stream.
        byte[] stream = [(byte)ServerCode.Routed, (byte)RouteKind.Stream, 1, 0, 0, 0];
        byte[] call = [(byte)ServerCode.Routed, (byte)RouteKind.Call, 1, 0];
        byte[] pong = [(byte)ServerCode.Pong, 0, 0];

        wire.Sent(1, toServer: false, stream, reliable: false);
        wire.Sent(2, toServer: false, call, reliable: true);
        wire.Sent(2, toServer: false, pong, reliable: false);

        Assert.Equal(3, wire.MessagesFromServer);
        Assert.Equal(2, wire.RelayedFromServer);
        Assert.Equal(stream.Length + call.Length + pong.Length, wire.BytesFromServer);
        Assert.Equal(stream.Length, wire.StreamBytesFromServer);
    }

    // A client's serialisation tick as the realtime client routes it: route header, send stamp, then each view's entry.
    private static byte[] StreamTick(params (int ViewId, int Length)[] entries)
    {
        var writer = new PacketWriter(256);
        writer.WriteByte((byte)RequestCode.Route);
        writer.WriteByte((byte)RouteKind.Stream);
        writer.WriteByte((byte)RouteTarget.Others);
        writer.WriteVarUInt(0);
        writer.WriteInt32(1234);
        writer.WriteVarUInt((uint)entries.Length);
        foreach (var (viewId, length) in entries)
        {
            // The length before each payload lets a reader step to the next entry; the payload
            // itself is zeros, as the tests compare only sizes.
            writer.WriteVarUInt((uint)viewId);
            writer.WriteVarUInt((uint)length);
            writer.WriteBytes(new byte[length]);
        }

        return writer.WrittenSpan.ToArray();
    }
}
