/*
 * Checks which players an event reaches, in what order, with what content and under whose number,
 * and what happens to messages that cannot be read. Room fills a room and attaches one recorder
 * per client; the tests then raise events through a client or hand raw bytes straight to the
 * server under a client's peer id. The raw path skips the client's own encoding, so it can carry
 * content a client would not produce. After running the world, the recorders show what arrived,
 * and the server's counters show what was refused or routed.
 */
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Realtime.Wire;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Server.Tests;

public class RoutingTests
{
    /// <summary>
    /// Players enter one at a time, so index i in both arrays belongs to actor i + 1, and index 0
    /// is the master.
    /// </summary>
    private static (RealtimeWorld World, RealtimeClient[] Clients, RealtimeRecorder[] Recorders) Room(int players)
    {
        var world = new RealtimeWorld();
        var clients = new RealtimeClient[players];
        var recorders = new RealtimeRecorder[players];
        for (var i = 0; i < players; i++)
        {
            clients[i] = world.Connected("p" + i);
            if (i == 0)
            {
                clients[i].CreateRoom("room", new RoomOptions { MaxPlayers = 6 });
            }
            else
            {
                clients[i].JoinRoom("room");
            }

            var client = clients[i];
            world.RunUntil(() => client.InRoom);
        }

        world.Run(100);
        // Recorders are attached only after everyone has joined and the traffic has settled, so
        // their lines start empty.
        for (var i = 0; i < players; i++)
        {
            recorders[i] = RealtimeRecorder.On(clients[i]);
        }

        return (world, clients, recorders);
    }

    /// <summary>The start of a route request for an event, written by hand; the content follows.</summary>
    private static PacketWriter RawEvent(RouteTarget target, byte code)
    {
        // The order of these writes is the wire layout of a route request, so it has to change
        // together with the code that reads it. Callers append the content, or broken content, to
        // the returned writer.
        var raw = new PacketWriter();
        raw.WriteByte((byte)RequestCode.Route);
        raw.WriteByte((byte)RouteKind.Event);
        raw.WriteByte((byte)target);
        raw.WriteVarUInt(0);
        raw.WriteByte(code);
        raw.WriteInt32(0);
        return raw;
    }

