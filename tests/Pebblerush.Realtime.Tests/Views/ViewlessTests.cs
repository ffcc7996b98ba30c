/*
 * Covers calls and streams addressed by view id where a client has no registered view, on the
 * receiving and on the sending side. Unregistering one copy from ViewFixture creates that state
 * while the other clients keep their views.
 */
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Tests.Views;

[Collection(EngineCollection.Name)]
public sealed class ViewlessTests : EngineTest
{
    [Fact]
    public void CallForAnUnknownView_GoesToTheViewlessReceiverInsteadOfWaiting()
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(5, owner: 1);
        copies[1].View.Unregister();
        var peer = new BarePeer(room.Clients[1]);

        copies[0].View.Call("Hit", CallTarget.Others, 1);
        room.World.Run(200);
        // Registering again after delivery shows that the call was not held back for the view: the
        // target's list stays empty.
        copies[1].View.Register();

        Assert.Empty(copies[1].Target.Calls);
        var call = Assert.Single(peer.Calls);
        Assert.Equal((5, "Hit", 1), (call.ViewId, call.Method, call.Sender));
        Assert.Equal([1], call.Arguments);
    }

    [Fact]
    public void ViewlessCallAndStream_ReachTheViewsOfTheOthersButNothingRunsOnTheSender()
    {
        var room = new ViewFixture(3);
        var copies = room.Spawn(7, owner: 2);
        var streams = new CounterStream[3];
        for (var i = 0; i < 3; i++)
        {
            streams[i] = copies[i].Target.SceneObject.AddComponent<CounterStream>();
            copies[i].View.ObservedComponents.Add(streams[i]);
        }

        // Client 1 is actor 2, the owner of view 7, so the others accept what it sends by id
        // alone.
        copies[1].View.Unregister();
        Assert.True(room.Clients[1].SendCall(7, "Hit", CallTarget.All, 4));
        Assert.True(room.Clients[1].SendStream(7, static stream =>
        {
            // Must match the order CounterStream reads, an int and then "tag".
            stream.Write(11);
            stream.Write("tag");
        }));
        room.World.Run(200);

        // CallTarget.All includes the sender, yet nothing runs there.
        Assert.Empty(copies[1].Target.Calls);
        Assert.Equal(["Hit int 4"], copies[0].Target.Calls);
        Assert.Equal(["Hit int 4"], copies[2].Target.Calls);
        Assert.Contains((11, 2), streams[0].Received);
        Assert.Contains((11, 2), streams[2].Received);
    }

    [Fact]
    public void ViewlessSends_OutsideARoom_AreRefused()
    {
        var world = new RealtimeWorld();
        var client = world.Connected("lone");

        // The client is connected but in no room; both sends report false instead of throwing.
        Assert.False(client.SendCall(1, "Hit", CallTarget.All, 1));
        Assert.False(client.SendStream(1, static stream => stream.Write(1)));
    }
}
