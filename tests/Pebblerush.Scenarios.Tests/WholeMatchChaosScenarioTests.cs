using System.Globalization;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>Whole matches from the lobby on a lossy, slow link, with a player who closes the game mid-match.</summary>
public sealed class WholeMatchChaosScenarioTests
{
    // The shortest match that pays, so its settlements pay.
    private const float MatchSeconds = Pebblerush.BackendService.Sdk.MatchModeTerms.PaidMatchMinSeconds;

    [Fact]
    public void TeamMatchOnALossySlowLinkWithALeaver_EndsAlikeForTheRest_AndTheBackendSettlesEachOfThemOnce()
    {
        using var run = new ScenarioRun(seed: 43, new LinkConditions(LatencyMs: 100, JitterMs: 0, LossRate: 0.02), [typeof(ChaosMatchScript).Assembly]);
        var clients = run.AddReturningPlayers(3, MatchPlay.MatchLength(MatchSeconds));
        var play = new MatchPlay();
        foreach (var client in clients)
        {
            client.Start<ChaosMatchScript>();
            play.AddTo(run.Driver.Script(client), "TeamBattle", MatchSeconds);
        }

        run.RunUntil(() => clients.TrueForAll(static c => Facts(c).State == "Play"), 200);
        var leaver = clients[2];
        var leaverId = leaver.Facts.PlayerId!;
        var gone = Array.IndexOf(Facts(leaver).ActorNrs, leaver.Facts.ActorNumber);
        run.Run(3);
        run.Driver.RemoveClient(leaver);
        var rest = clients.Take(2).ToList();
        run.RunUntil(() => rest.TrueForAll(c => Facts(c) is var facts && facts.ActorNrs[gone] == 0 && facts.BotDriven[gone]), 5);

        // Each one's view as it leaves the match, at the last frame of its end pause: at its first frame of End, a
        // knock-out sent just before the time ran out may still be on the slow link to it.
        var ended = new Dictionary<string, ChaosFacts>();
        run.RunUntil(
            () =>
            {
                foreach (var c in rest)
                {
                    if (Facts(c) is { State: "End" } facts)
                    {
                        ended[c.Name] = facts;
                    }
                }

                return run.Driver.ScriptsDone || run.Driver.ScriptFailure is not null;
            },
            200);

        Assert.Null(run.Driver.ScriptFailure);
        Assert.Equal(ended["player1"].Score, ended["player2"].Score);
        Assert.Equal(ended["player1"].Deaths, ended["player2"].Deaths);
        Assert.All(rest, c =>
        {
            var outcome = Assert.Single(play.Outcomes[c.Name]);
            var settled = run.World.Backend.Settlements(c.Facts.PlayerId!);
            Assert.True(settled.Settled);
            Assert.Equal([long.Parse(outcome.Gold, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)], settled.Gold);
            Assert.Equal("Lobby", c.SceneRoot);
            c.AssertNoFailure();
        });

        // The leaver entered the match (its ticket is the others') and never settled it.
        var left = run.World.Backend.Settlements(leaverId);
        Assert.Equal(run.World.Backend.Settlements(rest[0].Facts.PlayerId!).MatchId, left.MatchId);
        Assert.False(left.Settled);
        Assert.Empty(left.Gold);
    }

    private static ChaosFacts Facts(ClientSandbox client) => client.Probe<ChaosFacts>(ChaosMatchScript.ProbeName);
}
