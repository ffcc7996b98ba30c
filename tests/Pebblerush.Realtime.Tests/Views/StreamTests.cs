/*
 * Checks how a view's observed components are streamed between the clients of a simulated room:
 * who sends, at what rate, in what order, and what is dropped. Observe puts a CounterStream on
 * each client's copy, the test sets what the copies write and runs the world for a while, and the
 * lists of received value and sender pairs tell the result. Changes of owner, master or mode take
 * time to reach the others, so several tests let the room settle and clear a list before they
 * judge it. One test uses SerializationStream directly, without a room.
 */
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Realtime.Tests.Views;

[Collection(EngineCollection.Name)]
public sealed class StreamTests : EngineTest
{
    /// <summary>
    /// Returns the streams in the order of the copies, so streams[i] belongs to client i, whose
    /// actor number is i + 1. Each copy gets an observer because the same component writes on the
    /// owner and reads elsewhere.
    /// </summary>
    private static CounterStream[] Observe((NetworkView View, CallTarget_ Target)[] copies)
    {
        var streams = new CounterStream[copies.Length];
        for (var i = 0; i < copies.Length; i++)
        {
            streams[i] = copies[i].View.SceneObject.AddComponent<CounterStream>();
            copies[i].View.ObservedComponents.Add(streams[i]);
        }

        return streams;
    }

    [Fact]
    public void OwnerStream_ReachesTheOthersAtTheSerializationRate()
    {
        var room = new ViewFixture(3);
        var streams = Observe(room.Spawn(1001, owner: 2));

        for (var i = 0; i < 10; i++)
        {
            streams[1].Value = i;
            room.World.Run(100);
        }

        room.World.Run(100);
        // The owner never hears its own stream.
        Assert.Empty(streams[1].Received);
        // Ten updates fit the 1000 units of the loop, and the extra 100 let the last value arrive,
        // which can bring one or two more.
        Assert.InRange(streams[0].Received.Count, 10, 12);
        Assert.Equal(9, streams[0].Received[^1].Value);
        Assert.All(streams[2].Received, r => Assert.Equal(2, r.Sender));
    }

    [Fact]
    public void NothingWritten_SendsNothing()
    {
        var room = new ViewFixture(2);
        var streams = Observe(room.Spawn(1001, owner: 1));
        streams[0].Quiet = true;
        var routedBefore = room.World.Server.RoutedMessages;

        room.World.Run(1000);

        Assert.Empty(streams[1].Received);
        // An empty list alone would also fit an update that was sent and then ignored. The
        // unchanged server count shows that none was sent.
        Assert.Equal(routedBefore, room.World.Server.RoutedMessages);
    }

    [Fact]
    public void LateUpdates_AreDroppedSoTheStreamStaysInOrder()
    {
        var room = new ViewFixture(2, new Server.Transport.LinkConditions(40, 80, 0));
        var streams = Observe(room.Spawn(1001, owner: 1));
        streams[0].Ticking = true;

        room.World.Run(4000);
        var values = streams[1].Received.ConvertAll(r => r.Value);
        Assert.NotEmpty(values);
        for (var i = 1; i < values.Count; i++)
        {
            // Strictly rising values allow gaps but neither repeats nor steps back: 3, 5 passes,
            // while 5, 4 and 5, 5 fail.
            Assert.True(values[i] > values[i - 1]);
        }
    }

    [Fact]
    public void StreamFromANonOwner_IsIgnored()
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(1001, owner: 1);
        var streams = Observe(copies);

        // The second client wrongly believes it owns the view.
        copies[1].View.OwnerActorNumber = 2;
        streams[1].Value = 66;
        room.World.Run(500);