    /// <summary>
    /// The flags follow the client index. The sender is client 0, which is also the master: All
    /// includes the sender, Others leaves it out, and MasterClient brings the event back to the
    /// sender alone.
    /// </summary>
    [Theory]
    [InlineData(EventReceivers.All, new[] { true, true, true })]
    [InlineData(EventReceivers.Others, new[] { false, true, true })]
    [InlineData(EventReceivers.MasterClient, new[] { true, false, false })]
    public void RaisedEvent_ReachesItsReceivers(EventReceivers receivers, bool[] expected)
    {
        var (world, clients, recorders) = Room(3);

        // An event from another sender goes first, and its lines are cleared, so the check below
        // starts from a room that has already carried traffic.
        clients[1].RaiseEvent(2, null, EventReceivers.Others);
        world.Run(200);
        foreach (var recorder in recorders)
        {
            recorder.Lines.Clear();
        }

        clients[0].RaiseEvent(5, new PropertyTable { ["GoalId"] = 20 }, receivers);
        world.Run(200);

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(expected[i], recorders[i].Has("event 5 from 1"));
        }
    }

    [Fact]
    public void EventToOnePlayer_ReachesOnlyThatPlayer()
    {
        var (world, clients, recorders) = Room(3);

        // Actor 3 is clients[2], so the recorder at index 1 must stay empty.
        clients[0].RaiseEvent(9, 1.5f, targetActor: 3);
        world.Run(200);

        Assert.Empty(recorders[1].Lines);
        Assert.Equal(["event 9 from 1"], recorders[2].Lines);
        Assert.Equal(1.5f, recorders[2].Events[0].Content);
    }

    [Fact]
    public void EventContent_KeepsKeysAndTypes()
    {
        var (world, clients, recorders) = Room(2);

        clients[0].RaiseEvent(7, new PropertyTable { ["Angle"] = 40f, ["Distance"] = 38.0, ["Fov"] = 60 }, EventReceivers.Others);
        world.Run(200);

        var content = Assert.IsType<PropertyTable>(recorders[1].Events[0].Content);
        Assert.Equal(40f, content["Angle"]);
        // The three numbers are a float, a double and an int; this makes sure the double does not
        // come back narrowed to a float.
        Assert.IsType<double>(content["Distance"]);
        Assert.Equal(60, content["Fov"]);
    }

    [Fact]
    public void Sender_IsStampedByTheServerNotTakenFromThePayload()
    {
        var (world, clients, recorders) = Room(2);

        // A hand-made route whose payload pretends to come from actor 1.
        var raw = RawEvent(RouteTarget.Others, code: 3);
        // The "sender" key is ordinary content and has no say in who sent the event.
        ValueCodec.Write(raw, new PropertyTable { ["sender"] = 1 });
        // The server knows the sender by the peer id given here. It belongs to clients[1], so the
        // host sees actor 2 despite the 1 in the content.
        world.Server.OnPeerMessage(((InMemoryClientTransport)clients[1].Transport!).PeerId, raw.WrittenSpan, reliable: true);
        world.Run(200);

        Assert.Equal(["event 3 from 2"], recorders[0].Lines);
    }

    [Fact]
    public void EventsFromSeveralSenders_ArriveInTheSameOrderEverywhere()
    {
        var (world, clients, recorders) = Room(3);

        for (var round = 0; round < 5; round++)
        {
            for (var i = 0; i < 3; i++)
            {
                // Each sender has its own code, 10 to 12, and All sends the event back to its
                // sender too, so all three recorders can be compared line by line.
                clients[i].RaiseEvent((byte)(10 + i), round, EventReceivers.All);
            }

            world.Step(5);
        }

        world.Run(300);
        // Five rounds of three senders make 15 events. The lines hold code and sender but not the
        // round, so the comparison below covers the order of senders.
        Assert.Equal(15, recorders[0].Events.Count);
        Assert.Equal(recorders[0].Lines, recorders[1].Lines);
        Assert.Equal(recorders[0].Lines, recorders[2].Lines);
    }

    [Fact]
    public void MalformedMessages_AreDroppedWithoutHarm()
    {
        var (world, clients, recorders) = Room(2);
        var peer = ((InMemoryClientTransport)clients[1].Transport!).PeerId;
        // Each entry breaks in a different way: nothing at all, a request without a body, a route
        // kind of 99, a dictionary that stops after one byte, a create request made of 255s, and a
        // first byte of 200.
        byte[][] garbage =
        [
            [],
            [(byte)RequestCode.Route],
            [(byte)RequestCode.Route, 99, 0, 0],
            [(byte)RequestCode.SetProperties, 0, (byte)ValueTag.Dictionary, 200],
            [(byte)RequestCode.CreateRoom, 255, 255, 255, 255, 255, 255],
            [200, 1, 2, 3],
        ];

        foreach (var message in garbage)
        {
            world.Server.OnPeerMessage(peer, message, reliable: true);
        }

        world.Run(200);
        // Each message adds exactly one to the counter, so the six entries give 6.
        Assert.Equal(garbage.Length, world.Server.RejectedMessages);
        Assert.Empty(recorders[0].Lines);
        // The same peer then sends a proper event, which shows that the refusals neither
        // disconnected it nor put it out of the room.
        clients[1].RaiseEvent(1, null, EventReceivers.Others);
        world.Run(200);
        Assert.Equal(["event 1 from 2"], recorders[0].Lines);
    }

    [Fact]
    public void MalformedRoutedPayload_IsDroppedByTheReceiver()
    {
        var (world, clients, recorders) = Room(2);
        var raw = RawEvent(RouteTarget.Others, code: 3);
        raw.WriteByte((byte)ValueTag.StringArray);
        // The header is well formed, but the content announces a million strings and holds none.
        // The receiver must drop it without raising an event or losing its place in the room.
        raw.WriteVarUInt(1_000_000);

        var peer = ((InMemoryClientTransport)clients[1].Transport!).PeerId;
        world.Server.OnPeerMessage(peer, raw.WrittenSpan, reliable: true);
        world.Run(200);

        Assert.Empty(recorders[0].Lines);
        Assert.True(clients[0].InRoom);
    }

    [Fact]
    public void RouteOutsideARoom_IsRejected()
    {
        var world = new RealtimeWorld();
        var client = world.Connected("a");
        // The client is connected but has entered no room, so there is nobody to route to.
        var raw = RawEvent(RouteTarget.All, code: 1);

        world.Server.OnPeerMessage(((InMemoryClientTransport)client.Transport!).PeerId, raw.WrittenSpan, reliable: true);

        // The world is not run before this check, because OnPeerMessage handles and counts the
        // message during the call.
        Assert.Equal(1, world.Server.RejectedMessages);
        Assert.Equal(0, world.Server.RoutedMessages);
    }
}
