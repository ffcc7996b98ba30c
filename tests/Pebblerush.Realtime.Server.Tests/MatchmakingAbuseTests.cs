/*
 * Runs clients that misuse matchmaking beside ordinary ones: rooms whose mode does not belong to
 * their lobby, floods of bad filters, searches that never lead to a room, and oversized seat
 * reservations. World builds a server with the mode rule Fits, and Master puts a room into a lobby
 * for others to find. Outcomes are read from client recorders, room state and the server's refusal
 * counts. Times are simulated milliseconds that pass only while a test steps the world.
 */
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Server.Tests;

/// <summary>Peers that search, create and reserve as no honest client does; the honest ones still find their matches.</summary>
public class MatchmakingAbuseTests
{
    private static readonly Lobby TeamLobby = new("tm", LobbyKind.SqlFilter);

    // The host's rule in small: team modes 1 and 2 in "tm", the gold battle 3 in "br".
    private static bool Fits(string? lobby, int mode) => lobby switch
    {
        "tm" => mode is 1 or 2,
        "br" => mode == 3,
        _ => false,
    };

    private static RealtimeWorld World() => new(settings: new ServerSettings
    {
        TokenValidator = static (user, token) => token == RealtimeWorld.TokenFor(user),
        ModeFitsLobby = Fits,
    });

    /// <summary>
    /// Returns after the creator is in, so a search that follows can find the room. The name is
    /// null, so tests that join directly read it from CurrentRoom.
    /// </summary>
    private static RealtimeClient Master(RealtimeWorld world, string user, int mode, Lobby lobby, int seats = 6)
    {
        var master = world.Connected(user);
        master.CreateRoom(null, new RoomOptions { MaxPlayers = seats, CustomProperties = new PropertyTable { ["gm"] = mode }, PublishUserId = true }, lobby);
        world.RunUntil(() => master.InRoom);
        return master;
    }

    /// <summary>
    /// The room is made in every row, but with mode 3 in "tm" or mode 1 in "br" the search does not
    /// find it: the seeker gets NoMatchFound, the master stays alone and one refusal is counted.
    /// </summary>
    [Theory]
    [InlineData(3, "tm", false)]
    [InlineData(1, "br", false)]
    [InlineData(1, "tm", true)]
    [InlineData(2, "tm", true)]
    [InlineData(3, "br", true)]
    public void RandomJoin_FindsOnlyARoomWhoseModeIsOfItsLobby(int mode, string lobby, bool found)
    {
        var world = World();
        var master = Master(world, "master", mode, new Lobby(lobby, LobbyKind.SqlFilter));
        var seeker = world.Connected("seeker");
        var recorder = RealtimeRecorder.On(seeker);

        seeker.JoinRandomRoom(lobby: new Lobby(lobby, LobbyKind.SqlFilter));
        world.RunUntil(() => recorder.Lines.Count > 0);

        Assert.Equal(found ? "joined" : "random failed " + ErrorCode.NoMatchFound, recorder.Lines[0]);
        Assert.Equal(found ? 2 : 1, master.CurrentRoom!.PlayerCount);
        Assert.Equal(found ? 0 : 1, world.Server.Refusals.CountOf(RoomServer.ModeNotOfLobby));
    }

    // A master changes the mode after a team-match searcher joined: to another lobby's (a gold battle with a stake) or within its lobby.
    [Theory]
    [InlineData(3, 1, 1)]
    [InlineData(2, 2, 0)]
    public void ModeWrittenAfterAJoin_OfAnotherLobby_IsRefused(int written, int kept, int refused)
    {
        var world = World();
        var master = Master(world, "master", 1, TeamLobby);
        var seeker = world.Connected("seeker");
        seeker.JoinRandomRoom(lobby: TeamLobby);
        world.RunUntil(() => seeker.InRoom);

        // Mode 3 belongs to "br", so the seeker goes on seeing 1. Mode 2 is also a "tm" mode, so
        // it replaces the 1 without a refusal.
        master.CurrentRoom!.SetCustomProperties(new PropertyTable { ["gm"] = written });
        world.Run(300);

        Assert.Equal(kept, seeker.CurrentRoom!.CustomProperties["gm"]);
        Assert.Equal(refused, world.Server.Refusals.CountOf(RoomServer.ModeChangedToOtherLobby));
    }

