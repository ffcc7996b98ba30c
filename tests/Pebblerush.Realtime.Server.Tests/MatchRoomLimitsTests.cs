/*
 * Checks two limits the room server sets: how many seats a room with a mode may have, and how many
 * connections of one account stay in play. The tests share one simulated world per test case, act
 * through clients and compare client state with the server's refusal counts. Each step must be
 * followed by running the world, since requests and answers move as it runs.
 */
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Server.Tests;

/// <summary>A room of a mode has the seats the options offer, and an account is in play on one connection only.</summary>
public class MatchRoomLimitsTests
{
    private readonly RealtimeWorld _world = new(settings: new ServerSettings { TokenValidator = static (user, token) => token == RealtimeWorld.TokenFor(user) });

    /// <summary>
    /// Sizes 1 and 6 pass for a mode room and 7 does not. Zero means no limit, which is refused
    /// with a mode and accepted without one.
    /// </summary>
    [Theory]
    [InlineData("a mode room of one seat", true, 1, true)]
    [InlineData("a mode room of six seats", true, 6, true)]
    [InlineData("a mode room of seven seats", true, 7, false)]
    [InlineData("a mode room of twelve seats", true, 12, false)]
    [InlineData("a mode room of any size", true, 0, false)]
    [InlineData("a party room of twelve seats", false, 12, true)]
    [InlineData("a party room of any size", false, 0, true)]
    public void RoomOfAMode_HasTheSeatsTheOptionsOffer_APartyRoomAny(string label, bool mode, int seats, bool created)
    {
        var creator = _world.Connected("p0");
        var recorder = RealtimeRecorder.On(creator);
        // The "gm" entry is what sets the mode room apart; the party room has "gmg" alone.
        var properties = mode ? new PropertyTable { ["gmg"] = 2, ["gm"] = 3, ["m"] = "Map_2", ["gt"] = 30f } : new PropertyTable { ["gmg"] = 1 };

        creator.CreateRoom("room", new RoomOptions { MaxPlayers = seats, CustomProperties = properties });
        // Stops on either outcome, because a refused creation never sets InRoom.
        _world.RunUntil(() => creator.InRoom || recorder.Lines.Count > 0);

        Assert.Equal(created, creator.InRoom);
        Assert.Equal(created ? ["created", "joined"] : ["create failed " + ErrorCode.NotAllowed], recorder.Lines);
        Assert.Equal(created ? 0 : 1, _world.Server.Refusals.CountOf(RoomServer.SeatsOutOfRange));
        Assert.Equal(created ? 1 : 0, _world.Server.RoomCount);
    }

    [Fact]
    public void NewLoginOfAnAccount_TakesThePlaceOfItsEarlierConnection_WhichLeavesItsRoomForItToRejoin()
    {
        var earlier = _world.Connected("p0");
        var recorder = RealtimeRecorder.On(earlier);
        // The PlayerTtl of a minute holds the seat after the connection is dropped, so the new
        // login can get the same actor number back.
        earlier.CreateRoom("room", new RoomOptions { MaxPlayers = 4, PlayerTtl = 60_000, CustomProperties = new PropertyTable { ["gm"] = 1, ["m"] = "Map_2", ["gt"] = 30f } });
        _world.RunUntil(() => earlier.InRoom);
        var guest = _world.Connected("p1");
        guest.JoinRoom("room");
        _world.RunUntil(() => guest.InRoom && earlier.PlayerList.Length == 2);
        var seat = earlier.LocalPlayer.ActorNumber;

        var again = _world.Connected("p0");
        // Both effects are awaited before the rejoin: the old client has been cut off, and the
        // guest no longer lists its player.
        _world.RunUntil(() => earlier.State == ClientState.Disconnected && guest.PlayerList.Length == 1);
        again.JoinRoom("room");
        _world.RunUntil(() => again.InRoom);

        Assert.Contains("disconnected " + DisconnectCause.DisconnectByServer, recorder.Lines);
        Assert.Equal(1, _world.Server.Refusals.CountOf(RoomServer.ReplacedConnection));
        Assert.Equal(seat, again.LocalPlayer.ActorNumber);
        _world.RunUntil(() => guest.PlayerList.Length == 2);
        Assert.DoesNotContain(guest.PlayerList, static p => p.IsInactive);
    }

    [Fact]
    public void TenConnectionsOfOneAccount_LeaveOneInPlay()
    {
        // Ten logins give nine replacements, since the first finds no earlier connection; the last
        // one is left on the master server.
        var connections = Enumerable.Range(0, 10).Select(_ => _world.Connected("p0")).ToList();
        _world.Run(500);

        Assert.Equal(ClientState.OnMaster, connections[^1].State);
        Assert.All(connections.SkipLast(1), static c => Assert.Equal(ClientState.Disconnected, c.State));
        Assert.Equal(9, _world.Server.Refusals.CountOf(RoomServer.ReplacedConnection));
    }
}