        Assert.DoesNotContain(streams[0].Received, r => r.Value == 66);
    }

    [Fact]
    public void HandedOnView_StreamsFromItsNewOwnerOnly()
    {
        var room = new ViewFixture(3);
        var copies = room.Spawn(1001, owner: 1);
        var streams = Observe(copies);
        streams[0].Value = 10;
        room.World.Run(300);

        copies[0].View.TransferOwnership(2);
        // Set after the handover, so an 11 seen by the new owner could come only from the old
        // owner still sending.
        streams[0].Value = 11;
        streams[1].Value = 20;
        room.World.Run(300);
        // Updates sent before the handover may have arrived until now. After the clearing, each
        // one must come from actor 2.
        streams[2].Received.Clear();
        room.World.Run(300);

        Assert.Contains(streams[0].Received, r => r == (20, 2));
        Assert.DoesNotContain(streams[1].Received, r => r.Value == 11);
        Assert.NotEmpty(streams[2].Received);
        Assert.All(streams[2].Received, r => Assert.Equal((20, 2), r));
    }

    [Fact]
    public void RoomView_StreamsFromTheNewMasterWhenTheMasterLeaves()
    {
        var room = new ViewFixture(3);
        // Owner 0 makes it a room view, which the master streams: actor 1 at first, as the next
        // check shows.
        var copies = room.Spawn(1002, owner: 0);
        var streams = Observe(copies);
        streams[0].Value = 10;
        streams[1].Value = 20;
        room.World.Run(300);
        Assert.All(streams[2].Received, r => Assert.Equal((10, 1), r));

        room.Clients[0].LeaveRoom();
        // Waits for both remaining clients, since the new master must know its role and the reader
        // must have seen the player leave.
        room.World.RunUntil(() => room.Clients[1].IsMasterClient && room.Clients[2].PlayerList.Length == 2);
        room.World.Run(300);
        streams[2].Received.Clear();
        room.World.Run(300);

        Assert.NotEmpty(streams[2].Received);
        Assert.All(streams[2].Received, r => Assert.Equal((20, 2), r));
    }

    [Fact]
    public void ViewTurnedOnOrOffInTheRoom_StreamsOnlyWhileOn()
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(1001, owner: 1);
        copies[0].View.Synchronization = ViewSynchronization.Off;
        var streams = Observe(copies);
        streams[0].Ticking = true;

        room.World.Run(500);
        Assert.Empty(streams[1].Received);

        copies[0].View.Synchronization = ViewSynchronization.Unreliable;
        room.World.Run(500);
        var whileOn = streams[1].Received.Count;
        Assert.InRange(whileOn, 3, 6);

        copies[0].View.Synchronization = ViewSynchronization.Off;
        room.World.Run(500);
        // One update may already be on the wire when the view is switched off, so the count may
        // grow by one but no further.
        Assert.InRange(streams[1].Received.Count, whileOn, whileOn + 1);
    }

    [Fact]
    public void ReliableStream_KeepsEveryUpdate()
    {
        var room = new ViewFixture(2, new Server.Transport.LinkConditions(30, 10, 0.3));
        var copies = room.Spawn(1001, owner: 1);
        copies[0].View.Synchronization = ViewSynchronization.Reliable;
        var streams = Observe(copies);
        streams[0].Ticking = true;

        room.World.Run(2000);
        // Stops new writes while the world runs on, so that updates lost on the way can be sent
        // again before the lists are compared.
        streams[0].Quiet = true;
        room.World.Run(2000);

        var values = streams[1].Received.ConvertAll(r => r.Value);
        // Expects an unbroken run from the first value received to the one before the writer's
        // current value: starting at 0 with the writer at 20, that is 0 to 19. If nothing arrived,
        // the index itself fails the test.
        Assert.Equal(Enumerable.Range(values[0], streams[0].Value - values[0]), values);
    }

    [Fact]
    public void FixedSizeValues_TravelAtTheirOwnWidth_AndReadBackInOrder()
    {
        var stream = new SerializationStream();
        stream.BeginWrite();
        stream.Write((byte)23);
        stream.Write((short)-2);
        stream.Write(7);
        stream.Write(1.5f);
        stream.Write(new System.Numerics.Vector3(1, 2, 3));
        // Measured before the text is added, so it covers the fixed-size values only: 23 bytes,
        // with nothing spent on type marks.
        var bare = stream.Written.Length;
        stream.Write("tag");
        // Copies the bytes out, as the same stream is switched to reading them next.
        var written = stream.Written.ToArray();

        Assert.Equal(1 + 2 + 4 + 4 + 12, bare);
        stream.BeginRead(written);
        Assert.Equal(23, stream.ReadByte());
        Assert.Equal(-2, stream.ReadShort());
        Assert.Equal(7, stream.ReadInt());
        Assert.Equal(1.5f, stream.ReadFloat());
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), stream.ReadVector3());
        Assert.Equal("tag", stream.ReadString());
        Assert.False(stream.HasMore);
        // Reading past the end must throw rather than return a default. A mismatched observer is
        // caught by this.
        Assert.Throws<Pebblerush.Realtime.Wire.WireFormatException>(() => stream.ReadShort());
    }

    [Fact]
    public void MismatchedRead_DropsTheUpdateWithALogLine()
    {
        var stream = new SerializationStream();
        // A new stream starts out in reading mode, before either Begin call.
        Assert.True(stream.IsReading);

        var room = new ViewFixture(2);
        var copies = room.Spawn(1001, owner: 1);
        var writer = copies[0].View.SceneObject.AddComponent<ByteWriter>();
        copies[0].View.ObservedComponents.Add(writer);
        // The two copies observe different components on purpose: one byte is written where more
        // are read.
        var reader = copies[1].View.SceneObject.AddComponent<CounterStream>();
        copies[1].View.ObservedComponents.Add(reader);

        room.World.Run(300);

        Assert.Empty(reader.Received);
        Assert.True(Logs.Contains(LogType.Warning, "stream update of view 1001 dropped"));
    }

    /// <summary>Writes one byte where the reader expects an int: the read runs past the update's end.</summary>
    private sealed class ByteWriter : Behaviour, IStreamObserver
    {
        public void OnStreamTick(SerializationStream stream, MessageInfo info)
        {
            // Writes only, as this component sits on the owner's copy and has nothing to read.
            if (stream.IsWriting)
            {
                stream.Write((byte)1);
            }
        }
    }
}