    [Fact]
    public void FourThousandUnparsableFilters_AreRefusedAndCounted_InAFewBoundedLines()
    {
        var log = new List<string>();
        var world = new RealtimeWorld(settings: new ServerSettings { Log = log.Add });
        var peer = world.Connected("spammer");
        var recorder = RealtimeRecorder.On(peer);
        // The fixed seed gives the same filler lengths and letters on every run.
        var random = new Random(5);
        for (var i = 0; i < 4000; i++)
        {
            // Distinct texts, some of them as long as a filter may be, none of which parses.
            var filler = new string((char)('a' + random.Next(26)), random.Next(1, 2000));
            peer.JoinRandomRoom(lobby: TeamLobby, sqlFilter: "C0 = (" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + filler);
            // Waits for the answer to this search before sending the next, so each request gets
            // its own failure line.
            world.RunUntil(() => recorder.Lines.Count == i + 1);
        }

        Assert.All(recorder.Lines, line => Assert.Equal("random failed " + ErrorCode.BadRequest, line));
        Assert.Equal(4000, world.Server.Refusals.CountOf(RoomServer.FilterNotParsed));
        // The refusal counter carries the full total, which is why the log may stay at four lines
        // or fewer for 4000 requests.
        Assert.InRange(log.Count, 1, 4);
        // A filter can run to about 2000 characters, so this bound shows that a log line does not
        // quote it whole.
        Assert.All(log, line => Assert.InRange(line.Length, 1, 4 * RoomServer.FilterQuoteLength));
    }

    /// <summary>
    /// Milliseconds from two honest players' searches to both being in one room, while <paramref name="spammer"/>
    /// (when set) sends a random join every 300 ms, started <paramref name="headStart"/> ms before them, and never
    /// makes a room. Null when they have not met after a minute.
    /// </summary>
    public static long? MeetingTime(bool spammer, int headStart)
    {
        var world = new RealtimeWorld();
        var seekers = new[] { world.Connected("honest-a"), world.Connected("honest-b") };
        foreach (var seeker in seekers)
        {
            // Without this listener a failed search would end there: nobody would make a room and
            // the two could not meet.
            seeker.AddListener(new MatchmakingTests.MakeRoomOnFailure(seeker, 0));
        }

        var stall = spammer ? world.Connected("stall") : null;
        // The spammer starts at once and the honest players headStart later. With 1900 it has sent
        // seven searches, at 0, 300 and so on to 1800, before they begin; with 0 its search goes
        // first within the same step.
        var nextStall = world.Now;
        var searchAt = world.Now + headStart;
        var searching = false;
        while (world.Now < searchAt + 60_000)
        {
            if (stall is not null && world.Now >= nextStall)
            {
                // A filter no room matches: the peer never joins, and it never makes the room it was told to.
                stall.JoinRandomRoom(lobby: TeamLobby, sqlFilter: "C0 = 99");
                // Counted from the planned time and not from the current one, so the 300 ms rhythm
                // does not drift with the step size.
                nextStall += 300;
            }

            if (!searching && world.Now >= searchAt)
            {
                searching = true;
                Array.ForEach(seekers, static seeker => seeker.JoinRandomRoom(lobby: TeamLobby));
            }

            // Compares by name because each client holds its own room object. Being in two
            // different rooms does not count as a meeting.
            if (searching && seekers[0].CurrentRoom is { } room && seekers[1].CurrentRoom?.Name == room.Name)
            {
                return world.Now - searchAt;
            }

            world.Step();
        }

        return null;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(1_900)]
    [InlineData(5_000)]
    public void APeerSearchingEvery300Ms_DelaysTwoHonestPlayersByNoMoreThanItsWhile(int headStart)
    {
        // The same head start is measured without the spammer first, so the difference is the
        // delay it causes. That delay may be at most one MakingRoomMilliseconds plus 500 ms of
        // slack.
        var alone = MeetingTime(spammer: false, headStart);
        var stalled = MeetingTime(spammer: true, headStart);

        Assert.NotNull(alone);
        Assert.NotNull(stalled);
        Assert.InRange(stalled.Value - alone.Value, 0, RoomServer.MakingRoomMilliseconds + 500);
    }

