/*
 * Drives a whole SharedWorld, backend and room server together, on a virtual clock that moves only
 * inside RunUntil. Player signs a device in at the backend, trades the session for a realtime
 * token and connects a client with it, so both sides know one player by the same id. The tests
 * then act through the realtime clients and check the effect through backend calls, room state or
 * the room server's refusal counts. RunUntil services just the clients in _clients, so a client
 * outside that list would make no progress.
 */
using System.Text.Json;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Functions;
using Pebblerush.Engine;
using Pebblerush.Host.World;
using Pebblerush.Realtime;

namespace Pebblerush.Host.Tests.World;

/// <summary>The shared world's room server opens the backend's match tickets for the players its tokens identified.</summary>
public sealed class MatchTicketWiringTests : IDisposable
{
    private readonly VirtualClock _clock = new();
    private readonly SharedWorld _world;
    private readonly List<RealtimeClient> _clients = [];
    /// <summary>
    /// Raised before each use, so requests are numbered from 1 and no two requests of a test share
    /// a number.
    /// </summary>
    private int _nextRequest;

    public MatchTicketWiringTests() => _world = new SharedWorld(new WorldOptions { Clock = _clock, PatchSource = null });

    [Fact]
    public void MatchClosedByItsMaster_LetsItsPlayersSettleOnce_AndNoOneElse()
    {
        var (master, masterSession) = Player("master");
        var (guest, guestSession) = Player("guest");
        var (_, outsiderSession) = Player("outsider");
        master.Client.CreateRoom(null, new RoomOptions { MaxPlayers = 2, PublishUserId = true, CustomProperties = new PropertyTable { ["gm"] = 1, ["m"] = "Map_2", ["gt"] = 0f } });
        // The room was created without a name, so the guest can only learn it from CurrentRoom
        // once the master is in.
        RunUntil(() => master.Client.InRoom);
        guest.Client.JoinRoom(master.Client.CurrentRoom!.Name);
        RunUntil(() => guest.Client.InRoom);

        // Sent while the room is still open. The refusal is checked below and shows that a full
        // room alone gives no ticket.
        var early = Settle(guestSession, master.Id, guest.Id);
        // Closing the room is what opens the ticket. Waiting until the guest sees the room closed
        // proves that the server has handled the change before anyone settles.
        master.Client.CurrentRoom!.IsOpen = false;
        RunUntil(() => !guest.Client.CurrentRoom!.IsOpen);

        // The guest's view waits for the master's, which would win a tie; the master's decides the match.
        var guests = _world.Backend.Begin(++_nextRequest, Operations.CallFunction, guestSession, WireJson.Write(Body(master.Id, guest.Id)));
        // Begin is used because this answer is held back, and Handle would not show the waiting.
        // RunUntil is not called before the answer is collected, so the test's clock stands still
        // and the master's report releases it.
        Assert.True(guests.IsWaiting);
        Settle(masterSession, master.Id, guest.Id);
        Assert.True(guests.TryCollect(_world.Backend.Now, out var answered));
        var first = WireJson.Read<ReplyEnvelope>(answered)!.Data!.Value.Deserialize<FunctionCallResult>(WireJson.Options)!;
        // The same report a second time must bring back the first result word for word, not settle
        // the match again.
        var again = Settle(guestSession, master.Id, guest.Id);
        // The outsider names the real master but has no place in the match, so the session's own
        // player is what counts.
        var outsider = Settle(outsiderSession, master.Id, "anyone");

        Assert.Equal(FunctionErrorCodes.NoMatchTicket, RefusalCode(early));
        Assert.Null(first.ExecutionError);
        Assert.Empty(first.Logs);
        Assert.Equal(first.ReturnValueJson, again.ReturnValueJson);
        Assert.Equal(FunctionErrorCodes.NoMatchTicket, RefusalCode(outsider));
    }

