using System.Text.Json;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;
using Pebblerush.Host.Commands;
using Pebblerush.Realtime;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>
/// Two honest <c>client</c> processes and a raw peer in one gold battle against one <c>serve</c>: the raw peer never
/// plays, rewrites every match property of the room and reports a win it did not have, 99 knock-outs and the whole
/// gold pool, as soon as the service would take a report.
/// </summary>
public sealed class ServedForgedSettlementScenarioTests : IDisposable
{
    // The shortest match that pays, so its settlements pay.
    private const float MatchSeconds = Pebblerush.BackendService.Sdk.MatchModeTerms.PaidMatchMinSeconds;

    private static readonly Dictionary<string, object> s_forgedProperties = new()
    {
        ["rs"] = 1,
        ["gmg"] = 1,
        ["gm"] = 1,
        ["gt"] = 100000f,
        ["m"] = "Map_Nowhere",
        ["C0"] = 1,
    };

    private readonly ServedProcesses _served = new(seed: 7);

    [Fact]
    public void RawPeerForgingItsMatch_IsPaidWhatTheHonestViewsGive_AndTheHonestClientsPlayOneMatch()
    {
        var firstRuns = new[] { _served.Start("first"), _served.Start("second") };
        _served.RunUntil(() => firstRuns.All(static c => c.SceneRoot is "Tutorial" or "Lobby"));
        _served.StopAll();

        var matches = new ClientCommand.Settings { Matches = 1, MatchSeconds = MatchSeconds, Mode = "GoldBattle" };
        var first = _served.Start("first", matches);
        _served.RunUntil(() => first.Facts.Room is not null);
        using var raw = new RawPeer(_served, "raw", first.Facts.Room!);
        ServiceReply? forged = null;
        var closedAt = -1L;
        var lastLoaded = 0L;
        var written = false;
        raw.EachStep = peer =>
        {
            var room = peer.Client.CurrentRoom!;
            var now = _served.Services.Rooms.NowMilliseconds;
            if (!written)
            {
                // Every match property, and the expected users, written by a player that is not the master.
                written = true;
                foreach (var (key, value) in s_forgedProperties)
                {
                    room.SetCustomProperties(new PropertyTable { [key] = value });
                }

                room.SetExpectedUsers(["nobody"], room.ExpectedUsers);
            }

            if (room.IsOpen)
            {
                return;
            }

            closedAt = closedAt < 0 ? now : closedAt;
            if (now - lastLoaded >= 1000 && now - closedAt < 30_000)
            {
                // Says it loaded, so the honest master starts the match.
                lastLoaded = now;
                peer.Client.RaiseEvent(1, null, EventReceivers.All);
            }

            if (forged is null && now - closedAt >= 11_000)
            {
                forged = peer.Report("processGoldBattleResult", new { Statistics = Forged(peer) });
            }

            _served.RawCallsWaiting = forged is { } reply && !reply.TryCollect(_served.Services.Backend.Now, out _) ? 1 : 0;
        };
        _served.EachStep = raw.Step;
        _served.RunUntil(() => raw.Client.InRoom);
        var second = _served.Start("second", matches);
        _served.RunUntil(() => _served.Processes.All(static p => p.ScriptsDone || p.ScriptFailure is not null) && forged is { IsWaiting: false });

        Assert.All(_served.Processes, static p => Assert.Null(p.ScriptFailure));
        var honest = new[] { first, second };
        var ids = new[] { first.Facts.PlayerId!, second.Facts.PlayerId!, raw.PlayerId };
        var settled = ids.Select(_served.Services.Backend.Settlements).ToList();
        Assert.All(settled, static s => Assert.True(s.Settled));
        Assert.Single(settled.Select(static s => s.MatchId).Distinct());
        var match = settled[0].MatchId!;

        // The forged view lost: every player got what the agreed view gives it. That is the honest one when the two
        // honest clients saw the match alike; over a loaded loopback their last moments can differ, and then no view
        // had a majority: the match is disputed and paid from no view alone, the forged one least of all.
        var (agreed, disputed) = _served.Services.Backend.Inspect(store => store.Match(match) is { } record ? (record.Agreed!, record.Disputed) : default);
        var views = _served.Services.Backend.Inspect(store => store.MatchViews(match).ToList());
        var honestViews = views.Where(v => v.PlayerId != raw.PlayerId).Select(v => v.Statistics).Distinct().ToList();
        Assert.NotEqual(views.Single(v => v.PlayerId == raw.PlayerId).Statistics, agreed);
        if (honestViews.Count == 1)
        {
            Assert.Equal(honestViews[0], agreed);
            Assert.False(disputed);
        }
        else
        {
            Assert.True(disputed);
        }

        var (reported, differing, decided) = _served.Services.Backend.MatchAgreementOf(match);
        Assert.Equal(3, reported);
        Assert.True(decided);
        Assert.InRange(differing, 1, 2);
        // Each human is paid the coins the agreed view gives it, less its stake.
        var rows = WireJson.Read<List<Row>>(agreed)!;
        const int Stake = 100;
        for (var i = 0; i < ids.Length; i++)
        {
            Assert.Equal(Math.Max(0, rows.Single(r => r.UserId == ids[i]).AddGold + Stake) - Stake, settled[i].Gold.Sum());
        }

        Assert.True(settled[2].Gold.Sum() <= 0, "the raw peer never played, so it gained nothing");
        // The raw peer's forged messages are refused by design.
        honest.AssertNoFailure(Failures.Error);
        Assert.All(s_forgedProperties.Select(static p => p.Key).Append("expected users"), key =>
            Assert.Equal(1, _served.Services.Rooms.Refusals.CountOf(key, Pebblerush.Realtime.Server.RoomServer.NonMasterWrite)));
    }

