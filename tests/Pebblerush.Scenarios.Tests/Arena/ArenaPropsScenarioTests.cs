using System.Globalization;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing.Realtime;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Arena;

public sealed class ArenaPropsScenarioTests
{
    [Fact]
    public void CrateHitFromTwoClients_BreaksDropsAndComesBackAlike_AndEveryClaimInOneStepHasOneWinner()
    {
        using var run = new ScenarioRun(seed: 30, new LinkConditions(LatencyMs: 50, JitterMs: 20, LossRate: 0.05), [typeof(ArenaPropsScript).Assembly]);
        var players = run.StartMatch(GameModeEnum.TeamBattle, "Map_2", clients: 3, new MatchRoomProperties { Seed = 4242 }).ToList();
        // Time in the room lets every client's shared clock settle before the story starts.
        run.Run(2);
        players.ForEach(static player => player.Start<ArenaPropsScript>());
        PropFacts Facts(int i) => players[i].Probe<PropFacts>(ArenaPropsScript.ProbeName);
        var start = unchecked(Facts(0).Now + 1000).ToString(CultureInfo.InvariantCulture);
        players.ForEach(player => player.Call(typeof(ArenaPropsScript).FullName!, nameof(ArenaPropsScript.Schedule), start));

        run.RunUntil(() => Enumerable.Range(0, 3).All(i => Facts(i).RespawnAt != 0), limitSeconds: 20);
        run.Run(1);
        var facts = Enumerable.Range(0, 3).Select(Facts).ToList();
        var first = facts[0];

        // One death on the third hit, the same seeded drop taken by one of the two characters standing in it.
        Assert.Equal(1, first.Deaths);
        Assert.InRange(first.Dropped, 2, 7);
        var use = Assert.Single(first.ItemUses);
        Assert.Contains(use.Split(' ')[0], new[] { "12", "13" });
        Assert.Equal(((CharacterEffectEnum)first.Dropped).ToString(), use.Split(' ')[1]);
        Assert.Contains(first.LastHitter, new[] { 12, 13 });
        Assert.All(facts, client =>
        {
            Assert.Equal((1, ArenaPropContent.CrateHp, first.Dropped, first.LastHitter), (client.Deaths, client.CrateHp, client.Dropped, client.LastHitter));
            Assert.Equal(first.ItemUses, client.ItemUses);
            Assert.InRange(unchecked(client.DeathAt - first.DeathAt), -400, 400);

            // The respawn is the shared moment 10 s after the pick-up's message, within a frame or two everywhere.
            Assert.InRange(unchecked(client.RespawnAt - first.RespawnAt), -40, 40);
            Assert.InRange(unchecked(client.RespawnAt - client.DeathAt), (int)(ArenaPropContent.CrateRespawnSeconds * 1000) - 100, (int)(ArenaPropContent.CrateRespawnSeconds * 1000) + 1500);
        });

        // Both characters' owners claimed the drop and the coin; the master, whose character stands apart, neither.
        Assert.Equal([[], ["coin", "item"], ["coin", "item"]], facts.Select(static client => client.Sent));

        // Two claims in one step of the coin, the ride point and the ball: one winner everywhere.
        Assert.Contains(first.CoinOwner, new[] { 12, 13 });
        var rider = Assert.Single(first.RideWinners);
        Assert.Contains(rider, new[] { 2, 3 });
        Assert.Contains(first.BallHolders[0], new[] { 12, 13 });
        Assert.All(facts, client =>
        {
            Assert.Equal(first.CoinOwner, client.CoinOwner);
            Assert.Equal(0, client.CoinPending);
            Assert.Equal(first.RideWinners, client.RideWinners);
            Assert.Equal(first.BallHolders, client.BallHolders);
            Assert.Equal(first.BallViewOwner, client.BallViewOwner);
        });
        Assert.Equal(first.BallHolders[0] - 10, first.BallViewOwner);

        players.AssertNoFailure();
    }
}
