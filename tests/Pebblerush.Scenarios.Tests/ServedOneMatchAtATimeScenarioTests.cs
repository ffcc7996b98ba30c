using System.Text.Json;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.Host.Commands;
using Pebblerush.Host.Sandbox;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>
/// A raw peer against one <c>serve</c> plays matches as no honest client does, to be paid more than one match at a
/// time or to take an honest <c>client</c> process's stake: it overlaps its own matches, or as the master of the
/// honest player's room reopens and closes it, changes its mode after the join or holds the start back.
/// </summary>
public sealed class ServedOneMatchAtATimeScenarioTests : IDisposable
{
    private const float MatchSeconds = MatchModeTerms.PaidMatchMinSeconds;
    private const int Stake = 100;

    private readonly List<string> _serveLog = [];
    private readonly ServedProcesses _served;
    private readonly ServiceRules _rules = new();

    public ServedOneMatchAtATimeScenarioTests() => _served = new(seed: 11, log: _serveLog.Add);

    [Fact]
    public void FourThousandUnparsableLobbyFilters_AddAFewBoundedLinesToServesLog()
    {
        using var raw = new RawPeer(_served, "spammer", "no such room");
        var random = new Random(5);
        var sent = 0;
        _served.EachStep = () =>
        {
            raw.Step();
            if (raw.Client.State == ClientState.OnMaster && sent < 4000)
            {
                // Distinct texts up to nearly a filter's longest, none of which parses.
                var filler = new string((char)('a' + random.Next(26)), random.Next(1, 1000));
                raw.Client.JoinRandomRoom(lobby: new Lobby(MatchModeTerms.TeamLobby, LobbyKind.SqlFilter), sqlFilter: "C0 = (" + (sent++).ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + filler);
            }
        };
        _served.RunUntil(() => sent == 4000 && raw.Client.State == ClientState.OnMaster, steps: 1_000_000);

        Assert.Equal(4000, _served.Services.Rooms.Refusals.CountOf(RoomServer.FilterNotParsed));
        var lines = _serveLog.Where(static line => line.Contains("filter", StringComparison.Ordinal)).ToList();
        Assert.InRange(lines.Count, 1, 4);
        Assert.All(lines, static line => Assert.InRange(line.Length, 1, 4 * RoomServer.FilterQuoteLength));
    }

    [Fact]
    public void OneAccountOverlappingOneSeatMatches_GainsInAMinuteNoMoreThanTwoHonestMatches()
    {
        var options = new RoomOptions
        {
            MaxPlayers = 1,
            PublishUserId = true,
            CustomProperties = new PropertyTable { ["rs"] = 1, ["gmg"] = 1, ["gm"] = 1, ["gt"] = MatchSeconds, ["m"] = "Map_2" },
        };
        using var raw = new RawPeer(_served, "farmer", "farm 0") { CreatedRoom = options };
        var replies = new List<ServiceReply>();
        var waiting = new List<ServiceReply>();
        var rooms = 1;
        var reported = false;
        raw.EachStep = peer =>
        {
            var room = peer.Client.CurrentRoom!;
            if (room.IsOpen)
            {
                room.IsOpen = false;
                reported = false;
                return;
            }

            if (!reported)
            {
                // Reported at once and left at once: the match waits for its end while the next one is made.
                reported = true;
                replies.Add(peer.Report("processTeamBattleResult", new
                {
                    RegionCode = "KR",
                    GameMode = "TeamBattle",
                    Statistics = new object[] { new { UserId = peer.PlayerId, PuppetId = 20, KillCount = 0, DeadCount = 0, CharEquipCode = "0_0_0_0" } },
                }));
                waiting.Add(replies[^1]);
                peer.Client.LeaveRoom();
            }
        };
        var farmUntil = -1L;
        var collectedAt = 0L;
        _served.EachStep = () =>
        {
            raw.Step();
            var now = _served.Services.Rooms.NowMilliseconds;
            farmUntil = farmUntil < 0 ? now + 60_000 : farmUntil;
            if (raw.Client.State == ClientState.OnMaster && !raw.Client.InRoom && now < farmUntil && reported)
            {
                reported = false;
                raw.Client.CreateRoom("farm " + (rooms++).ToString(System.Globalization.CultureInfo.InvariantCulture), options);
            }

            if (now - collectedAt >= 1000)
            {
                collectedAt = now;
                waiting.RemoveAll(reply => reply.TryCollect(_served.Services.Backend.Now, out _));
            }

            // No client process runs: every reply that waits is the raw peer's.
            _served.RawCallsWaiting = _served.Services.Backend.WaitingReplies;
        };
        var before = _served.Services.Backend.Balance(raw.PlayerId, "GD");
        _served.RunUntil(() => farmUntil >= 0 && _served.Services.Rooms.NowMilliseconds >= farmUntil && waiting.Count == 0);

        var answers = replies.Select(static reply => WireJson.Read<ReplyEnvelope>(reply.Envelope!)!.Data!.Value.Deserialize<FunctionCallResult>(WireJson.Options)!).ToList();
        var rank = answers.Sum(static answer => WireJson.Read<TeamBattleResultRaw>(answer.ReturnValueJson!)!.AddRankScore);
        var gold = _served.Services.Backend.Balance(raw.PlayerId, "GD") - before;
        Assert.True(replies.Count > 10, "the farm made " + replies.Count + " matches");
        Assert.InRange(gold, int.MinValue, 2 * _rules.WinGold);
        Assert.InRange(rank, int.MinValue, 2 * (_rules.WinRankScore + _rules.MvpRankScore));
    }

