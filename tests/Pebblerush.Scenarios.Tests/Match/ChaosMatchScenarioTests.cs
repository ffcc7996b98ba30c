using Com.Quillhaven.Pebblerush;
using Pebblerush.Host.Sandbox;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing.Realtime;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Match;

/// <summary>Matches on a bad network whose players leave: the rest end alike, and every leaver's character plays on as a bot.</summary>
public sealed class ChaosMatchScenarioTests
{
    private static readonly LinkConditions s_badNetwork = new(LatencyMs: 50, JitterMs: 200, LossRate: 0.05);

    [Fact]
    public void TeamMatchOnABadNetwork_WhoseMasterAndAnotherPlayerLeave_EndsAlikeOnTheRest()
    {
        // A seed whose short match has deaths, so the standings compared below are not all zero.
        using var run = new ScenarioRun(seed: 47, s_badNetwork, [typeof(ChaosMatchScript).Assembly]);
        var players = Playing(run, clients: 4, seats: 6, matchSeconds: 30f);
        var roster = Facts(players[0]).ActorNrs;
        Assert.Equal(4, roster.Count(static actor => actor != 0));

        run.Run(2);
        LeaveAndCheck(run, players, players[3], roster);
        run.Run(2);
        LeaveAndCheck(run, players, players.Single(static p => p.Facts.ActorNumber == 1), roster);

        // Each client's standings as its match ends.
        var ended = new Dictionary<string, ChaosFacts>();
        run.RunUntil(
            () =>
            {
                foreach (var p in players.Where(p => !ended.ContainsKey(p.Name)))
                {
                    if (Facts(p) is { State: nameof(GameState.End) } facts)
                    {
                        ended[p.Name] = facts;
                    }
                }

                return players.TrueForAll(static p => p.SceneRoot == "Result");
            },
            60);
        Assert.Equal(players.Count, ended.Count);
        var first = ended.Values.First();
        Assert.All(ended.Values, facts =>
        {
            Assert.Equal(first.Score, facts.Score);
            Assert.Equal(first.Deaths, facts.Deaths);
            Assert.Equal(first.Winner, facts.Winner);
        });
        Assert.True(first.Deaths.Sum() > 0, "nobody died in the match");
        players.AssertNoFailure();
    }

    [Fact]
    public void PlayerWhoseConnectionDropsMidMatch_PlaysOnAsABotForTheRest_AndStillReachesItsResult()
    {
        using var run = new ScenarioRun(seed: 45, s_badNetwork, [typeof(ChaosMatchScript).Assembly]);
        var players = Playing(run, clients: 3, seats: 4, matchSeconds: 10f);
        var dropped = players[2];
        var gone = Array.IndexOf(Facts(dropped).ActorNrs, dropped.Facts.ActorNumber);

        run.Run(2);
        dropped.Call(typeof(ChaosMatchScript).FullName!, nameof(ChaosMatchScript.Drop));
        var rest = players.Take(2).ToList();
        run.RunUntil(() => rest.TrueForAll(p => Facts(p) is var facts && facts.ActorNrs[gone] == 0 && facts.BotDriven[gone] && facts.Owners[gone] == 1), 5);

        // The dropped client is in no room when its match ends: it must not wait there for ever.
        run.RunUntil(() => players.TrueForAll(static p => p.SceneRoot == "Result"), 30);
        Assert.Equal("Disconnected", dropped.Facts.RealtimeState);
    }

    /// <summary>A team match of the run's seed, its clients and bots playing once every client is past the start.</summary>
    private static List<ClientSandbox> Playing(ScenarioRun run, int clients, int seats, float matchSeconds)
    {
        var properties = new MatchRoomProperties { Seed = run.Seed, MatchSeconds = matchSeconds };
        var players = run.StartMatch(GameModeEnum.TeamBattle, "Map_2", clients, properties, seats, roster: true).ToList();
        players.ForEach(static p => p.Start<ChaosMatchScript>());
        run.RunUntil(() => players.TrueForAll(static p => Facts(p).State == nameof(GameState.Play)), 20);
        return players;
    }

    private static ChaosFacts Facts(ClientSandbox client) => client.Probe<ChaosFacts>(ChaosMatchScript.ProbeName);

    /// <summary>
    /// The player closes the game mid-match (its client goes away without a word to the room); then on every other
    /// client the leaver's record is a bot's, its character is bot-driven, and the master (the lowest actor left) owns
    /// every bot's views while each player keeps its own.
    /// </summary>
    private static void LeaveAndCheck(ScenarioRun run, List<ClientSandbox> players, ClientSandbox leaver, int[] roster)
    {
        var gone = Array.IndexOf(roster, leaver.Facts.ActorNumber);
        players.Remove(leaver);
        run.Driver.RemoveClient(leaver);
        var master = players.Min(static p => p.Facts.ActorNumber);
        run.RunUntil(() => players.TrueForAll(p => Facts(p) is var facts && facts.ActorNrs[gone] == 0 && facts.Master == master), 5);

        var seated = players.Select(static p => p.Facts.ActorNumber).ToHashSet();
        var owners = roster.Select(actor => seated.Contains(actor) ? actor : master).ToArray();
        var bots = roster.Select(actor => !seated.Contains(actor)).ToArray();
        Assert.All(players, p =>
        {
            var facts = Facts(p);
            Assert.Equal(owners, facts.Owners);
            Assert.Equal(bots, facts.BotDriven);
            Assert.Equal(roster.Select(actor => seated.Contains(actor) ? actor : 0), facts.ActorNrs);
        });
    }
}
