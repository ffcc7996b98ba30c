/*
 * Tests how players find rooms: random joins by filter, version, lobby and fill mode, seat
 * reservations, and searches that arrive together. Each test builds its own world, fills it with
 * rooms through CreateRoomWith and lets a seeker search, reading the result from room state or a
 * recorder. When a search finds nothing the first peer is told so and is expected to make a room,
 * while later searches are held back for a while in case that room suits them. MakeRoomOnFailure
 * plays the peer that does make it.
 */
using Pebblerush.Realtime.Server.Matchmaking;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Server.Tests;

public class MatchmakingTests
{
    private static readonly Lobby TeamLobby = new("tm", LobbyKind.SqlFilter);

    /// <summary>
    /// C0 is listed for the lobby because the tests' filters compare it, while "gm" is left
    /// unlisted. It returns once the creator is in, so rooms come into being in call order.
    /// </summary>
    private static RealtimeClient CreateRoomWith(RealtimeWorld world, string user, int c0, int maxPlayers = 6)
    {
        var client = world.Connected(user);
        client.CreateRoom(null, new RoomOptions
        {
            MaxPlayers = maxPlayers,
            CustomProperties = new PropertyTable { ["C0"] = c0, ["gm"] = 1 },
            PropertiesListedInLobby = ["C0"],
            PublishUserId = true,
        }, TeamLobby);
        world.RunUntil(() => client.InRoom);
        return client;
    }

    /// <summary>
    /// With no filter both rooms qualify and hold one player each; the one made first, with C0 = 0,
    /// is expected.
    /// </summary>
    [Theory]
    [InlineData("C0 = 0", 0)]
    [InlineData("C0 = 1", 1)]
    [InlineData(null, 0)]
    public void RandomJoinWithFilter_FindsOnlyMatchingRoom(string? filter, int expectedC0)
    {
        var world = new RealtimeWorld();
        var zero = CreateRoomWith(world, "a", c0: 0);
        var one = CreateRoomWith(world, "b", c0: 1);
        var seeker = world.Connected("c");

        seeker.JoinRandomRoom(lobby: TeamLobby, sqlFilter: filter);
        world.RunUntil(() => seeker.InRoom);

        var expectedRoom = expectedC0 == 0 ? zero.CurrentRoom!.Name : one.CurrentRoom!.Name;
        Assert.Equal(expectedRoom, seeker.CurrentRoom!.Name);
        Assert.Equal(expectedC0, seeker.CurrentRoom.CustomProperties["C0"]);
    }

    [Fact]
    public void RandomJoin_NoMatchingRoom_ReportsFailureThenCreationWorks()
    {
        var world = new RealtimeWorld();
        CreateRoomWith(world, "a", c0: 1);
        var seeker = world.Connected("b");
        var recorder = RealtimeRecorder.On(seeker);

        seeker.JoinRandomRoom(lobby: TeamLobby, sqlFilter: "C0 = 0");
        world.RunUntil(() => recorder.Lines.Count > 0);

        Assert.Equal(["random failed " + ErrorCode.NoMatchFound], recorder.Lines);
        // A failed search leaves the client on the master server, which is why the CreateRoom call
        // that follows is accepted.
        Assert.Equal(ClientState.OnMaster, seeker.State);
        Assert.True(seeker.CreateRoom(null, new RoomOptions { MaxPlayers = 6 }, TeamLobby));
        world.RunUntil(() => seeker.InRoom);
        Assert.Equal(["random failed " + ErrorCode.NoMatchFound, "created", "joined"], recorder.Lines);
    }

    /// <summary>
    /// MaxDepth + 1 is the smallest depth that is refused, and 20,000 stands far beyond it; both
    /// must come back as BadRequest.
    /// </summary>
    [Theory]
    [InlineData(20_000)]
    [InlineData(LobbyFilter.MaxDepth + 1)]
    public void RandomJoin_DeeplyNestedFilter_FailsAndTheServerGoesOn(int depth)
    {
        var world = new RealtimeWorld();
        CreateRoomWith(world, "a", c0: 0);
        var seeker = world.Connected("b");
        var recorder = RealtimeRecorder.On(seeker);

        seeker.JoinRandomRoom(lobby: TeamLobby, sqlFilter: new string('(', depth) + "C0 = 0" + new string(')', depth));
        world.RunUntil(() => recorder.Lines.Count > 0);
        // A valid search from the same client afterwards shows that the refusal harmed neither the
        // server nor the connection.
        seeker.JoinRandomRoom(lobby: TeamLobby, sqlFilter: "C0 = 0");
        world.RunUntil(() => seeker.InRoom);

        Assert.Equal(["random failed " + ErrorCode.BadRequest, "joined"], recorder.Lines);
    }