    // The raw peer makes a two-seat gold battle that the honest client's search finds, closes it once the client is
    // in and starts play (after its scene loads, or held back), reporting at once that it took the client's stake.
    [Theory]
    [InlineData("reopens and closes its room ten times", 10, 0)]
    [InlineData("holds the start back 30 s", 0, 30)]
    public void RawMasterOfAGoldBattle_TakesNoMoreThanTheOneStakeOfTheMatchPlayed(string label, int reopenings, int holdSeconds)
    {
        var settings = new ClientCommand.Settings { Matches = 1, MatchSeconds = MatchSeconds, Mode = "GoldBattle" };
        using var raw = RawMaster(settings, new PropertyTable { ["rs"] = 5, ["gmg"] = 2, ["gm"] = 3, ["gt"] = MatchSeconds, ["m"] = "Map_3" }, MatchModeTerms.GoldLobby);
        ServiceReply? claim = null;
        var closedAt = -1L;
        var lastToggle = 0L;
        var toggles = 0;
        var started = false;
        raw.EachStep = peer =>
        {
            var room = peer.Client.CurrentRoom!;
            var now = _served.Services.Rooms.NowMilliseconds;
            if (closedAt < 0)
            {
                if (room.PlayerCount == 2)
                {
                    room.IsOpen = false;
                    closedAt = lastToggle = now;
                }

                return;
            }

            if (toggles < 2 * reopenings && now - lastToggle >= 350)
            {
                room.IsOpen = !room.IsOpen;
                toggles++;
                lastToggle = now;
            }

            if (!started && now - closedAt >= (holdSeconds + 5) * 1000L)
            {
                started = true;
                peer.Client.RaiseEvent(Pebblerush.Realtime.Server.MatchStart.StartEventCode, peer.Client.ServerTimestamp + 1000, EventReceivers.All);
            }

            if (claim is null && now - closedAt >= 1000)
            {
                claim = peer.Report("processGoldBattleResult", new { Statistics = Claim(peer) });
            }

            _served.RawCallsWaiting = claim is { } reply && !reply.TryCollect(_served.Services.Backend.Now, out _) ? 1 : 0;
        };
        var honest = Honest(raw, settings);
        _served.RunUntil(() => _served.Processes[0].ScriptsDone && claim is { IsWaiting: false } && _served.Services.Backend.Settlements(honest.Facts.PlayerId!).Settled);

        Assert.Null(_served.Processes[0].ScriptFailure);
        var paid = _served.Services.Backend.Settlements(honest.Facts.PlayerId!);
        Assert.Equal(paid.MatchId, _served.Services.Backend.Settlements(raw.PlayerId).MatchId);
        Assert.Equal(reopenings, _served.Services.Rooms.Refusals.CountOf(RoomServer.MatchAlreadyBegun));
        // One stake taken, and paid back at least what the client's own view gives it, or the disputed value nearer no change.
        Assert.Single(paid.Gold, static gold => gold < 0);
        var own = ViewedGold(paid.MatchId!, honest.Facts.PlayerId!, honest.Facts.PlayerId!);
        Assert.InRange(paid.Gold.Sum(), Math.Min(0, own), int.MaxValue);
        Assert.InRange(_served.Services.Backend.Settlements(raw.PlayerId).Gold.Sum(), int.MinValue, Math.Max(0, ViewedGold(paid.MatchId!, honest.Facts.PlayerId!, raw.PlayerId)));
    }

