using Pebblerush.Host.Bench;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Host.Tests.Bench;

public sealed class WireCounterTests
{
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

        // The tick's whole header and the character's entry (view id, length, payload), without the vehicle's.
        var header = tick.Length - (2 + 5) - (2 + 40);
        Assert.Equal(header + 2 + 5 + WireCounter.UnreliableTransportBytes + WireCounter.DatagramHeaderBytes, wire.BatchedWireBytes);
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
        Assert.Equal(0, wire.BatchedWireBytes);
        Assert.Equal(0, wire.UnbatchedWireBytes);
        Assert.Equal(2, wire.OtherStreamingViews);
        Assert.Equal(1, wire.RelayedToServer);
    }

    [Fact]
    public void TwoCharactersInOneTick_CostOneHeaderBatchedAndTwoUnbatched()
    {
        var wire = new WireCounter { Counting = true };
        wire.PoseViews.UnionWith([Character, Character + 1]);
        var tick = StreamTick((Character, 3), (Character + 1, 9));

        wire.Sent(1, toServer: true, tick, reliable: false);

        var header = tick.Length - (2 + 3) - (2 + 9);
        var datagram = WireCounter.UnreliableTransportBytes + WireCounter.DatagramHeaderBytes;
        Assert.Equal(2, wire.Samples);
        Assert.Equal(9, wire.LargestSamplePayload);
        Assert.Equal(tick.Length + datagram, wire.BatchedWireBytes);
        Assert.Equal((2 * (header + datagram)) + (2 + 3) + (2 + 9), wire.UnbatchedWireBytes);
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
            writer.WriteVarUInt((uint)viewId);
            writer.WriteVarUInt((uint)length);
            writer.WriteBytes(new byte[length]);
        }

        return writer.WrittenSpan.ToArray();
    }
}
