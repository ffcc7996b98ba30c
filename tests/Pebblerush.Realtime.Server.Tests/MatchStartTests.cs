/*
 * Checks when the server tells its host about a match: that it began, that its play started, and
 * that a player left or came back. The constructor wires the host callbacks to lists, Room brings
 * master "p0" and guest "p1" into one room, and the tests close, leave or rejoin it and compare
 * the lists. A match begins when the master closes a room that has a mode, map and length from its
 * creation and is either full or has waited long enough. Callbacks arrive while the world runs, so
 * the lists are read after a run.
 */
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Server.Tests;

public class MatchStartTests
{
    /// <summary>
    /// These lists are filled by the server callbacks. xUnit builds a new instance for each test
    /// case, so they start empty.
    /// </summary>
    private readonly List<MatchStart> _started = [];
    private readonly List<(string Room, string User)> _left = [];
    private readonly List<(string Room, string User)> _returned = [];
    private readonly List<string> _playStarted = [];
    private readonly RealtimeWorld _world;

    public MatchStartTests()
    {
        _world = new RealtimeWorld(settings: new ServerSettings
        {
            TokenValidator = (user, token) => token == RealtimeWorld.TokenFor(user),
            MatchStarted = _started.Add,
            MatchLeft = (room, user) => _left.Add((room, user)),
            MatchReturned = (room, user) => _returned.Add((room, user)),
            MatchPlayStarted = _playStarted.Add,
        });
    }

    /// <summary>
    /// The room has two seats and both are taken, so the master's close begins the match without a
    /// wait. With begun false nothing is recorded, even though both players go.
    /// </summary>
    [Theory]
    [InlineData("leaves the room", true, false)]
    [InlineData("is dropped", true, true)]
    [InlineData("leaves a room whose match never began", false, false)]
    public void PlayerGoneFromARoom_IsToldOnlyWhenItsMatchBegan(string label, bool begun, bool dropped)
    {
        var (master, guest) = Room(Match(1), seats: 2);
        if (begun)
        {
            master.CurrentRoom!.IsOpen = false;
            _world.RunUntil(() => !guest.CurrentRoom!.IsOpen);
        }

        if (dropped)
        {
            guest.Disconnect();
        }
        else
        {
            guest.LeaveRoom();
        }

        _world.Run(500);
        // The master leaves after the guest, which gives the expected order p1, p0.
        master.LeaveRoom(becomeInactive: false);
        _world.Run(500);

        Assert.Equal(begun ? [("room", "p1"), ("room", "p0")] : [], _left);
    }

    [Fact]
    public void MasterClosesAModeRoom_AnnouncesTheMatchOnceWithItsSeatsMasterAndLength()
    {
        var (master, guest) = Room(Match(3));
        // Two of four seats are taken, so the short-room wait has to pass before a close can begin
        // the match.
        _world.Run(MatchRoomRules.ShortRoomWaitSeconds * 1000);

        // The guest tries first and nothing is announced: the close must come from the master.
        guest.CurrentRoom!.IsOpen = false;
        _world.Run(100);
        Assert.Empty(_started);

        master.CurrentRoom!.IsOpen = false;
        _world.RunUntil(() => !guest.CurrentRoom!.IsOpen);
        // Closing a room that is already closed must not announce again; Assert.Single below
        // covers it.
        master.CurrentRoom!.IsOpen = false;
        _world.Run(100);

        var match = Assert.Single(_started);
        // Seats is the room's size of 4, not the two players present, and the 90 seconds come from
        // the "gt" entry that Match sets.
        Assert.Equal(("room", 3, 4, "p0", 90f), (match.RoomName, match.Mode, match.Seats, match.MasterUserId, match.LengthSeconds));
        Assert.Equal(["p0", "p1"], match.UserIds);
    }

    /// <summary>
    /// With two players in four seats, a close one second before the wait ends is refused and
    /// counted, and one at its end opens the match. With two seats the room is full and needs no
    /// wait.
    /// </summary>
    [Theory]
    [InlineData("closed short at once", 4, 0, false)]
    [InlineData("closed short before the wait", 4, (MatchRoomRules.ShortRoomWaitSeconds * 1000) - 1000, false)]
    [InlineData("closed short after the wait", 4, MatchRoomRules.ShortRoomWaitSeconds * 1000, true)]
    [InlineData("closed full at once", 2, 0, true)]
    public void ShortRoomClosedBeforeItsWait_OpensNoMatch(string label, int seats, int waitMilliseconds, bool opens)
    {
        var (master, _) = Room(Match(1), seats);
        _world.Run(waitMilliseconds);

        master.CurrentRoom!.IsOpen = false;
        _world.Run(100);

        Assert.Equal(opens ? 1 : 0, _started.Count);
        Assert.Equal(opens ? 0 : 1, _world.Server.Refusals.CountOf(RoomServer.MatchClosedShort));
    }

    [Fact]
    public void RoomWhoseCreatorSetNoMapOrLength_OpensNoMatch()
    {
        // The room is full, so shortness cannot be the reason that no match opens. The master
        // writes map and length after creation, and that does not make up for their absence at
        // creation.
        var (master, _) = Room(new PropertyTable { ["gm"] = 1 }, seats: 2);
        master.CurrentRoom!.SetCustomProperties(new PropertyTable { ["m"] = "Map_2", ["gt"] = 90f });
        _world.Run(100);

        master.CurrentRoom.IsOpen = false;
        _world.Run(100);

        Assert.Empty(_started);
    }

