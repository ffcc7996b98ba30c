/*
 * Checks calls sent by method name through a network view to the copies of that view on other
 * clients. ViewFixture puts several clients in one room, and Spawn gives each client a copy of the
 * same view; index i belongs to actor i + 1, and actor 1 is the master. A call travels through the
 * simulated server, is matched to a view by id and to a marked method by name and argument types,
 * and is recorded in the copy's Target. The later tests cover views that are missing, renumbered,
 * duplicated or handed to another owner.
 */
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Realtime.Tests.Views;

[Collection(EngineCollection.Name)]
public sealed class RemoteCallTests : EngineTest
{
    [Fact]
    public void CallToAll_RunsAtOnceOnTheSenderThenEverywhereWithSenderAndSendTime()
    {
        var room = new ViewFixture(3);
        var copies = room.Spawn(1001, owner: 2);
        room.World.Run(500);
        var sentAt = room.Clients[1].ServerTimestamp;

        // The sender runs the call inside Call itself, before any message has moved; the others
        // have nothing yet.
        copies[1].View.Call("Hit", CallTarget.All, 7);
        Assert.Equal(["Hit int 7"], copies[1].Target.Calls);
        Assert.Empty(copies[0].Target.Calls);
        room.World.Run(200);

        foreach (var (_, target) in copies)
        {
            // Exactly one entry on the sender too: the server must not send the call back to it.
            Assert.Equal(["Hit int 7"], target.Calls);
            Assert.Equal(2, target.Infos[0].SenderActorNumber);
            // The time is that of sending on the shared server clock, not of arrival, so it stays
            // within 20 ms of the reading taken before the call.
            Assert.InRange(target.Infos[0].SentServerTimestamp - sentAt, 0, 20);
        }

        Assert.Equal("nick-p1", copies[0].Target.Infos[0].Sender!.NickName);
    }

