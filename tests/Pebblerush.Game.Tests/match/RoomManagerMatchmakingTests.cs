/*
 * Checks the search for a match from the play button to the built roster, and the ways back out of
 * it. A press makes the game join a waiting room or make its own; the master then closes the room
 * when it is full or its wait is over, and the close starts the roster and the game scene. Bare
 * peers play the other clients, as an earlier master, a member, a party owner or a rival searcher.
 * Waits are measured in simulated time, so the checks just before and just after a deadline depend
 * on how long each Run lasts.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using State = Com.Quillhaven.Pebblerush.PUNMyRoomManager.MyRoomStateEnum;

namespace Pebblerush.Game.Tests.Match;

[Collection(EngineCollection.Name)]
public sealed class RoomManagerMatchmakingTests : RoomManagerTest
{
    [Fact]
    public void MasterAlone_ClosesItsRoomAfterTenSeconds_AndPlaysAgainstBots()
    {
        Press<OnClick_PlayMsg>();
        RunUntil(() => RoomManager.State == State.InMatchRoom);
        var joined = Time.RealTimeSinceStartup;
        var room = Game.CurrentRoom!;

        Assert.True(Game.IsMasterClient);
        Assert.Equal((6, 0, 1), (room.MaxPlayers, room.CustomProperties["C0"], room.CustomProperties["gm"]));
        Assert.Equal(["C0"], room.PropertiesListedInLobby);
        // Looks just before the ten seconds are up; the wait below allows one more second, so the
        // close has to come between about 9.9 and 10.9 s after joining.
        RunUntil(() => Time.RealTimeSinceStartup > joined + 9.9f);
        Assert.True(room.IsOpen);
        Assert.Empty(GameManagerBase.PuppetList);

        RunUntil(() => SceneManager.Instance.nowScene == SceneName.InGame, 1000);

        Assert.False(room.IsOpen);
        Assert.Equal([1, 0, 0, 0, 0, 0], GameManagerBase.PuppetList.Select(static r => r.ActorNr));
        Assert.Equal(20, GameManagerBase.LocalPlayerInfo!.InGameID);
        Assert.Equal([true], Camera);
        // The count jumps from one to six because the bots fill the five free seats at once when
        // the room closes.
        Assert.Equal(["1/6", "6/6"], Counts);
    }

    [Fact]
    public void FullRoom_ClosesWhenTheLastPlayerJoins()
    {
        Press<OnClick_PlayMsg>();
        RunUntil(() => RoomManager.State == State.InMatchRoom);
        var peers = Enumerable.Range(0, 5).Select(i => Peer("solo" + i)).ToList();
        foreach (var peer in peers)
        {
            peer.Client.JoinRandomRoom(null, 0, MatchmakingMode.FillRoom, PUNMyRoomManager.typedLobbyTeamMatch);
            // Waits for each peer before the next one searches, so that they become actors 2 to 6
            // in order.
            RunUntil(() => peer.Client.InRoom);
        }

        // One second is far less than the ten a lone master waits, so it is the full room that
        // closes it and not the timer.
        RunUntil(() => GameManagerBase.PuppetList.Count == 6, 1000);

        Assert.Equal([1, 2, 3, 4, 5, 6], GameManagerBase.PuppetList.Select(static r => r.ActorNr));
        Assert.Equal([20, 21, 22, 10, 11, 12], GameManagerBase.PuppetList.Select(static r => r.InGameID));
        Assert.All(peers, peer => Assert.False(peer.Client.CurrentRoom!.IsOpen));
    }

    [Fact]
    public void MembersClose_IsRefused_AndOnlyTheMastersCloseStartsTheRoster()
    {
        var host = PeerWithTeamRoom("host", 6);
        Press<OnClick_PlayMsg>();
        RunUntil(() => RoomManager.State == State.InMatchRoom);
        var member = JoinPeer("member", host);

        // The game is in the room too and must see it stay open: a close counts only when it comes
        // from the master, here the host.
        member.Client.CurrentRoom!.IsOpen = false;
        Run(500);

        Assert.True(Game.CurrentRoom!.IsOpen);
        Assert.Empty(GameManagerBase.PuppetList);
        Assert.NotEqual(SceneName.InGame, SceneManager.Instance.nowScene);

        host.Client.CurrentRoom!.IsOpen = false;
        RunUntil(() => SceneManager.Instance.nowScene == SceneName.InGame, 1000);

        Assert.Equal([1, 2, 3, 0, 0, 0], GameManagerBase.PuppetList.Select(static r => r.ActorNr));
        // The game joined second, after the host, so its record is 21 although it did not close
        // the room.
        Assert.True(GameManagerBase.PlayerInfo_Dic[21].IsLocal);
    }

    [Fact]
    public void NewMaster_StartsAFreshTimerWhenTheOldOneLeaves()
    {
        var host = PeerWithTeamRoom("host", 6);
        Press<OnClick_PlayMsg>();
        RunUntil(() => RoomManager.State == State.InMatchRoom);
        Run(6000);
        // Only a master runs the timer. The six seconds spent as a member must not count towards
        // the wait that starts later.
        Assert.False(RoomManager.IsCloseTimerRunning);

        host.Client.Disconnect();
        RunUntil(() => Game.IsMasterClient);
        Run(100);

        Assert.True(RoomManager.IsCloseTimerRunning);
        // About 0.1 s has passed since the game became master, so nearly the whole wait must be
        // left; the lower bound allows 0.2 s.
        Assert.InRange(RoomManager.CloseDeadline - Time.RealTimeSinceStartup, MatchRoomRules.ShortRoomWaitSeconds - 0.2f, MatchRoomRules.ShortRoomWaitSeconds);
        RunUntil(() => !Game.CurrentRoom!.IsOpen, (MatchRoomRules.ShortRoomWaitSeconds * 1000) + 500);
        // The old master left before the close, so it gets no record: the game comes first with
        // its number 2, and bots take the rest.
        Assert.Equal([2, 0, 0, 0, 0, 0], GameManagerBase.PuppetList.Select(static r => r.ActorNr));
    }

    // The reserver stays: the server frees a party's seats when its reserver leaves, the master's sweep those of members who never came.
    [Fact]
    public void SeatsOfPartyMembersWhoNeverCame_AreFreedAfterFifteenSeconds()
    {
        // Far longer than the fifteen seconds under test, so that the room is not closed while the
        // seats are still being watched.
        RoomManager._ruvPlayerWaitTime = 60f;
        var host = PeerWithTeamRoom("host", 6);
        Press<OnClick_PlayMsg>();
        RunUntil(() => RoomManager.State == State.InMatchRoom);
        var owner = Peer("owner");
        // Reserves a seat for "ghost", who never connects; the owner itself does come and keeps
        // its place.
        owner.Client.JoinRoom(Game.CurrentRoom!.Name, ["owner", "ghost"]);
        RunUntil(() => Game.CurrentRoom.ExpectedUsers is { Length: 2 });
        // Makes the game master, since the sweep of unused seats is the master's work.
        host.Client.Disconnect();
        RunUntil(() => Game.IsMasterClient);

        Run(14_500);
        // Half a second before the limit both names must still be there; the next second passes it
        // and frees only the ghost.
        Assert.Equal(["owner", "ghost"], Game.CurrentRoom!.ExpectedUsers!);

        Run(1000);
        Assert.Equal(["owner"], Game.CurrentRoom!.ExpectedUsers!);
    }

    [Fact]
    public void SeatsOfAPartyWhoseOwnerLeft_AreFreedAtOnce()
    {
        RoomManager._ruvPlayerWaitTime = 60f;
        var host = PeerWithTeamRoom("host", 6, expectedUsers: ["host", "ghost"]);
        Press<OnClick_PlayMsg>();
        RunUntil(() => RoomManager.State == State.InMatchRoom);
        Assert.Equal(["host", "ghost"], Game.CurrentRoom!.ExpectedUsers!);

        // The reserver itself goes this time, so its whole reservation is dropped within 300 ms,
        // with no fifteen seconds to wait.
        host.Client.Disconnect();
        Run(300);

        Assert.Null(Game.CurrentRoom!.ExpectedUsers);
    }

    [Fact]
    public void PeerSearchingEvery300MsWithoutMakingARoom_HoldsTheSearchBackNoLongerThanAMakersWhile()
    {
        var stall = Peer("stall");
        var honest = Peer("honest");
        var lobby = PUNMyRoomManager.typedLobbyTeamMatch;
        void StallFor(int milliseconds)
        {
            // Searches, then runs 300 ms as the loop's step, until the time is used up:
            // StallFor(1_000) searches at 0, 300, 600 and 900 ms and ends at 1,200.
            for (var end = World.Now + milliseconds; World.Now < end; Run(300))
            {
                // No room has the value 99, so the search always fails, and the peer never makes a
                // room of its own afterwards.
                stall.Client.JoinRandomRoom(null, 0, MatchmakingMode.FillRoom, lobby, "C0 = 99");
            }
        }

        StallFor(1_000);
        var pressed = World.Now;
        Press<OnClick_PlayMsg>();
        // Keeps the stalling searches going while the game looks. The limit of 30 seconds turns a
        // game that never gets through into a failed check rather than an endless loop.
        while (RoomManager.State != State.InMatchRoom && World.Now < pressed + 30_000)
        {
            StallFor(300);
        }

        Assert.Equal(State.InMatchRoom, RoomManager.State);
        Assert.InRange(World.Now - pressed, 0, Pebblerush.Realtime.Server.RoomServer.MakingRoomMilliseconds + 1_000);
        // A later searcher must land in the game's room, which shows that the stall did not split
        // the players over several rooms.
        honest.Client.JoinRandomRoom(null, 0, MatchmakingMode.FillRoom, lobby);
        RunUntil(() => honest.Client.InRoom, 1_000);
        Assert.Equal(Game.CurrentRoom!.Name, honest.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void CancelBeforeAndAfterJoining_ReturnsToTheIdleLobby_ZoomingBackOnlyFromARoom()
    {
        Press<OnClick_PlayMsg>();
        Press<OnClick_CancelMatchMsg>();
        Run(200);

        Assert.Equal(State.None, RoomManager.State);
        // No room was entered yet, so the cancel adds no zoom back. The second round is cancelled
        // inside a room and adds the false at the end.
        Assert.Equal([true], Camera);

        Press<OnClick_PlayMsg>();
        RunUntil(() => RoomManager.State == State.InMatchRoom);
        Press<OnClick_CancelMatchMsg>();
        Run(200);

        Assert.Equal(State.None, RoomManager.State);
        Assert.Equal([true, true, false], Camera);
        Assert.Equal("play", Buttons[^1]);
        Assert.Equal(ClientState.Disconnected, Game.State);
    }

    [Fact]
    public void GoldBattle_NeedsTheFee_AndStakesIt()
    {
        GoldFees(500);
        RoomManager.SetGameMode(DataManager.Instance.GetGameModeData(GameModeEnum.GoldBattle));
        UserManager.Instance.Gold = 400;

        // With 400 against a fee of 500 the press must not even connect.
        Press<OnClick_PlayMsg>();
        Run(200);
        Assert.Equal((State.None, ClientState.Disconnected), (RoomManager.State, Game.State));

        UserManager.Instance.Gold = 600;
        Press<OnClick_PlayMsg>();
        RunUntil(() => RoomManager.State == State.InMatchRoom);

        // The stake is the fee, not the 600 the player owns.
        Assert.Equal(500, Game.LocalPlayer.GetGold());
        Assert.Equal("br", Game.CurrentLobby?.Name ?? "br");
        Assert.Equal(3, Game.CurrentRoom!.CustomProperties["gm"]);
        Assert.False(Game.CurrentRoom.CustomProperties.ContainsKey("C0"));
    }

    [Fact]
    public void ModeButtons_ActOnlyInTheIdleLobby()
    {
        Press<OnClick_PlayMsg>();
        MessageBus.Send(new OnClickBattleRoyaleMsg());

        Assert.Equal(GameModeGroupEnum.TeamBattle, GameOptionManager.Instance.GameModeGroupEnum);

        Press<OnClick_CancelMatchMsg>();
        // Sent right after the cancel with no time run, so the lobby must count as idle at once.
        MessageBus.Send(new OnClickBattleRoyaleMsg());
        Assert.Equal(GameModeGroupEnum.GoldBattle, GameOptionManager.Instance.GameModeGroupEnum);
    }

    /// <summary>
    /// Each row spoils one value of an otherwise good team room. "1" is the right number in the
    /// wrong type, Map_4 belongs to another mode than the room's, and null stands for a missing
    /// key.
    /// </summary>
    public static TheoryData<string, object?> BadRooms => new()
    {
        { "gm", 99 },
        { "gm", "1" },
        { "m", "Map_4" },
        { "m", null },
        { "rs", null },
        { "gt", float.NaN },
        { "gt", -1f },
        { "gt", "long" },
    };

    [Theory]
    [MemberData(nameof(BadRooms))]
    public void RoomWithAValueTheTablesDoNotKnow_IsLeft(string key, object? value)
    {
        var properties = TeamRoom();
        properties[key] = value;
        if (value is null)
        {
            properties.Remove(key);
        }

        var host = PeerWithTeamRoom("host", 2, properties);
        Press<OnClick_PlayMsg>();
        // The game may enter and leave again before the wait looks, so both outcomes end it; the
        // time run afterwards lets the leaving finish.
        RunUntil(() => Game.InRoom || Game.State == ClientState.Disconnected);
        Run(300);

        Assert.Equal(State.None, RoomManager.State);
        Assert.Equal(ClientState.Disconnected, Game.State);
        Assert.Single(host.Client.PlayerList);
    }
}
