/*
 * Checks the client with no server behind it. Setting OfflineMode puts the client on the master at
 * once, and room, event and property calls then take effect and raise their callbacks before they
 * return. That is why these tests assert straight after each call, with no world to step. The
 * recorder's lines show the callbacks and their order.
 */
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Tests.Client;

public class OfflineModeTests
{
    /// <summary>
    /// Static because Offline is static, so its value carries over between tests; a test that
    /// depends on the time must set it first.
    /// </summary>
    private static long _clock;

    private static RealtimeClient Offline(out RealtimeRecorder recorder)
    {
        var client = new RealtimeClient { Clock = () => _clock };
        // The recorder has to listen before the mode is switched on, or the "master" line would be
        // missed.
        recorder = RealtimeRecorder.On(client);
        client.OfflineMode = true;
        return client;
    }

    [Fact]
    public void OfflineMode_ReportsTheMasterAndCreatesTheRoomAtOnce()
    {
        var client = Offline(out var recorder);

        // Set before any room exists: the property must be kept into the room, and it adds no line
        // to the recorder.
        client.LocalPlayer.SetCustomProperties(new PropertyTable { ["ce"] = "0_0_0_0" });
        client.CreateRoom("Tutorial", new RoomOptions { MaxPlayers = 1, CustomProperties = new PropertyTable { ["gt"] = float.MaxValue } });

        Assert.Equal(["master", "created", "joined"], recorder.Lines);
        Assert.True(client.InRoom);
        Assert.True(client.IsMasterClient);
        Assert.Equal(1, client.LocalPlayer.ActorNumber);
        Assert.Equal("Tutorial", client.CurrentRoom!.Name);
        Assert.Equal(float.MaxValue, client.CurrentRoom.CustomProperties["gt"]);
        Assert.Equal("0_0_0_0", client.LocalPlayer.CustomProperties["ce"]);
    }

    [Fact]
    public void OfflineEvents_LoopBackOnlyToTheLocalPlayer()
    {
        var client = Offline(out var recorder);
        client.CreateRoom("Tutorial");
        // Drops the lines from entering the room, so that only what follows is compared.
        recorder.Lines.Clear();

        client.RaiseEvent(1, null, EventReceivers.All);
        client.RaiseEvent(2, 5, EventReceivers.Others);
        client.RaiseEvent(3, 6, EventReceivers.MasterClient);

        // The lone player is also the master, so All and MasterClient reach it, while Others has
        // nobody to reach and event 2 vanishes.
        Assert.Equal(["event 1 from 1", "event 3 from 1"], recorder.Lines);
    }

    [Fact]
    public void OfflineProperties_ChangeAtOnceWithCompareAndSet()
    {
        var client = Offline(out var recorder);
        client.CreateRoom("Tutorial", new RoomOptions { CustomProperties = new PropertyTable { ["rs"] = 1 } });
        recorder.Lines.Clear();

        // The second table holds the expected values. rs is 1, not 9, so the call returns false,
        // changes nothing and raises no callback; the next call expects 1 and succeeds.
        Assert.False(client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["rs"] = 2 }, new PropertyTable { ["rs"] = 9 }));
        Assert.True(client.CurrentRoom.SetCustomProperties(new PropertyTable { ["rs"] = 3 }, new PropertyTable { ["rs"] = 1 }));
        client.CurrentRoom.IsOpen = false;

        Assert.Equal(3, client.CurrentRoom.CustomProperties["rs"]);
        Assert.False(client.CurrentRoom.IsOpen);
        // Opening and closing the room is reported like a property change, under its own key.
        Assert.Equal(["room props rs", "room props " + RoomPropertyKey.IsOpen], recorder.Lines);
    }

    [Fact]
    public void OfflineClock_FollowsTheLocalClock()
    {
        var client = Offline(out _);
        _clock = 12_345;

        Assert.Equal(12_345, client.ServerTimestamp);
        // Time is the same clock in seconds: 12345 ms reads as 12.345.
        Assert.Equal(12.345, client.Time, 6);
    }

    [Fact]
    public void LeavingOfflineRoom_ReturnsToTheMasterAndDisconnectEnds()
    {
        var client = Offline(out var recorder);
        client.CreateRoom("Tutorial");
        recorder.Lines.Clear();

        client.LeaveRoom();
        // Leaving the room does not end offline mode; the client is back on the master and could
        // create another room.
        Assert.Equal(["left", "master"], recorder.Lines);
        client.OfflineMode = false;

        Assert.Equal(["left", "master", "disconnected " + DisconnectCause.DisconnectByClient], recorder.Lines);
        Assert.Equal(ClientState.Disconnected, client.State);
    }

    /// <summary>
    /// Going offline is allowed only from a client that is not connected; otherwise the setter
    /// throws.
    /// </summary>
    [Fact]
    public void ConnectedClient_CannotSwitchToOffline()
    {
        var world = new RealtimeWorld();
        var client = world.Connected("a");

        Assert.Throws<InvalidOperationException>(() => client.OfflineMode = true);
    }
}