    [Fact]
    public void RandomJoin_OtherGameVersion_DoesNotMeet()
    {
        var world = new RealtimeWorld();
        CreateRoomWith(world, "a", c0: 0);
        // AddClient is used in place of Connected because the version has to be set before the
        // client connects.
        var other = world.AddClient("b");
        other.GameVersion = "2.0";
        other.Connect();
        world.RunUntil(() => other.State == ClientState.OnMaster);
        var recorder = RealtimeRecorder.On(other);

        other.JoinRandomRoom(lobby: TeamLobby);
        world.RunUntil(() => recorder.Lines.Count > 0);

        Assert.Equal(["random failed " + ErrorCode.NoMatchFound], recorder.Lines);
    }

    [Fact]
    public void RandomJoin_OtherLobby_DoesNotMeet()
    {
        var world = new RealtimeWorld();
        CreateRoomWith(world, "a", c0: 0);
        var other = world.Connected("b");
        var recorder = RealtimeRecorder.On(other);

        // The lobby has the same kind and a different name, so the name alone must keep the two
        // apart.
        other.JoinRandomRoom(lobby: new Lobby("br", LobbyKind.SqlFilter));
        world.RunUntil(() => recorder.Lines.Count > 0);

        Assert.Equal(["random failed " + ErrorCode.NoMatchFound], recorder.Lines);
    }

    // Players who search in the same instant: each makes the room the game makes when its random join finds none.
    private static List<RealtimeClient> SearchTogether(RealtimeWorld world, int players)
    {
        var seekers = Enumerable.Range(0, players).Select(i => world.Connected("p" + i)).ToList();
        foreach (var seeker in seekers)
        {
            // The listener is added before the search so that it is there when the first failure
            // comes.
            seeker.AddListener(new MakeRoomOnFailure(seeker, 0));
            seeker.JoinRandomRoom(lobby: TeamLobby);
        }

        world.RunUntil(() => seekers.TrueForAll(static s => s.InRoom));
        return seekers;
    }

