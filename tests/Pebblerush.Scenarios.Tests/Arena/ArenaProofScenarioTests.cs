/*
 * Plays a hazard and a damageable dummy on three clients over a delayed, jittery link and checks
 * that they agree. One player creates the room, the others join, all run ArenaProofScript, and its
 * probe supplies the facts compared at the end.
 */
using Pebblerush.Content.Arena;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Arena;

public sealed class ArenaProofScenarioTests
{
    [Fact]
    public void ThreeClients_SeeTheHazardInOnePhaseAndTheDummyLoseTheSameHp()
    {
        using var run = new ScenarioRun(seed: 29, new LinkConditions(LatencyMs: 60, JitterMs: 20, LossRate: 0), [typeof(ArenaProofScript).Assembly]);
        var players = Enumerable.Range(1, 3).Select(i => run.AddClient("player" + i)).ToList();
        players[0].Start<RoomScript>(RoomScript.Create("arena", 3));
        // The room must exist before the others try to join it.
        run.RunUntil(() => players[0].Facts.Room == "arena");
        players[1].Start<RoomScript>(RoomScript.Join("arena"));
        players[2].Start<RoomScript>(RoomScript.Join("arena"));
        run.RunUntil(() => players.TrueForAll(static player => player.Facts.Players == 3));

        // Some time in the room lets every client's shared clock settle before the hazard starts.
        run.Run(2);
        players.ForEach(static player => player.Start<ArenaProofScript>());
        run.RunUntil(() => players.TrueForAll(static player => player.Probe<ArenaFacts>(ArenaProofScript.ProbeName).OnTimes.Length >= 2), limitSeconds: 20);

        // Well into the second off-phase every hit of the second strike has arrived everywhere.
        run.Run(ArenaProofContent.HazardOnSeconds + 1);
        var facts = players.Select(static player => player.Probe<ArenaFacts>(ArenaProofScript.ProbeName)).ToList();

        var periodMs = (int)((ArenaProofContent.HazardOnSeconds + ArenaProofContent.HazardOffSeconds) * 1000);
        for (var phase = 0; phase < 2; phase++)
        {
            var first = facts[0].OnTimes[phase];
            // Subtracting unchecked keeps the difference right when the millisecond clock wraps:
            // from int.MaxValue to int.MinValue + 4 is still 5 ms.
            Assert.All(facts, client => Assert.InRange(unchecked(client.OnTimes[phase] - first), -40, 40));
        }

        Assert.All(facts, client => Assert.InRange(unchecked(client.OnTimes[1] - client.OnTimes[0]), periodMs - 40, periodMs + 40));
        var hp = facts[0].DummyHp;
        // At least 4 HP must be gone, so a hazard that never hit cannot pass.
        Assert.InRange(hp, 0, ArenaProofContent.DummyHp - 4);
        // Each hit costs one HP, so a dummy that lost 4 HP needs exactly 4 damage events and 4
        // confirmations on each client; a lost or doubled hit breaks the match.
        Assert.All(facts, client => Assert.Equal((hp, ArenaProofContent.DummyHp - hp, ArenaProofContent.DummyHp - hp), (client.DummyHp, client.DamageEvents, client.Confirmations)));
        players.AssertNoFailure();
    }
}
