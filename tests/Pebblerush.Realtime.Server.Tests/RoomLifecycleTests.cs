/*
 * Follows a room from creation to removal: who may close it, who becomes master when the master
 * goes, how long absent players and empty rooms are kept, and how failed creates and joins are
 * reported. Room seats the players one after another in a fresh RealtimeWorld, and the tests then
 * act through single clients while recorders on the others collect the callbacks as text lines.
 * Server and clients only move on when the world is run, so each action is followed by RunUntil or
 * a fixed Run before its effects are checked.
 */
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Server.Tests;

public class RoomLifecycleTests
{
    /// <summary>
    /// Each player is in the room before the next one connects, so clients[i] has actor number i +
    /// 1 and clients[0] is the master. Without options the room has six seats and publishes user
    /// ids. At least one player is needed, as the first creates the room.
    /// </summary>
    private static (RealtimeWorld World, RealtimeClient[] Clients) Room(int players, RoomOptions? options = null)
    {
        var world = new RealtimeWorld();
        var clients = new RealtimeClient[players];
        clients[0] = world.Connected("p0");
        clients[0].CreateRoom("room", options ?? new RoomOptions { MaxPlayers = 6, PublishUserId = true });
        world.RunUntil(() => clients[0].InRoom);
        for (var i = 1; i < players; i++)
        {
            clients[i] = world.Connected("p" + i);
            clients[i].JoinRoom("room");
            // A variable of this pass gives the lambda a fixed client instead of the shared loop
            // counter.
            var client = clients[i];
            world.RunUntil(() => client.InRoom);
        }

        world.Run(100);
        return (world, clients);
    }

    [Fact]
    public void OnlyTheMaster_ClosesTheRoom()
    {
        var (world, clients) = Room(2);
        var guestRecorder = RealtimeRecorder.On(clients[1]);

        clients[1].CurrentRoom!.IsOpen = false;
        // A refused write brings no callback to wait for, so a fixed time passes before checking
        // that the host's room is still open and the guest was told nothing.
        world.Run(200);
        Assert.True(clients[0].CurrentRoom!.IsOpen);
        Assert.Empty(guestRecorder.Lines);

        clients[0].CurrentRoom!.IsOpen = false;
        // Waits on the guest's copy, since that one changes only once the master's write has come
        // through the server.
        world.RunUntil(() => !clients[1].CurrentRoom!.IsOpen);
        Assert.Equal(["room props " + RoomPropertyKey.IsOpen], guestRecorder.Lines);
        var late = world.Connected("late");
        var lateRecorder = RealtimeRecorder.On(late);
        late.JoinRoom("room");
        world.RunUntil(() => lateRecorder.Lines.Count > 0);
        Assert.Equal(["join failed " + ErrorCode.RoomClosed], lateRecorder.Lines);
    }

    [Fact]
    public void MasterLeaves_LowestRemainingActorBecomesMaster()
    {
        var (world, clients) = Room(3);
        var recorder = RealtimeRecorder.On(clients[2]);
        var leaverRecorder = RealtimeRecorder.On(clients[0]);

        clients[0].LeaveRoom();
        // The leaver and those who stay learn of the departure separately, and the checks below
        // read both sides, so both conditions must hold first.
        world.RunUntil(() => clients[0].State == ClientState.OnMaster && clients[2].PlayerList.Length == 2);

        Assert.True(clients[1].IsMasterClient);
        Assert.Equal(2, clients[2].MasterClient!.ActorNumber);
        // The order matters: the new master is announced before the old one is reported gone. Of
        // the remaining actors 2 and 3, the lower takes over.
        Assert.Equal(["master 2", "player left 1"], recorder.Lines);
        Assert.Equal(["left", "master"], leaverRecorder.Lines);
    }

    [Fact]
    public void Disconnect_CountsAsLeaving()
    {
        var (world, clients) = Room(2);
        var recorder = RealtimeRecorder.On(clients[1]);

        clients[0].Disconnect();
        // No LeaveRoom is sent here, yet the remaining player must get the same two lines as after
        // a regular leave.
        world.RunUntil(() => recorder.Lines.Count == 2);

        Assert.Equal(["master 2", "player left 1"], recorder.Lines);
        Assert.True(clients[1].IsMasterClient);
    }

