/*
 * Runs one scripted series of state changes and movement on three clients over a link that also
 * loses 5% of its traffic, then compares their views of four characters. Client 1 owns two of
 * them, clients 2 and 3 one each, and the owner's position is the reference for the others.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing.Realtime;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Character;

public sealed class CharacterSyncScenarioTests
{
    [Fact]
    public void ThreeGameClients_SeeEveryCharacterMoveAndChangeStateInStep()
    {
        using var run = new ScenarioRun(seed: 31, new LinkConditions(LatencyMs: 50, JitterMs: 20, LossRate: 0.05), [typeof(CharacterSyncScript).Assembly]);
        var players = run.StartMatch(GameModeEnum.TeamBattle, "Map_2", clients: 3, new MatchRoomProperties { Seed = 3 }).ToList();
        run.Run(1);
        players.ForEach(static player => player.Start<CharacterSyncScript>());

        string[] expected = ["Struggle", "Fall", "Dead", "Revival", "None"];
        var done = string.Join(' ', expected);
        // Each history is compared as one joined string, so a skipped, repeated or reordered state
        // keeps the wait going.
        run.RunUntil(() => players.TrueForAll(player => player.Probe<CharacterFacts>(CharacterSyncScript.ProbeName).History.All(h => h == done)), limitSeconds: 20);
        // Matching histories say nothing about positions, so the run goes on briefly before those
        // are compared.
        run.Run(0.5);

        var facts = players.Select(static player => player.Probe<CharacterFacts>(CharacterSyncScript.ProbeName)).ToList();
        Assert.All(facts, client =>
        {
            Assert.Equal([11, 12, 13, 21], client.Ids);
            Assert.Equal(facts[0].ViewIds, client.ViewIds);
            Assert.Equal([1, 2, 3, 1], client.Owners);
        });
        for (var c = 0; c < 4; c++)
        {
            Assert.Single(facts, client => client.Mine[c]);
            var owner = facts.Single(client => client.Mine[c]);
            // Movement is measured from x = -6, -2, 2 and 6 at z = 0. Character 2 at (3.5, 1)
            // scores 1.5 + 1 = 2.5 and passes.
            Assert.True(Math.Abs(owner.X[c] - (-6f + (4f * c))) + Math.Abs(owner.Z[c]) > 2f, "character " + c + " did not move");
            Assert.All(facts, client => Assert.InRange(Math.Abs(client.X[c] - owner.X[c]) + Math.Abs(client.Z[c] - owner.Z[c]), 0f, 0.05f));
        }

        players.AssertNoFailure();
    }
}