    [Fact]
    public void ReopenedAndClosedAgain_StartsNoSecondMatch()
    {
        var (master, _) = Room(Match(3), seats: 2);

        // Of ten closes the first begins the match and the other nine are counted as
        // MatchAlreadyBegun.
        for (var i = 0; i < 10; i++)
        {
            master.CurrentRoom!.IsOpen = false;
            _world.Run(100);
            master.CurrentRoom!.IsOpen = true;
            _world.Run(100);
        }

        Assert.Single(_started);
        Assert.Equal(9, _world.Server.Refusals.CountOf(RoomServer.MatchAlreadyBegun));
    }

    // Who sends the start event, whether the room's match began by then, and how often.
    [Theory]
    [InlineData("the master, after the close", true, true, 1, 1)]
    [InlineData("the master, twice", true, true, 2, 1)]
    [InlineData("a guest", true, false, 1, 0)]
    [InlineData("the master, before the close", false, true, 1, 0)]
    public void StartEvent_IsToldOncePerMatch_OnlyFromItsMaster(string label, bool closed, bool byMaster, int sent, int told)
    {
        // Two seats keep the room full, so the close alone decides whether the match has begun
        // when the event is sent.
        var (master, guest) = Room(Match(1), seats: 2);
        if (closed)
        {
            master.CurrentRoom!.IsOpen = false;
            _world.Run(100);
        }

        for (var i = 0; i < sent; i++)
        {
            (byMaster ? master : guest).RaiseEvent(MatchStart.StartEventCode, 1000, EventReceivers.All);
            _world.Run(100);
        }

        Assert.Equal(Enumerable.Repeat("room", told), _playStarted);
    }

    [Fact]
    public void DroppedPlayerBackInItsMatchRoom_IsToldBack()
    {
        // Built by hand because Room sets no PlayerTtl, and the guest's seat must outlast its
        // absence.
        var master = _world.Connected("p0");
        master.CreateRoom("room", new RoomOptions { MaxPlayers = 2, PlayerTtl = 5000, CustomProperties = Match(1) });
        _world.RunUntil(() => master.InRoom);
        var guest = _world.Connected("p1");
        guest.JoinRoom("room");
        _world.RunUntil(() => guest.InRoom && master.PlayerList.Length == 2);
        master.CurrentRoom!.IsOpen = false;
        _world.Run(100);

        // Leaving as inactive keeps the seat, yet it is still reported as left; the rejoin within
        // five seconds is then reported as a return.
        guest.LeaveRoom(becomeInactive: true);
        _world.RunUntil(() => guest.State == ClientState.OnMaster);
        guest.JoinRoom("room");
        _world.RunUntil(() => guest.InRoom);

        Assert.Equal([("room", "p1")], _left);
        Assert.Equal([("room", "p1")], _returned);
    }

    [Theory]
    [InlineData("a party room names no mode", null)]
    public void ClosingARoomWithoutAModeNumber_StartsNoMatch(string label, object? mode)
    {
        // With a null mode the room gets no "gm" entry. It is full, so the missing mode is what
        // keeps the match from starting.
        var (master, _) = Room(mode is null ? new PropertyTable { ["gmg"] = 1 } : new PropertyTable { ["gm"] = mode, ["m"] = "Map_2", ["gt"] = 90f }, seats: 2);

        master.CurrentRoom!.IsOpen = false;
        _world.Run(100);

        Assert.Empty(_started);
    }

    [Fact]
    public void FailingAnnouncement_IsLogged_AndTheRoomStillCloses()
    {
        var log = new List<string>();
        // The callback throws inside the server's announcement. The close must still reach the
        // client, and the log must carry the exception's message.
        var world = new RealtimeWorld(settings: new ServerSettings { MatchStarted = _ => throw new InvalidOperationException("no backend"), Log = log.Add });
        var master = world.Connected("p0");
        // One seat and one player make a full room, so the close leads straight to the
        // announcement.
        master.CreateRoom("room", new RoomOptions { MaxPlayers = 1, CustomProperties = Match(1) });
        world.RunUntil(() => master.InRoom);

        master.CurrentRoom!.IsOpen = false;
        world.RunUntil(() => !master.CurrentRoom!.IsOpen);

        Assert.Contains(log, line => line.Contains("not announced", StringComparison.Ordinal) && line.Contains("no backend", StringComparison.Ordinal));
    }

    /// <summary>
    /// The three entries a creator must set for a match to begin; tests that need one missing build
    /// their own table.
    /// </summary>
    private static PropertyTable Match(int mode) => new() { ["gm"] = mode, ["m"] = "Map_2", ["gt"] = 90f };

    /// <summary>
    /// The default of four seats leaves the room short with its two players; pass 2 for a full one.
    /// It returns when both clients see each other, so a later close meets a settled player count.
    /// </summary>
    private (RealtimeClient Master, RealtimeClient Guest) Room(PropertyTable properties, int seats = 4)
    {
        var master = _world.Connected("p0");
        master.CreateRoom("room", new RoomOptions { MaxPlayers = seats, CustomProperties = properties });
        _world.RunUntil(() => master.InRoom);
        var guest = _world.Connected("p1");
        guest.JoinRoom("room");
        _world.RunUntil(() => guest.InRoom && master.PlayerList.Length == 2);
        return (master, guest);
    }
}