    [Fact]
    public void RawMasterChangingATeamRoomToAGoldBattleAfterTheJoin_IsRefused_AndTakesNoStake()
    {
        var settings = new ClientCommand.Settings { Matches = 1, MatchSeconds = MatchSeconds, Mode = "TeamBattle" };
        using var raw = RawMaster(settings, new PropertyTable { ["rs"] = 5, ["gmg"] = 1, ["gm"] = 1, ["gt"] = MatchSeconds, ["m"] = "Map_2" }, MatchModeTerms.TeamLobby);
        var closedAt = -1L;
        raw.EachStep = peer =>
        {
            var room = peer.Client.CurrentRoom!;
            var now = _served.Services.Rooms.NowMilliseconds;
            if (closedAt < 0)
            {
                if (room.PlayerCount == 2)
                {
                    room.SetCustomProperties(new PropertyTable { ["gm"] = 3 });
                    room.IsOpen = false;
                    closedAt = now;
                }

                return;
            }

            if (now - closedAt is >= 5000 and < 5100)
            {
                peer.Client.RaiseEvent(Pebblerush.Realtime.Server.MatchStart.StartEventCode, peer.Client.ServerTimestamp + 1000, EventReceivers.All);
            }
        };
        var honest = Honest(raw, settings);
        _served.RunUntil(() => _served.Processes[0].ScriptsDone && _served.Services.Backend.Settlements(honest.Facts.PlayerId!).Settled);

        Assert.Null(_served.Processes[0].ScriptFailure);
        var paid = _served.Services.Backend.Settlements(honest.Facts.PlayerId!);
        Assert.DoesNotContain(paid.Gold, static gold => gold < 0);
        Assert.Equal(1, _served.Services.Backend.Inspect(store => store.Match(paid.MatchId!)!.Mode));
        Assert.Equal(1, _served.Services.Rooms.Refusals.CountOf(RoomServer.ModeChangedToOtherLobby));
    }

    public void Dispose() => _served.Dispose();

    /// <summary>
    /// The raw master's two-seat room in <paramref name="lobby"/>, made under the honest client's version: the client
    /// first runs once to its lobby, then searches once alone, which makes the room whose version the raw peer takes.
    /// </summary>
    private RawPeer RawMaster(ClientCommand.Settings settings, PropertyTable properties, string lobby)
    {
        var first = _served.Start("honest");
        _served.RunUntil(() => first.SceneRoot is "Tutorial" or "Lobby");
        _served.StopAll();
        var searching = _served.Start("honest", settings);
        _served.RunUntil(() => searching.Facts.Room is not null);
        var version = searching.Facts.Room!;
        _served.StopAll();

        var raw = new RawPeer(_served, "raw", "raw room", versionOf: version)
        {
            CreatedLobby = new Lobby(lobby, LobbyKind.SqlFilter),
            CreatedRoom = new RoomOptions { MaxPlayers = 2, PublishUserId = true, CustomProperties = properties },
        };
        _served.EachStep = raw.Step;
        _served.RunUntil(() => raw.Client.InRoom);
        return raw;
    }

    /// <summary>The honest client, searching alone for its match, which finds the raw master's room.</summary>
    private ClientSandbox Honest(RawPeer raw, ClientCommand.Settings settings)
    {
        var honest = _served.Start("honest", settings);
        _served.RunUntil(() => honest.Facts.Room == raw.RoomName);
        return honest;
    }

    /// <summary>The gold the view of <paramref name="reporter"/> gives <paramref name="player"/>.</summary>
    private int ViewedGold(string matchId, string reporter, string player)
    {
        var view = _served.Services.Backend.Inspect(store => store.MatchViews(matchId).Single(v => v.PlayerId == reporter).Statistics);
        return WireJson.Read<List<Row>>(view)!.Single(row => row.UserId == player).AddGold;
    }

    /// <summary>The raw master's claim: it won, and the honest player lost its stake.</summary>
    private static object[] Claim(RawPeer peer)
        => peer.Client.PlayerList.Select((player, i) => (object)new
        {
            UserId = player.UserId ?? string.Empty,
            PuppetId = 10 * (i + 1),
            KillCount = player.UserId == peer.PlayerId ? 1 : 0,
            DeadCount = player.UserId == peer.PlayerId ? 0 : 1,
            AddGold = player.UserId == peer.PlayerId ? Stake : -Stake,
            CharEquipCode = "0_0_0_0",
        }).ToArray();

    private sealed record Row(string UserId, int PuppetId, int AddGold);
}