    [Fact]
    public void PlayerWithTimeToLive_BecomesInactiveThenLeaves()
    {
        var (world, clients) = Room(2, new RoomOptions { MaxPlayers = 4, PlayerTtl = 1000 });
        var recorder = RealtimeRecorder.On(clients[0]);

        clients[1].LeaveRoom(becomeInactive: true);
        world.RunUntil(() => recorder.Lines.Count == 1);
        Assert.True(clients[0].CurrentRoom!.GetPlayer(2)!.IsInactive);
        // An inactive player can still be found by actor number but no longer appears in
        // PlayerList, which leaves just the host.
        Assert.Single(clients[0].PlayerList);

        // Runs past the 1000 ms the player is kept. The leave is reported twice, first when the
        // player turns inactive and again when it is finally removed, after which the lookup gives
        // null.
        world.Run(1200);
        Assert.Equal(["player left 2", "player left 2"], recorder.Lines);
        Assert.Null(clients[0].CurrentRoom!.GetPlayer(2));
    }

    [Fact]
    public void InactivePlayer_ReturnsWithTheSameActorNumber()
    {
        var (world, clients) = Room(2, new RoomOptions { MaxPlayers = 4, PlayerTtl = 5000 });
        // Held from before the leave, so the end of the test can show that the host keeps the same
        // Player object through the absence.
        var seenByHost = clients[0].CurrentRoom!.GetPlayer(2)!;
        clients[1].LeaveRoom(becomeInactive: true);
        // The client has to be back on the master before it can ask to join again. This takes far
        // less than the 5000 ms its place is kept.
        world.RunUntil(() => clients[1].State == ClientState.OnMaster);

        clients[1].JoinRoom("room");
        world.RunUntil(() => clients[1].InRoom);

        Assert.Equal(2, clients[1].LocalPlayer.ActorNumber);
        // The returning client may be in the room before the host hears of it, so the host's view
        // needs its own wait.
        world.RunUntil(() => !seenByHost.IsInactive);
        Assert.Same(seenByHost, clients[0].CurrentRoom!.GetPlayer(2));
    }

    [Fact]
    public void LastPlayerLeaves_RoomIsRemoved()
    {
        var (world, clients) = Room(1);
        Assert.Equal(1, world.Server.RoomCount);

        clients[0].LeaveRoom();
        world.RunUntil(() => clients[0].State == ClientState.OnMaster);

        // The options set no EmptyRoomTtl, so the room goes as soon as its last player does.
        Assert.Equal(0, world.Server.RoomCount);
    }

    [Fact]
    public void EmptyRoomTimeToLive_KeepsTheRoomForAWhile()
    {
        var (world, clients) = Room(1, new RoomOptions { MaxPlayers = 2, EmptyRoomTtl = 500 });
        clients[0].LeaveRoom();
        world.RunUntil(() => clients[0].State == ClientState.OnMaster);
        Assert.Equal(1, world.Server.RoomCount);

        // The room was still counted right after the leave; 600 ms takes it past its 500 ms of
        // grace.
        world.Run(600);
        Assert.Equal(0, world.Server.RoomCount);
    }

    [Fact]
    public void CreateRoom_TakenName_Fails()
    {
        var (world, _) = Room(1);
        var other = world.Connected("other");
        var recorder = RealtimeRecorder.On(other);

        other.CreateRoom("room", new RoomOptions { MaxPlayers = 2 });
        world.RunUntil(() => recorder.Lines.Count > 0);

        Assert.Equal(["create failed " + ErrorCode.RoomNameTaken], recorder.Lines);
        // A failed create does not cost the client its connection: it is back in the state it
        // started from.
        Assert.Equal(ClientState.OnMaster, other.State);
    }

    [Fact]
    public void JoinRoom_UnknownName_Fails()
    {
        var world = new RealtimeWorld();
        var client = world.Connected("a");
        var recorder = RealtimeRecorder.On(client);

        client.JoinRoom("123456");
        world.RunUntil(() => recorder.Lines.Count > 0);

        Assert.Equal(["join failed " + ErrorCode.RoomNotFound], recorder.Lines);
    }

    [Fact]
    public void Players_AreListedByActorNumberWithPublishedUserIds()
    {
        var (_, clients) = Room(3);

        // Read from the last client to join, which must learn of the two earlier players from the
        // server.
        var list = clients[2].PlayerList;

        Assert.Equal([1, 2, 3], Array.ConvertAll(list, p => p.ActorNumber));
        // A missing id becomes an empty string, so it shows up as a mismatch in the comparison.
        Assert.Equal(["p0", "p1", "p2"], Array.ConvertAll(list, p => p.UserId ?? string.Empty));
        Assert.Equal("nick-p0", list[0].NickName);
        Assert.True(list[2].IsLocal);
    }

    [Fact]
    public void UserIdsNotPublished_OthersSeeNone()
    {
        var (_, clients) = Room(2, new RoomOptions { MaxPlayers = 2, PublishUserId = false });

        Assert.Null(clients[1].CurrentRoom!.GetPlayer(1)!.UserId);
        // The option hides ids from others only; a client still knows its own.
        Assert.Equal("p1", clients[1].LocalPlayer.UserId);
    }
}
