using System.Text.Json;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.Engine;
using Pebblerush.Host.World;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Host.Tests.World;

/// <summary>
/// One account farms rooms that only bots fill, against the shared world's room server and backend, as fast as the
/// services let it: it makes a room, closes it as soon as a match would start, reports a win over every bot once
/// the service takes a report (or at once, without waiting for the answer, to have its matches overlap), leaves and
/// starts over. In a minute that may pay no more than two honest matches.
/// </summary>
public sealed class BotFarmTests : IDisposable
{
    private const double FarmSeconds = 60;

    // Longer than the backend waits for the views of a match's other humans.
    private const double MatchTicketsWait = 15;

    // A new account's rank group's entry fee.
    private const int NewAccountStake = 100;

    private readonly VirtualClock _clock = new();
    private readonly SharedWorld _world;
    private readonly List<RealtimeClient> _clients = [];
    private readonly ServiceRules _rules = new();
    private int _nextRequest;

    public BotFarmTests() => _world = new SharedWorld(new WorldOptions { Clock = _clock, PatchSource = null });

    [Theory]
    [InlineData("one team seat, no length", 1, 1, 0f, 1, false)]
    [InlineData("one team seat at the floor", 1, 1, 30f, 1, false)]
    [InlineData("six team seats at the floor", 1, 6, 30f, 1, false)]
    [InlineData("one gold-battle seat at the floor", 3, 1, 30f, 1, false)]
    [InlineData("six gold-battle seats at the floor", 3, 6, 30f, 1, false)]
    [InlineData("twelve gold-battle seats on ten connections", 3, 12, 30f, 10, false)]
    [InlineData("one team seat at the floor, matches overlapping", 1, 1, 30f, 1, true)]
    [InlineData("one gold-battle seat at the floor, matches overlapping", 3, 1, 30f, 1, true)]
    public void BotOnlyRooms_PayInAMinuteNoMoreThanTwoHonestMatches(string label, int mode, int seats, float length, int connections, bool overlapping)
    {
        var overlapped = new List<ServiceReply>();
        var (playerId, session, token) = SignIn("farmer");
        var farm = Enumerable.Range(0, connections).Select(_ => Connect(playerId, token)).ToList();
        var start = _world.Backend.Balance(playerId, "GD");
        var rank = 0;
        var growth = 0;
        var created = 0;

        var until = _world.Backend.Now.AddSeconds(FarmSeconds);
        while (_world.Backend.Now < until)
        {
            var client = farm.LastOrDefault(static c => c.State == ClientState.OnMaster);
            if (client is null)
            {
                break;
            }

            var recorder = RealtimeRecorder.On(client);
            client.CreateRoom(null, new RoomOptions
            {
                MaxPlayers = seats,
                PublishUserId = true,
                CustomProperties = new PropertyTable { ["rs"] = 1, ["gmg"] = mode == 3 ? 2 : 1, ["gm"] = mode, ["m"] = "Map_2", ["gt"] = length },
            });
            RunUntil(() => client.InRoom || recorder.Lines.Any(static l => l.StartsWith("create failed", StringComparison.Ordinal)), 5);
            if (!client.InRoom)
            {
                Run(1);
                continue;
            }

            created++;
            if (seats > 1)
            {
                // A short room starts a match only once it waited for players.
                Run(MatchRoomRules.ShortRoomWaitSeconds);
            }

            client.CurrentRoom!.IsOpen = false;
            RunUntil(() => !client.CurrentRoom!.IsOpen, 5);
            if (overlapping)
            {
                // Reported at once, left at once, and the next room made while this one waits for its end.
                overlapped.Add(Report(session, playerId, mode, seats));
                client.LeaveRoom();
                RunUntil(() => client.State == ClientState.OnMaster, 5);
                continue;
            }

            // Gone from the room at once: a gold battle whose humans all left may end before its length.
            client.LeaveRoom();
            RunUntil(() => client.State == ClientState.OnMaster, 5);
            if (mode == 3)
            {
                // The soonest a gold battle can end, its last survivor's wait: a report sent sooner is paid its stake back only.
                Run(MatchModeTerms.LastSurvivorWaitSeconds);
            }

            Count(Settle(session, playerId, mode, seats, length));
        }

        Run(length + MatchTicketsWait);
        foreach (var reply in overlapped)
        {
            var answer = Answer(reply);
            Assert.False(reply.IsWaiting, label + ": an overlapped match was never settled");
            Count(answer);
        }

        void Count(FunctionCallResult? answer)
        {
            if (answer is null)
            {
                return;
            }

            if (mode == 1)
            {
                var team = JsonSerializer.Deserialize<TeamBattleResultRaw>(answer.ReturnValueJson!, WireJson.Options)!;
                rank += team.AddRankScore;
                growth += team.LvUpResult.AddCp;
            }
            else
            {
                growth += JsonSerializer.Deserialize<GoldBattleResultRaw>(answer.ReturnValueJson!, WireJson.Options)!.LvUpResult.AddCp;
            }
        }

        // Two honest matches: two wins as the best player, or two gold battles that took every other seat's stake.
        var gold = _world.Backend.Balance(playerId, "GD") - start;
        var others = Math.Min(seats, MatchRoomRules.MaxSeats) - 1;
        Assert.InRange(gold, int.MinValue, 2 * (mode == 1 ? _rules.WinGold : others * NewAccountStake));
        Assert.InRange(rank, int.MinValue, 2 * (_rules.WinRankScore + _rules.MvpRankScore));
        Assert.InRange(growth, int.MinValue, 2 * Math.Max(_rules.WinCp, _rules.GoldBattleCp));
        Assert.True(created > 0 || seats > MatchRoomRules.MaxSeats, label + ": the farm never made a room");
        Assert.Equal(connections - 1, _world.RoomServer.Refusals.CountOf(RoomServer.ReplacedConnection));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Reports a win over every bot once a second until the service answers it or the match's length and a wait ran; null when it never did.</summary>
    private FunctionCallResult? Settle(string session, string playerId, int mode, int seats, float length)
    {
        var giveUpAt = _world.Backend.Now.AddSeconds(length + MatchTicketsWait);
        while (_world.Backend.Now < giveUpAt)
        {
            var reply = Report(session, playerId, mode, seats);
            while (reply.IsWaiting && _world.Backend.Now < giveUpAt)
            {
                Run(1);
            }

            if (Answer(reply) is { } answer)
            {
                return answer;
            }

            Run(1);
        }

        return null;
    }

    private ServiceReply Report(string session, string playerId, int mode, int seats)
        => _world.Backend.Begin(++_nextRequest, Operations.CallFunction, session, WireJson.Write(mode == 1 ? TeamWin(playerId, seats) : GoldWin(playerId, seats)));

    /// <summary>The settlement's answer once the reply is in; null while it waits or for a refusal.</summary>
    private FunctionCallResult? Answer(ServiceReply reply)
        => reply.TryCollect(_world.Backend.Now, out var envelope)
            && WireJson.Read<ReplyEnvelope>(envelope)!.Data!.Value.Deserialize<FunctionCallResult>(WireJson.Options) is { ReturnValueJson: not null } answer
            ? answer
            : null;

    private static FunctionCallBody TeamWin(string playerId, int seats) => new()
    {
        FunctionName = "processTeamBattleResult",
        ArgumentsJson = WireJson.Write(new
        {
            RegionCode = "KR",
            GameMode = "TeamBattle",
            Statistics = Enumerable.Range(0, seats).Select(seat => (object)new
            {
                UserId = seat == 0 ? playerId : string.Empty,
                PuppetId = MatchModeTerms.SeatId(teams: true, seat),
                KillCount = seat == 0 ? 9 : 0,
                DeadCount = seat >= 3 ? 3 : 0,
                CharEquipCode = "0_0_0_0",
            }).ToArray(),
        }),
    };

    private static FunctionCallBody GoldWin(string playerId, int seats) => new()
    {
        FunctionName = "processGoldBattleResult",
        ArgumentsJson = WireJson.Write(new
        {
            Statistics = Enumerable.Range(0, seats).Select(seat => (object)new
            {
                UserId = seat == 0 ? playerId : string.Empty,
                PuppetId = MatchModeTerms.SeatId(teams: false, seat),
                KillCount = seat == 0 ? seats - 1 : 0,
                DeadCount = seat == 0 ? 0 : 1,
                AddGold = seat == 0 ? 100 * (seats - 1) : -100,
                CharEquipCode = "0_0_0_0",
            }).ToArray(),
        }),
    };

    private (string PlayerId, string Session, string Token) SignIn(string device)
    {
        var signIn = Call<DeviceSignInResult>(Operations.DeviceSignIn, null, new DeviceSignInRequest { DeviceId = device, CreateAccount = true, TitleId = "Pebblerush" }, out var session);
        var token = Call<RealtimeTokenResult>(Operations.GetRealtimeToken, session, new RealtimeTokenRequest(), out _).Token;
        return (signIn.PlayerId, session!, token);
    }

    private RealtimeClient Connect(string playerId, string token)
    {
        var client = new RealtimeClient { Transport = _world.Network.CreateClient(), GameVersion = "1.0", NickName = "farmer", AuthValues = new AuthenticationValues() };
        client.AuthValues.AddParameter("username", playerId);
        client.AuthValues.AddParameter("token", token);
        _clients.Add(client);
        client.Connect();
        RunUntil(() => client.State == ClientState.OnMaster, 5);
        return client;
    }

    private T Call<T>(string operation, string? session, object body, out string? opened)
    {
        var envelope = WireJson.Read<ReplyEnvelope>(_world.Backend.Handle(++_nextRequest, operation, session, WireJson.Write(body), out _))!;
        Assert.Null(envelope.Error);
        opened = envelope.Session ?? session;
        return envelope.Data!.Value.Deserialize<T>(WireJson.Options)!;
    }

    private void Run(double seconds)
    {
        for (var i = 0; i < seconds * 1000 / 16; i++)
        {
            Step();
        }
    }

    private void RunUntil(Func<bool> condition, double seconds)
    {
        for (var i = 0; i < seconds * 1000 / 16 && !condition(); i++)
        {
            Step();
        }
    }

    private void Step()
    {
        _clock.Advance(TimeSpan.FromMilliseconds(16));
        _world.Update();
        _world.Backend.SettleDue();
        foreach (var client in _clients)
        {
            client.Service();
        }

        _world.Flush();
    }
}
