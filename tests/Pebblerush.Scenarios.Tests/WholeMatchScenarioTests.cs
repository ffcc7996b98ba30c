using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>Returning players press through the lobby into one room, play a match with bots to its end, see the results and come back.</summary>
[Collection(WholeMatchCollection.Collection)]
public sealed class WholeMatchScenarioTests
{
    [Theory]
    [InlineData("TeamBattle")]
    [InlineData("TeamBattle_Football")]
    [InlineData("GoldBattle")]
    public void TwoPlayersAndBots_PlayAMatchFromTheLobbyToTheSettledResultsAndBack(string mode)
    {
        using var run = new ScenarioRun();
        var clients = WholeMatches.Returning(run, 2);

        var play = WholeMatches.Play(run, clients, mode, matches: 1);

        Assert.All(clients, c =>
        {
            var outcome = Assert.Single(play.Outcomes[c.Name]);
            Assert.Equal(mode, outcome.Mode);
            Assert.StartsWith("Map_", outcome.Map, StringComparison.Ordinal);
            Assert.NotEqual("-", outcome.Winner);
            if (mode != "GoldBattle")
            {
                Assert.NotEqual("-", outcome.RankName);
            }

            // The lobby shows the gold the backend settled, the result screen the same change.
            Assert.Equal(WholeMatches.Number(outcome.GoldBefore) + WholeMatches.Number(outcome.Gold), WholeMatches.Number(outcome.GoldAfter));
        });

        // The players played: each cast skills through the HUD's stick, and their skills hit (in football they kick the ball).
        var summary = string.Join(Environment.NewLine, play.Summary().Select(static fact => fact.Key + " " + fact.Value));
        Assert.True(clients.TrueForAll(c => play.Outcomes[c.Name][0].Casts > 0), summary);
        Assert.True(mode == "TeamBattle_Football" || clients.Exists(c => play.Outcomes[c.Name][0].Damage.Dealt > 0), summary);

        // In football the characters take the ball: someone held it while the players watched.
        Assert.True(mode != "TeamBattle_Football" || clients.Exists(c => play.Outcomes[c.Name][0].BallGrabs > 0), summary);

        // Both players saw one match: the same map and the same winner.
        Assert.Single(clients.Select(c => play.Outcomes[c.Name][0].Map).Distinct());
        Assert.Single(clients.Select(c => play.Outcomes[c.Name][0].Winner).Distinct());
    }
}