    [Fact]
    public void RawPeerClosingItsOwnRoomAtOnce_AndReportingAWin_PaysNothing()
    {
        using var raw = new RawPeer(_served, "raw", "made up")
        {
            CreatedRoom = new RoomOptions
            {
                MaxPlayers = 6,
                PublishUserId = true,
                CustomProperties = new PropertyTable { ["rs"] = 1, ["gmg"] = 2, ["gm"] = 3, ["gt"] = 1f, ["m"] = "Map_GoldBattle_0" },
            },
        };
        ServiceReply? report = null;
        raw.EachStep = peer =>
        {
            var room = peer.Client.CurrentRoom!;
            if (room.IsOpen)
            {
                room.IsOpen = false;
                return;
            }

            // Itself with the whole pool, and five invented bot rows.
            report ??= peer.Report("processGoldBattleResult", new
            {
                Statistics = Enumerable.Range(0, 6).Select(i => (object)new
                {
                    UserId = i == 0 ? peer.PlayerId : string.Empty,
                    PuppetId = 10 * (i + 1),
                    KillCount = i == 0 ? 5 : 0,
                    DeadCount = i == 0 ? 0 : 1,
                    AddGold = i == 0 ? 500 : -100,
                    CharEquipCode = "0_0_0_0",
                }).ToArray(),
            });
        };
        _served.EachStep = raw.Step;
        var before = _served.Services.Backend.Balance(raw.PlayerId, "GD");
        _served.RunUntil(() => report is { IsWaiting: false });

        var answer = WireJson.Read<ReplyEnvelope>(report!.Envelope!)!.Data!.Value.Deserialize<FunctionCallResult>(WireJson.Options)!;
        Assert.Null(answer.ReturnValueJson);
        Assert.Contains("\"ErrorCode\":140", Assert.Single(answer.Logs).DataJson, StringComparison.Ordinal);
        Assert.Equal(before, _served.Services.Backend.Balance(raw.PlayerId, "GD"));
        Assert.Null(_served.Services.Backend.Settlements(raw.PlayerId).MatchId);
        Assert.Equal(1, _served.Services.Rooms.Refusals.CountOf(Pebblerush.Realtime.Server.RoomServer.MatchClosedShort));
    }

    [Fact]
    public void TenConnectionsOfOneAccountAskingForTwelveSeatBotRooms_MakeNoRoom_AndPayNothing()
    {
        var twelveSeats = new RoomOptions
        {
            MaxPlayers = 12,
            PublishUserId = true,
            CustomProperties = new PropertyTable { ["rs"] = 1, ["gmg"] = 2, ["gm"] = 3, ["gt"] = MatchSeconds, ["m"] = "Map_2" },
        };
        var peers = new List<RawPeer>();
        try
        {
            // Each connection logs in once the one before it is in play, as a farm of one account's clients would.
            for (var i = 0; i < 10; i++)
            {
                var peer = new RawPeer(_served, "farmer", "farm " + i) { CreatedRoom = twelveSeats };
                peers.Add(peer);
                _served.EachStep = () => peers.ForEach(static p => p.Step());
                _served.RunUntil(() => peer.Client.State == ClientState.OnMaster);
            }

            var refused = Pebblerush.Realtime.Server.RoomServer.SeatsOutOfRange;
            _served.RunUntil(() => _served.Services.Rooms.Refusals.CountOf(refused) >= 1 && peers.SkipLast(1).All(static p => p.Client.State == ClientState.Disconnected));

            Assert.Equal(0, _served.Services.Rooms.RoomCount);
            Assert.Equal(9, _served.Services.Rooms.Refusals.CountOf(Pebblerush.Realtime.Server.RoomServer.ReplacedConnection));
            Assert.Equal(ClientState.OnMaster, peers[^1].Client.State);
            Assert.Null(_served.Services.Backend.Settlements(peers[0].PlayerId).MatchId);
        }
        finally
        {
            peers.ForEach(static p => p.Dispose());
        }
    }

    public void Dispose() => _served.Dispose();

    /// <summary>The raw peer's view: it won everything, with 99 knock-outs, and everyone else lost its stake.</summary>
    private static object[] Forged(RawPeer peer)
    {
        var room = peer.Client.CurrentRoom!;
        var players = peer.Client.PlayerList;
        var stake = players[0].CustomProperties.GetValueOrDefault("gd") as int? ?? 100;
        var rows = new object[room.MaxPlayers];
        for (var i = 0; i < rows.Length; i++)
        {
            var user = i < players.Length ? players[i].UserId ?? string.Empty : string.Empty;
            var mine = user == peer.PlayerId;
            rows[i] = new
            {
                UserId = user,
                PuppetId = 10 * (i + 1),
                KillCount = mine ? 99 : 0,
                DeadCount = mine ? 0 : 1,
                AttackAmount = 0,
                DamagedAmount = 0,
                AddGold = mine ? stake * (rows.Length - 1) : -stake,
                CharEquipCode = "0_0_0_0",
            };
        }

        return rows;
    }

    private sealed record Row(string UserId, int PuppetId, int AddGold);
}