    /// <summary>
    /// Actor 2 sends, so the middle flag is the sender and the first the master.
    /// </summary>
    [Theory]
    [InlineData(CallTarget.Others, new[] { true, false, true })]
    [InlineData(CallTarget.MasterClient, new[] { true, false, false })]
    [InlineData(CallTarget.AllViaServer, new[] { true, true, true })]
    public void Call_ReachesItsTargets(CallTarget target, bool[] expected)
    {
        var room = new ViewFixture(3);
        var copies = room.Spawn(1001, owner: 2);

        copies[1].View.Call("Hit", target, "x");
        // Holds for AllViaServer too: there the sender waits for the server's copy instead of
        // running the call at once.
        Assert.Empty(copies[1].Target.Calls);
        room.World.Run(200);

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(expected[i], copies[i].Target.Calls.Count == 1);
        }
    }

    /// <summary>
    /// With cleanup the buffered call leaves the room together with the guest, so the late player
    /// gets none; without it the one buffered call remains. The plain call with 6 is not stored in
    /// either case.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void BufferedCall_ReachesPlayersWhoJoinLaterUnlessCleanedWithItsSender(bool cleanupOnLeave, int expectedCalls)
    {
        var world = new Pebblerush.Testing.Realtime.RealtimeWorld();
        var host = world.Connected("host");
        // The host stays throughout, so the room and its buffer outlive the guest.
        host.CreateRoom("room", new RoomOptions { MaxPlayers = 4, CleanupCacheOnLeave = cleanupOnLeave });
        world.RunUntil(() => host.InRoom);
        var guest = world.Connected("guest");
        guest.JoinRoom("room");
        world.RunUntil(() => guest.InRoom);
        var sent = Copy(guest, 9);
        sent.View.Call("Hit", CallTarget.AllBuffered, 5);
        sent.View.Call("Hit", CallTarget.Others, 6);
        world.Run(200);
        guest.LeaveRoom();
        world.RunUntil(() => guest.State == ClientState.OnMaster);

        var late = world.Connected("late");
        // The view is registered before joining, so a call replayed on entry finds its target at
        // once.
        var received = Copy(late, 9);
        late.JoinRoom("room");
        world.RunUntil(() => late.InRoom);
        world.Run(200);

        Assert.Equal(expectedCalls, received.Target.Calls.Count);
        // Others leaves out the sender, so only the buffered call ran on the guest's own copy.
        Assert.Equal(["Hit int 5"], sent.Target.Calls);
    }

    private static (NetworkView View, CallTarget_ Target) Copy(RealtimeClient client, int viewId)
    {
        var obj = new SceneObject("copy");
        var view = obj.AddComponent<NetworkView>();
        view.Client = client;
        view.ViewId = viewId;
        // Client and id must be set before registering, because the view is entered under that id
        // with that client. The target is added afterwards, which works only while no calls wait
        // for this id.
        view.Register();
        return (view, obj.AddComponent<CallTarget_>());
    }

    [Fact]
    public void CallToOnePlayer_ReachesOnlyThatPlayer()
    {
        var room = new ViewFixture(3);
        var copies = room.Spawn(1001, owner: 1);

        // The target is a player and not a group; the sender does not run the call either.
        copies[0].View.Call("Hit", room.Clients[0].CurrentRoom!.GetPlayer(3)!, 4);
        room.World.Run(200);

        Assert.Empty(copies[0].Target.Calls);
        Assert.Empty(copies[1].Target.Calls);
        Assert.Equal(["Hit int 4"], copies[2].Target.Calls);
    }

    /// <summary>
    /// With AllViaServer the server's order of arrival decides, so all clients agree on who claimed
    /// first, even the one that called.
    /// </summary>
    [Fact]
    public void ViaServerClaims_RunInTheSameOrderEverywhere()
    {
        // Latency and jitter make the arrival order hard to foresee, so the copies are compared
        // with each other and not with a fixed list.
        var room = new ViewFixture(3, new Server.Transport.LinkConditions(30, 20, 0));
        var copies = room.Spawn(1001, owner: 1);

        for (var i = 0; i < 3; i++)
        {
            copies[i].View.Call("Claim", CallTarget.AllViaServer, i);
        }

        room.World.Run(500);
        Assert.Equal(3, copies[0].Target.Calls.Count);
        Assert.Equal(copies[0].Target.Calls, copies[1].Target.Calls);
        Assert.Equal(copies[0].Target.Calls, copies[2].Target.Calls);
    }

    [Fact]
    public void Overloads_AreResolvedByArgumentTypes()
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(5, owner: 1);

        copies[0].View.Call("Hit", CallTarget.Others, 3);
        copies[0].View.Call("Hit", CallTarget.Others, "three");
        // The byte 2 reaches the method as the enum value Dash, so an enum parameter can be fed
        // with its underlying number.
        copies[0].View.Call("SetStance", CallTarget.Others, (byte)2, 99L);
        copies[0].View.Call("Secret", CallTarget.Others, 1.5f);
        room.World.Run(200);

        Assert.Equal(["Hit int 3", "Hit string three", "SetStance Dash 99", "Secret 1.5"], copies[1].Target.Calls);
    }

    /// <summary>
    /// Unmarked and Missing log the same text: a method that exists without the mark is treated as
    /// absent. Hit is marked but takes no three integers.
    /// </summary>
    [Theory]
    [InlineData("Unmarked", "reaches no method marked")]
    [InlineData("Missing", "reaches no method marked")]
    [InlineData("Hit", "has no overload")]
    public void BadCall_IsDroppedWithALogLine(string method, string logged)
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(5, owner: 1);

        copies[0].View.Call(method, CallTarget.Others, 1, 2, 3);
        room.World.Run(200);

        Assert.Empty(copies[1].Target.Calls);
        Assert.True(Logs.Contains(LogType.Warning, logged));
        // A bad call costs only itself; the receiver stays in the room.
        Assert.True(room.Clients[1].InRoom);
    }

    [Fact]
    public void ArgumentOutsideTheFormat_ThrowsAndLeavesTheQueueIntact()
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(5, owner: 1);

        copies[0].View.Call("Hit", CallTarget.Others, 1);
        // The error surfaces at the caller, and nothing half written may stay behind, or the next
        // call would be unreadable to the server.
        Assert.Throws<ArgumentException>(() => copies[0].View.Call("Hit", CallTarget.Others, new object()));
        copies[0].View.Call("Hit", CallTarget.Others, 2);
        room.World.Run(200);

        Assert.Equal(["Hit int 1", "Hit int 2"], copies[1].Target.Calls);
        // Zero rejections show that the calls around the failed one reached the server well
        // formed.
        Assert.Equal(0, room.World.Server.RejectedMessages);
    }

    /// <summary>
    /// A fault in a handler is logged on the receiver and must not stop the messages behind it.
    /// </summary>
    [Fact]
    public void ThrowingHandler_IsLoggedAndTheNextCallRuns()
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(5, owner: 1);

        copies[0].View.Call("Throw", CallTarget.Others);
        copies[0].View.Call("Hit", CallTarget.Others, 1);
        room.World.Run(200);

        Assert.True(Logs.Contains(LogType.Exception, "handler fault"));
        Assert.Equal(["Hit int 1"], copies[1].Target.Calls);
    }

    [Fact]
    public void CallForAViewNotYetRegistered_RunsWhenItRegisters()
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(5, owner: 1);
        copies[1].View.Unregister();

        copies[0].View.Call("Hit", CallTarget.Others, 1);
        copies[0].View.Call("Hit", CallTarget.Others, 2);
        room.World.Run(200);
        Assert.Empty(copies[1].Target.Calls);

        // Register itself runs the waiting calls, in the order they came, before it returns.
        Assert.True(copies[1].View.Register());
        Assert.Equal(["Hit int 1", "Hit int 2"], copies[1].Target.Calls);
        // The info names the view that has now been found, although it was unknown when the call
        // arrived.
        Assert.Equal(5, copies[1].Target.Infos[0].View!.ViewId);
    }

    [Fact]
    public void CallForAViewThatNeverAppears_IsDroppedAfterAWhile()
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(5, owner: 1);
        copies[1].View.Unregister();

        copies[0].View.Call("Hit", CallTarget.Others, 1);
        // The extra 500 ms covers the delivery and the moment at which old calls are next checked.
        room.World.Run(RealtimeClient.PendingCallLifetimeMilliseconds + 500);
        copies[1].View.Register();

        Assert.Empty(copies[1].Target.Calls);
        Assert.True(Logs.Contains(LogType.Warning, "unknown view 5 dropped"));
    }

    [Fact]
    public void TooManyCallsWaiting_DropTheOldestAndKeepTheOrder()
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(5, owner: 1);
        copies[1].View.Unregister();

        // The bound is inclusive, so one call more than the limit is sent. Call 0 is pushed out,
        // leaving 1 up to the limit.
        for (var i = 0; i <= RealtimeClient.MaxPendingCalls; i++)
        {
            copies[0].View.Call("Hit", CallTarget.Others, i);
        }

        room.World.Run(200);
        copies[1].View.Register();

        var calls = copies[1].Target.Calls;
        Assert.Equal(RealtimeClient.MaxPendingCalls, calls.Count);
        Assert.Equal("Hit int 1", calls[0]);
        Assert.Equal("Hit int " + RealtimeClient.MaxPendingCalls, calls[^1]);
        Assert.True(Logs.Contains(LogType.Warning, "too many calls wait"));
    }

    /// <summary>
    /// Each call must end under exactly one cause: pushed out by a newer one, or expired after
    /// waiting. The two counts add up to 5000.
    /// </summary>
    [Fact]
    public void FloodOfCallsForAViewNobodyHas_IsCountedPerCause_WithALineAtEachPowerOfTen()
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(5, owner: 1);
        copies[1].View.Unregister();

        for (var i = 0; i < 5000; i++)
        {
            copies[0].View.Call("Hit", CallTarget.Others, i);
        }

        room.World.Run(RealtimeClient.PendingCallLifetimeMilliseconds + 500);

        var refusals = room.Clients[1].Refusals;
        Assert.Equal(5000 - RealtimeClient.MaxPendingCalls, refusals.CountOf(RealtimeClient.CallDroppedForTooManyWaiting));
        Assert.Equal(RealtimeClient.MaxPendingCalls, refusals.CountOf(RealtimeClient.CallForAViewThatNeverAppeared));
        // A count below 10,000 logs at most at 1, 10, 100 and 1000. Four lines for the calls
        // pushed out leave three for the expired ones.
        Assert.InRange(Logs.Of(LogType.Warning).Count, 1, 7);
    }

    [Fact]
    public void RenumberedView_LeavesItsOldId()
    {
        var client = new RealtimeClient();
        var view = new SceneObject("a").AddComponent<NetworkView>();
        view.Client = client;
        view.ViewId = 3;
        view.Register();

        view.ViewId = 1001;
        // Registering again under a new id must remove the old entry, or calls for 3 would still
        // reach this view.
        view.Register();

        Assert.Null(client.FindView(3));
        Assert.Same(view, client.FindView(1001));
        Assert.Equal(1, client.ViewCount);
    }

    [Fact]
    public void MasterLeaves_ItsViewsPassToTheNewMaster()
    {
        var room = new ViewFixture(3);
        var masterObject = room.Spawn(1001, owner: 1);
        // Owner 0 means the view belongs to the room, and whoever is master controls it.
        var roomObject = room.Spawn(1002, owner: 0);
        var guestObject = room.Spawn(1003, owner: 2);
        Assert.True(masterObject[0].View.IsMine);
        Assert.True(roomObject[0].View.IsMine);

        room.Clients[0].LeaveRoom();
        // Waits for both remaining clients: client 1 has to know it is master, and client 2 has to
        // have seen the departure.
        room.World.RunUntil(() => room.Clients[1].IsMasterClient && room.Clients[2].PlayerList.Length == 2);

        // The leaver's views get the new master as owner on both clients, each working it out to
        // the same result.
        Assert.Equal(2, masterObject[1].View.OwnerActorNumber);
        Assert.Equal(2, masterObject[2].View.OwnerActorNumber);
        Assert.True(masterObject[1].View.IsMine);
        Assert.False(masterObject[2].View.IsMine);
        Assert.True(roomObject[1].View.IsMine);
        // A view owned by a player who is still present keeps its owner.
        Assert.True(guestObject[1].View.IsMine);
    }

    [Fact]
    public void TransferOwnership_ChangesTheOwnerEverywhere()
    {
        var room = new ViewFixture(2);
        var copies = room.Spawn(7, owner: 1);

        copies[0].View.TransferOwnership(2);
        // The old owner gives up control at once, without waiting for the server, so it stops
        // acting as owner before the new one starts.
        Assert.False(copies[0].View.IsMine);
        room.World.Run(200);

        Assert.True(copies[1].View.IsMine);
        Assert.Equal(2, copies[1].View.OwnerActorNumber);
    }

    [Fact]
    public void DuplicateViewId_IsRefused()
    {
        var client = new RealtimeClient();
        var first = new SceneObject("a").AddComponent<NetworkView>();
        first.Client = client;
        first.ViewId = 3;
        var second = new SceneObject("b").AddComponent<NetworkView>();
        second.Client = client;
        second.ViewId = 3;

        Assert.True(first.Register());
        // The first holder of an id keeps it; the second gets false and the lookup is unchanged.
        Assert.False(second.Register());
        Assert.Same(first, client.FindView(3));
        // Destroying the object frees the id, so the refused view can register with a second try.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Null(client.FindView(3));
        Assert.True(second.Register());
    }

    /// <summary>
    /// Offline there is no server to wait for, so even AllViaServer runs inside Call and no world
    /// has to be stepped. Others has no one to reach, so 4 is missing.
    /// </summary>
    [Fact]
    public void OfflineCalls_LoopBack()
    {
        var client = new RealtimeClient { OfflineMode = true };
        client.CreateRoom("Tutorial");
        var obj = new SceneObject("o");
        var view = obj.AddComponent<NetworkView>();
        view.Client = client;
        view.ViewId = 20;
        view.Register();
        var target = obj.AddComponent<CallTarget_>();

        view.Call("Hit", CallTarget.All, 1);
        view.Call("Hit", CallTarget.AllViaServer, 2);
        view.Call("Hit", CallTarget.MasterClient, 3);
        view.Call("Hit", CallTarget.Others, 4);

        Assert.Equal(["Hit int 1", "Hit int 2", "Hit int 3"], target.Calls);
        // No owner was set, so the view counts as the room's, and the lone player is master.
        Assert.True(view.IsMine);
    }
}