    /// <summary>
    /// Room and search use the same lobby in each case, so the mode number alone decides. Mode 3 is
    /// found in the gold lobby but not in the team lobby, mode 2 is found in the team lobby, and
    /// mode 1 is not found in the gold lobby.
    /// </summary>
    [Theory]
    [InlineData(3, MatchModeTerms.TeamLobby, false)]
    [InlineData(1, MatchModeTerms.GoldLobby, false)]
    [InlineData(2, MatchModeTerms.TeamLobby, true)]
    [InlineData(3, MatchModeTerms.GoldLobby, true)]
    public void RandomJoin_FindsARoomOnlyWhenItsModeIsOfTheLobby(int mode, string lobby, bool found)
    {
        var (master, _) = Player("master");
        var (seeker, _) = Player("seeker");
        var inLobby = new Lobby(lobby, LobbyKind.SqlFilter);
        master.Client.CreateRoom(null, new RoomOptions { MaxPlayers = 6, CustomProperties = new PropertyTable { ["gm"] = mode, ["m"] = "Map_2", ["gt"] = 180f } }, inLobby);
        RunUntil(() => master.Client.InRoom);
        // Ends the wait when no room matches. Without it the two unmatched cases would use up
        // RunUntil's rounds and fail there.
        var failed = false;
        seeker.Client.AddListener(new RandomJoinFailure(() => failed = true));

        seeker.Client.JoinRandomRoom(lobby: inLobby);
        RunUntil(() => failed || seeker.Client.InRoom);

        Assert.Equal(found, seeker.Client.InRoom);
    }