    [Fact]
    public void MakersThatNeverMakeARoom_HoldAWaitingJoinBackOnlyItsOwnWhile()
    {
        var world = World();
        // Five peers search a second apart and none makes a room, so several unfulfilled turns may
        // lie behind the seeker's search.
        for (var i = 0; i < 5; i++)
        {
            var idle = world.Connected("idle" + i);
            idle.JoinRandomRoom(lobby: TeamLobby);
            world.Run(1_000);
        }

        var seeker = world.Connected("seeker");
        var recorder = RealtimeRecorder.On(seeker);
        var asked = world.Now;
        seeker.JoinRandomRoom(lobby: TeamLobby);
        world.RunUntil(() => recorder.Lines.Count > 0);

        Assert.Equal(["random failed " + ErrorCode.NoMatchFound], recorder.Lines);
        // The seeker's wait is bounded by a single window, not by the sum of those the idle peers
        // began.
        Assert.InRange(world.Now - asked, 0, RoomServer.MakingRoomMilliseconds + 100);
    }

    /// <summary>
    /// The joiner's own name does not count and repeated names count once: "joiner, m1, m1, m2, m2"
    /// reserves for two others and passes. Three others are refused, with or without the joiner in
    /// the list.
    /// </summary>
    [Theory]
    [InlineData(new[] { "joiner", "m1", "m2" }, true)]
    [InlineData(new[] { "m1", "m2" }, true)]
    [InlineData(new[] { "joiner", "m1", "m2", "m3" }, false)]
    [InlineData(new[] { "m1", "m2", "m3" }, false)]
    [InlineData(new[] { "joiner", "m1", "m1", "m2", "m2" }, true)]
    public void Join_ReservesAtMostItsPartysSeats(string[] expected, bool allowed)
    {
        var world = World();
        // Six seats leave enough space for each list, so a refusal comes from the party limit and
        // not from a full room.
        var master = Master(world, "master", 1, TeamLobby);
        var joiner = world.Connected("joiner");
        var recorder = RealtimeRecorder.On(joiner);

        joiner.JoinRoom(master.CurrentRoom!.Name, expected);
        world.RunUntil(() => recorder.Lines.Count > 0);

        Assert.Equal(allowed ? "joined" : "join failed " + ErrorCode.BadRequest, recorder.Lines[0]);
        Assert.Equal(allowed ? 0 : 1, world.Server.Refusals.CountOf(RoomServer.ReservationBeyondParty));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PartySeats_GoWhenTheirReserverLeaves_ThoseOfMembersInTheRoomStay(bool byRandomJoin)
    {
        var world = World();
        // Four seats are exactly enough for the master, the owner, m1 and m2.
        var master = Master(world, "master", 1, TeamLobby, seats: 4);
        var owner = world.Connected("owner");
        // Reservations made by a random join and by a join by name must be released in the same
        // way.
        if (byRandomJoin)
        {
            owner.JoinRandomRoom(lobby: TeamLobby, expectedUsers: ["owner", "m1", "m2"]);
        }
        else
        {
            owner.JoinRoom(master.CurrentRoom!.Name, ["owner", "m1", "m2"]);
        }

        world.RunUntil(() => owner.InRoom);
        var m1 = world.Connected("m1");
        m1.JoinRoom(master.CurrentRoom!.Name);
        world.RunUntil(() => m1.InRoom);
        var stranger = world.Connected("stranger");
        var recorder = RealtimeRecorder.On(stranger);
        stranger.JoinRoom(master.CurrentRoom.Name);
        world.RunUntil(() => recorder.Lines.Count > 0);
        // Three players are present and the fourth seat is held for m2, so the stranger finds the
        // room full.
        Assert.Equal(["join failed " + ErrorCode.RoomFull], recorder.Lines);

        owner.Disconnect();
        // The reservations of the owner and the absent m2 are gone and m1's remains. Waiting for
        // both numbers ensures that the stranger's second try meets the freed seats.
        world.RunUntil(() => master.CurrentRoom.PlayerCount == 2 && master.CurrentRoom.ExpectedUsers?.Length == 1);
        stranger.JoinRoom(master.CurrentRoom.Name);
        world.RunUntil(() => stranger.InRoom);

        Assert.Equal(["m1"], master.CurrentRoom.ExpectedUsers!);
        Assert.Equal(3, master.CurrentRoom.PlayerCount);
    }
}
