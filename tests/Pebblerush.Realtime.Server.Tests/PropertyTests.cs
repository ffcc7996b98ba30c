/*
 * Checks how custom properties of rooms and players travel from one client through the room server
 * to the others, and which writes the server refuses or alters. Most tests start from Pair, which
 * seats a host and a guest in one room, then write through one client, advance the shared
 * RealtimeWorld and read the outcome on either side. Where a change must arrive, RunUntil waits
 * for it; where a write should be refused there is nothing to wait for, so the test runs a fixed
 * time and then looks. Refusals are read from the server's counters.
 */
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Server.Tests;

public class PropertyTests
{
    /// <summary>
    /// The host is in the room before the guest connects, which makes the host actor 1 and master
    /// and the guest actor 2. The tests use those numbers directly, so this order must stay.
    /// </summary>
    private static (RealtimeWorld World, RealtimeClient Host, RealtimeClient Guest) Pair(string[]? expectedUsers = null)
    {
        var world = new RealtimeWorld();
        var host = world.Connected("host");
        // Set while the host is in no room yet, so the value can only reach the guest by being
        // published with the room entry.
        host.LocalPlayer.SetCustomProperties(new PropertyTable { ["ce"] = "1_0_0_0" });
        host.CreateRoom("room", new RoomOptions { MaxPlayers = 4, CustomProperties = new PropertyTable { ["rs"] = -5 } }, expectedUsers: expectedUsers);
        world.RunUntil(() => host.InRoom);
        var guest = world.Connected("guest");
        guest.JoinRoom("room");
        world.RunUntil(() => guest.InRoom);
        // Lets the traffic of the joins settle, so a recorder attached afterwards holds only what
        // the test itself causes.
        world.Run(100);
        return (world, host, guest);
    }

    [Fact]
    public void PropertiesSetBeforeJoining_ArePublished()
    {
        var (_, _, guest) = Pair();

        Assert.Equal("1_0_0_0", guest.CurrentRoom!.GetPlayer(1)!.CustomProperties["ce"]);
        Assert.Equal(-5, guest.CurrentRoom.CustomProperties["rs"]);
    }

    [Fact]
    public void RoomProperties_ReachEveryoneWithTheChangedKeys()
    {
        var (world, host, guest) = Pair();
        var hostRecorder = RealtimeRecorder.On(host);
        var guestRecorder = RealtimeRecorder.On(guest);

        // A null value removes its key. The removed key is still reported as changed, hence "m,rs"
        // in both recorders, the writer's included.
        host.CurrentRoom!.SetCustomProperties(new PropertyTable { ["m"] = "Map_2", ["rs"] = null });
        world.RunUntil(() => hostRecorder.Lines.Count > 0 && guestRecorder.Lines.Count > 0);

        Assert.Equal(["room props m,rs"], hostRecorder.Lines);
        Assert.Equal(["room props m,rs"], guestRecorder.Lines);
        Assert.Equal("Map_2", host.CurrentRoom!.CustomProperties["m"]);
        Assert.False(host.CurrentRoom.CustomProperties.ContainsKey("rs"));
    }

    [Fact]
    public void PlayerProperties_ReachEveryone()
    {
        var (world, host, guest) = Pair();
        var hostRecorder = RealtimeRecorder.On(host);

        guest.LocalPlayer.SetCustomProperties(new PropertyTable { ["gd"] = 300 });
        world.RunUntil(() => hostRecorder.Lines.Count > 0);

        Assert.Equal(["player props 2 gd"], hostRecorder.Lines);
        Assert.Equal(300, host.CurrentRoom!.GetPlayer(2)!.CustomProperties["gd"]);
    }

    [Fact]
    public void OtherPlayersProperties_CannotBeSet()
    {
        var (world, host, guest) = Pair();

        // The guest writes through its own copy of actor 1, which is the host.
        guest.CurrentRoom!.GetPlayer(1)!.SetCustomProperties(new PropertyTable { ["gd"] = 1 });
        world.Run(300);

        Assert.False(host.LocalPlayer.CustomProperties.ContainsKey("gd"));
    }

    [Theory]
    [InlineData(-5, true)]
    [InlineData(7, false)]
    public void CompareAndSet_AppliesOnlyWhileTheExpectedValueHolds(int expectedSeed, bool applied)
    {
        var (world, host, guest) = Pair();

        // The second table is the condition. Pair stored -5 under "rs", so an expected -5 lets 42
        // in, while an expected 7 fails and both clients keep -5.
        host.CurrentRoom!.SetCustomProperties(new PropertyTable { ["rs"] = 42 }, new PropertyTable { ["rs"] = expectedSeed });
        world.Run(300);

        Assert.Equal(applied ? 42 : -5, host.CurrentRoom!.CustomProperties["rs"]);
        Assert.Equal(applied ? 42 : -5, guest.CurrentRoom!.CustomProperties["rs"]);
    }