    /// <summary>
    /// The first search fails and its peer makes the room; the others are held back and then placed
    /// in it. Six is the largest group that fits, as MakeRoomOnFailure makes rooms of six seats.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void RandomJoinsInTheSameInstant_MeetInTheRoomTheFirstMakes(int players)
    {
        var world = new RealtimeWorld();

        var seekers = SearchTogether(world, players);

        Assert.Single(seekers.Select(static s => s.CurrentRoom!.Name).Distinct());
        Assert.Equal(1, world.Server.RoomCount);
        Assert.Equal(players, seekers[0].CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void RandomJoinWaitingForARoomItsFilterRefuses_FailsAndMakesItsOwn()
    {
        var world = new RealtimeWorld();
        var maker = world.Connected("maker");
        var picky = world.Connected("picky");
        maker.AddListener(new MakeRoomOnFailure(maker, 7));
        picky.AddListener(new MakeRoomOnFailure(picky, 5));

        // The maker searches first and is told to make a room, so picky's search waits for it.
        // That room has C0 = 7 and fails the filter "C0 = 5", so picky's search must fail in turn
        // and lead to a second room.
        maker.JoinRandomRoom(lobby: TeamLobby, sqlFilter: "C0 = 7");
        picky.JoinRandomRoom(lobby: TeamLobby, sqlFilter: "C0 = 5");
        world.RunUntil(() => maker.InRoom && picky.InRoom);

        Assert.NotEqual(maker.CurrentRoom!.Name, picky.CurrentRoom!.Name);
        Assert.Equal(5, picky.CurrentRoom.CustomProperties["C0"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RandomJoinWaitingForAMakerThatMakesNoRoom_FailsAsBefore(bool makerLeaves)
    {
        var world = new RealtimeWorld();
        var idle = world.Connected("idle");
        var seeker = world.Connected("seeker");
        var idleRecorder = RealtimeRecorder.On(idle);
        var recorder = RealtimeRecorder.On(seeker);
        idle.JoinRandomRoom(lobby: TeamLobby);
        // The idle peer must have its failure before the seeker asks, or there would be no
        // expected maker to wait for.
        world.RunUntil(() => idleRecorder.Lines.Count > 0);
        seeker.JoinRandomRoom(lobby: TeamLobby);
        world.Run(100);
        // No answer after 100 ms shows that the seeker is being held back and has not simply
        // failed.
        Assert.Empty(recorder.Lines);
        if (makerLeaves)
        {
            idle.Disconnect();
        }

        // The wait ends in the same failure whether the maker disconnects or stays connected
        // without making a room.
        world.RunUntil(() => recorder.Lines.Count > 0);

        Assert.Equal(["random failed " + ErrorCode.NoMatchFound], recorder.Lines);
        Assert.Equal(ClientState.OnMaster, seeker.State);
    }

    /// <summary>Makes the room the game makes when its random join finds none, with lobby flag <paramref name="c0"/>.</summary>
    internal sealed class MakeRoomOnFailure(RealtimeClient client, int c0) : IMatchmakingListener
    {
        public void OnRoomCreated()
        {
        }

        public void OnCreateRoomFailed(short errorCode, string message)
        {
        }

        public void OnRoomJoined()
        {
        }

        public void OnJoinRoomFailed(short errorCode, string message)
        {
        }

        /// <summary>
        /// Reacts to a failed random join alone; the other callbacks are empty because the
        /// interface demands them. The room carries C0 in its lobby listing, so waiting searches
        /// with a filter can be tested against it.
        /// </summary>
        public void OnJoinRandomRoomFailed(short errorCode, string message) =>
            client.CreateRoom(null, new RoomOptions
            {
                MaxPlayers = 6,
                CustomProperties = new PropertyTable { ["C0"] = c0 },
                PropertiesListedInLobby = ["C0"],
            }, TeamLobby);

        public void OnRoomLeft()
        {
        }
    }

    [Fact]
    public void FillRoom_PrefersTheFullestRoom()
    {
        var world = new RealtimeWorld();
        // The emptier room is made first, so a server that took the oldest room would fail this
        // test.
        CreateRoomWith(world, "a", c0: 0);
        var busy = CreateRoomWith(world, "b", c0: 0);
        var guest = world.Connected("c");
        guest.JoinRoom(busy.CurrentRoom!.Name);
        world.RunUntil(() => guest.InRoom);

        var seeker = world.Connected("d");
        seeker.JoinRandomRoom(lobby: TeamLobby, mode: MatchmakingMode.FillRoom);
        world.RunUntil(() => seeker.InRoom);

        Assert.Equal(busy.CurrentRoom.Name, seeker.CurrentRoom!.Name);
        // The creator and the guest were in the busy room, and the seeker makes three.
        Assert.Equal(3, seeker.CurrentRoom.PlayerCount);
    }

    [Fact]
    public void RandomJoin_SkipsFullClosedAndInvisibleRooms()
    {
        var world = new RealtimeWorld();
        // Each room is ruled out by one cause: this one is full with its creator, the next is
        // closed and the last is invisible.
        var full = CreateRoomWith(world, "a", c0: 0, maxPlayers: 1);
        var closed = CreateRoomWith(world, "b", c0: 0);
        closed.CurrentRoom!.IsOpen = false;
        var hidden = CreateRoomWith(world, "c", c0: 0);
        hidden.CurrentRoom!.IsVisible = false;
        // Both changes must be in effect before the search starts, or the seeker could still be
        // let into one of these rooms.
        world.RunUntil(() => !closed.CurrentRoom.IsOpen && !hidden.CurrentRoom.IsVisible);
        var seeker = world.Connected("d");
        var recorder = RealtimeRecorder.On(seeker);

        seeker.JoinRandomRoom(lobby: TeamLobby);
        world.RunUntil(() => recorder.Lines.Count > 0);

        Assert.Equal(["random failed " + ErrorCode.NoMatchFound], recorder.Lines);
        Assert.Equal(1, full.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void ExpectedUsers_ReserveSeatsAgainstStrangers()
    {
        var world = new RealtimeWorld();
        var host = world.Connected("host");
        // Of three seats the host takes one and the friend's is held, which leaves one for
        // strangers.
        host.CreateRoom(null, new RoomOptions { MaxPlayers = 3 }, TeamLobby, expectedUsers: ["host", "friend"]);
        world.RunUntil(() => host.InRoom);

        var stranger = world.Connected("s1");
        stranger.JoinRoom(host.CurrentRoom!.Name);
        world.RunUntil(() => stranger.InRoom);
        var second = world.Connected("s2");
        var recorder = RealtimeRecorder.On(second);
        // Two players are inside, yet the last seat is reserved, so this join gets RoomFull while
        // the friend's later one succeeds.
        second.JoinRoom(host.CurrentRoom.Name);
        world.RunUntil(() => recorder.Lines.Count > 0);
        var friend = world.Connected("friend");
        friend.JoinRoom(host.CurrentRoom.Name);
        world.RunUntil(() => friend.InRoom);

        Assert.Equal(["join failed " + ErrorCode.RoomFull], recorder.Lines);
        Assert.Equal(3, host.CurrentRoom.PlayerCount);
    }

    [Fact]
    public void RandomJoinWithExpectedUsers_NeedsSeatsForTheParty()
    {
        var world = new RealtimeWorld();
        var small = CreateRoomWith(world, "a", c0: 0, maxPlayers: 6);
        var guests = new List<RealtimeClient>();
        // Four guests and the creator fill five of the six seats. A lone seeker would fit, but the
        // party of three would not.
        for (var i = 0; i < 4; i++)
        {
            var guest = world.Connected("g" + i);
            guest.JoinRoom(small.CurrentRoom!.Name);
            guests.Add(guest);
        }

        // The joins must be complete before the host searches, or it would find more free seats
        // than the test means to leave.
        world.RunUntil(() => guests.TrueForAll(g => g.InRoom));
        var host = world.Connected("host");
        var recorder = RealtimeRecorder.On(host);

        host.JoinRandomRoom(lobby: TeamLobby, expectedUsers: ["host", "m1", "m2"]);
        world.RunUntil(() => recorder.Lines.Count > 0);

        Assert.Equal(["random failed " + ErrorCode.NoMatchFound], recorder.Lines);
    }
}