    [Fact]
    public void PlayerCodes_AreCheckedAgainstTheBackendsInventory()
    {
        var (master, _) = Player("master");
        var (guest, _) = Player("guest");
        master.Client.CreateRoom("room", new RoomOptions { MaxPlayers = 2 });
        RunUntil(() => master.Client.InRoom);
        // Set before joining, so the codes come into the room with the guest instead of as a later
        // change.
        guest.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["ce"] = "0_0_0_0", ["cs"] = "0_0_0" });
        guest.Client.JoinRoom("room");
        RunUntil(() => master.Client.PlayerList.Length == 2);
        var seen = master.Client.PlayerList[1].CustomProperties;
        Assert.Equal(("0_0_0_0", "0_0_0"), ((string?)seen["ce"], (string?)seen["cs"]));

        // A new account owns the first character with its free parts, at stat levels 0.
        guest.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["ce"] = "4_0_0_0" });
        // Differs from the owned code in its second part, where the write before differs in the
        // first. Both are refused under "ce", which gives the count of 2 below; the "cs" write
        // gives the 1.
        guest.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["ce"] = "0_3_0_0" });
        guest.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["cs"] = "5_5_5" });
        // A refused write changes nothing one could wait for, so this lets a fixed time pass. The
        // condition is false for its first 20 checks and true on the 21st, which makes 20 rounds
        // of 16 ms, or 320 ms.
        var steps = 0;
        RunUntil(() => ++steps > 20);

        Assert.Equal(("0_0_0_0", "0_0_0"), ((string?)seen["ce"], (string?)seen["cs"]));
        Assert.Equal(2, _world.RoomServer.Refusals.CountOf("ce", Pebblerush.Realtime.Server.RoomServer.CodeNotOwned));
        Assert.Equal(1, _world.RoomServer.Refusals.CountOf("cs", Pebblerush.Realtime.Server.RoomServer.CodeNotOwned));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Passes on the failed random join and ignores the other callbacks, which are there because
    /// the interface demands them.
    /// </summary>
    private sealed class RandomJoinFailure(Action failed) : IMatchmakingListener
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

        public void OnJoinRandomRoomFailed(short errorCode, string message) => failed();

        public void OnRoomLeft()
        {
        }
    }

    /// <summary>
    /// Returns a player who is ready to create or join rooms, with the session for its backend
    /// calls. The device name doubles as nickname, so different names within a test give different
    /// accounts.
    /// </summary>
    private ((string Id, RealtimeClient Client) Player, string Session) Player(string device)
    {
        var signIn = Call<DeviceSignInResult>(Operations.DeviceSignIn, null, new DeviceSignInRequest { DeviceId = device, CreateAccount = true, TitleId = "Pebblerush" }, out var session);
        var token = Call<RealtimeTokenResult>(Operations.GetRealtimeToken, session, new RealtimeTokenRequest(), out _).Token;
        var client = new RealtimeClient { Transport = _world.Network.CreateClient(), GameVersion = "1.0", NickName = device, AuthValues = new AuthenticationValues() };
        // The backend's player id, not the device name, is the realtime user name. Settle reports
        // the same id, which lets a ticket be matched to the player.
        client.AuthValues.AddParameter("username", signIn.PlayerId);
        client.AuthValues.AddParameter("token", token);
        // Must come before RunUntil, which would otherwise never service this client, and the
        // connection would not reach OnMaster.
        _clients.Add(client);
        client.Connect();
        RunUntil(() => client.State == ClientState.OnMaster);
        return ((signIn.PlayerId, client), session!);
    }

    /// <summary>
    /// A refused settlement still passes the envelope check in Call, because the refusal is in the
    /// function's logs; RefusalCode reads it there.
    /// </summary>
    private FunctionCallResult Settle(string session, string master, string guest)
        => Call<FunctionCallResult>(Operations.CallFunction, session, Body(master, guest), out _);

    // The master took seat 20, the guest seat 21.
    private static FunctionCallBody Body(string master, string guest) => new()
    {
        FunctionName = "processTeamBattleResult",
        ArgumentsJson = WireJson.Write(new
        {
            RegionCode = "KR",
            GameMode = "TeamBattle",
            Statistics = new object[]
            {
                new { UserId = master, PuppetId = 20, KillCount = 0, DeadCount = 0, CharEquipCode = "0_0_0_0" },
                new { UserId = guest, PuppetId = 21, KillCount = 0, DeadCount = 0, CharEquipCode = "0_0_0_0" },
            },
        }),
    };

    /// <summary>
    /// Gives null unless there is exactly one log entry and it carries data. A successful call with
    /// no logs therefore gives null and cannot pass for a refusal.
    /// </summary>
    private static int? RefusalCode(FunctionCallResult result)
        => result.Logs.Count == 1 && result.Logs[0].DataJson is { } data
            ? JsonDocument.Parse(data).RootElement.GetProperty("ErrorCode").GetInt32()
            : null;

    /// <summary>
    /// Sends one request and unwraps its reply, failing the test on an envelope error before the
    /// data is touched.
    /// </summary>
    private T Call<T>(string operation, string? session, object body, out string? opened)
    {
        var envelope = WireJson.Read<ReplyEnvelope>(_world.Backend.Handle(++_nextRequest, operation, session, WireJson.Write(body), out _))!;
        Assert.Null(envelope.Error);
        // Sign-in starts with no session and gets one in the reply. When a reply names none, the
        // caller's session is handed back.
        opened = envelope.Session ?? session;
        return envelope.Data!.Value.Deserialize<T>(WireJson.Options)!;
    }

    /// <summary>
    /// Steps the world until the condition holds, for at most 1000 rounds of 16 ms, or 16 seconds
    /// of virtual time. The condition is checked before the first round, so one that already holds
    /// costs no time. It is evaluated once more at the end and must still be true then.
    /// </summary>
    private void RunUntil(Func<bool> condition)
    {
        for (var i = 0; i < 1000 && !condition(); i++)
        {
            _clock.Advance(TimeSpan.FromMilliseconds(16));
            _world.Update();
            foreach (var client in _clients)
            {
                client.Service();
            }

            _world.Flush();
        }

        Assert.True(condition());
    }
}