    [Theory]
    [InlineData("rs", 42)]
    [InlineData("gmg", 2)]
    [InlineData("gm", 3)]
    [InlineData("gt", 100000f)]
    [InlineData("m", "Map_Nowhere")]
    [InlineData("C0", 1)]
    public void MatchPropertyWrittenByANonMaster_IsRefusedAndCountedPerCause(string key, object value)
    {
        var (world, host, guest) = Pair();
        // A key the room lacks gives null here, so the later comparison covers both "unchanged"
        // and "still absent".
        var before = host.CurrentRoom!.CustomProperties.GetValueOrDefault(key);

        for (var i = 0; i < 3; i++)
        {
            guest.CurrentRoom!.SetCustomProperties(new PropertyTable { [key] = value });
        }

        world.Run(300);

        Assert.Equal(before, host.CurrentRoom.CustomProperties.GetValueOrDefault(key));
        // Refusals are counted per key and cause, and repeats are not merged: three equal writes
        // give 3.
        Assert.Equal(3, world.Server.Refusals.CountOf(key, RoomServer.NonMasterWrite));
    }

    [Fact]
    public void ExpectedUsersWrittenByANonMaster_AreRefused()
    {
        var (world, host, guest) = Pair(expectedUsers: ["host", "friend"]);

        // The first argument is the new list, the second the list the writer believes is current.
        // The guest passes the true current list, so the refusal comes from its not being master
        // and not from a stale comparison.
        guest.CurrentRoom!.SetExpectedUsers(null, host.CurrentRoom!.ExpectedUsers);
        world.Run(300);

        Assert.Equal(["host", "friend"], host.CurrentRoom.ExpectedUsers!);
        Assert.Equal(1, world.Server.Refusals.CountOf("expected users", RoomServer.NonMasterWrite));
    }

    /// <summary>
    /// The rows pair a length with a mode. float.MaxValue is kept in mode 4 but cut in mode 1, and
    /// mode 4 alone does not exempt a length, since 100000 is cut there too. A length exactly at
    /// the maximum is kept.
    /// </summary>
    [Theory]
    [InlineData(100000f, 4, MatchRoomRules.MaxMatchSeconds)]
    [InlineData(float.MaxValue, 4, float.MaxValue)]
    [InlineData(float.MaxValue, 1, MatchRoomRules.MaxMatchSeconds)]
    [InlineData(float.PositiveInfinity, 3, MatchRoomRules.MaxMatchSeconds)]
    [InlineData(120f, 1, 120f)]
    [InlineData(900f, 3, 900f)]
    [InlineData(MatchRoomRules.MaxMatchSeconds, 1, MatchRoomRules.MaxMatchSeconds)]
    public void MatchLength_IsKeptWithinTheLongestMatch_TheTutorialsOwnValueKept(float written, int mode, float kept)
    {
        var world = new RealtimeWorld();
        var host = world.Connected("host");
        host.CreateRoom("room", new RoomOptions { MaxPlayers = 2, CustomProperties = new PropertyTable { ["gm"] = mode, ["gt"] = written } });
        world.RunUntil(() => host.InRoom);
        Assert.Equal(kept, host.CurrentRoom!.CustomProperties["gt"]);

        // Writes the uncut value again, because creating a room and setting properties are
        // separate ways in and both must apply the limit.
        host.CurrentRoom.SetCustomProperties(new PropertyTable { ["gt"] = written });
        world.Run(300);
        Assert.Equal(kept, host.CurrentRoom.CustomProperties["gt"]);
        // One cut is counted for each of the two writes: 900 in mode 3 passes unchanged and gives
        // 0, while 100000 in mode 4 is cut twice and gives 2.
        Assert.Equal(kept == written ? 0 : 2, world.Server.Refusals.CountOf(RoomServer.LengthCut));
    }

    [Fact]
    public void ExpectedUsers_ClearedByCompareAndSet_FreeTheSeats()
    {
        // The room has four seats. Host and guest sit in two, and the places held for "friend" and
        // "other" take up the rest.
        var (world, host, guest) = Pair(expectedUsers: ["host", "friend", "other"]);
        var read = host.CurrentRoom!.ExpectedUsers!;
        Assert.Equal(["host", "friend", "other"], read);

        // A stale read is refused; the current one goes through.
        host.CurrentRoom.SetExpectedUsers(["host"], ["host"]);
        world.Run(300);
        Assert.Equal(read, guest.CurrentRoom!.ExpectedUsers);

        var recorder = RealtimeRecorder.On(guest);
        host.CurrentRoom.SetExpectedUsers(["host"], read);
        world.RunUntil(() => recorder.Lines.Count > 0);
        Assert.Equal(["room props " + RoomPropertyKey.ExpectedUsers], recorder.Lines);
        Assert.Equal(["host"], guest.CurrentRoom.ExpectedUsers!);

        // Neither newcomer was ever an expected user, so both fit only because the two held places
        // are gone: host, guest, a and b make 4.
        var a = world.Connected("a");
        var b = world.Connected("b");
        a.JoinRoom("room");
        b.JoinRoom("room");
        world.RunUntil(() => a.InRoom && b.InRoom);
        Assert.Equal(4, host.CurrentRoom.PlayerCount);
    }
}
