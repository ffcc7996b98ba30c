/*
 * Puts three clients in one room over a link with delay and jitter but no loss, and compares what
 * their scripts report. Both tests take the same path: build a ScenarioRun with the assembly that
 * holds MapHazardScript, start a match with a fixed room seed, let it run, start the script on
 * each client and read its probe. Client 0's facts are the reference the others are held against,
 * so the tests check agreement and rough bounds, not exact positions or times.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing.Realtime;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Arena;

public sealed class MapScenarioTests
{
    [Theory]
    [InlineData(GameModeEnum.TeamBattle, "Map_2")]
    [InlineData(GameModeEnum.GoldBattle, "Map_3")]
    [InlineData(GameModeEnum.TeamBattle_Football, "Map_4")]
    public void ThreeClients_LoadTheRoomsMap_WithTheSameAnchorsAndPathsBetweenAllSpawns(GameModeEnum mode, string map)
    {
        using var run = new ScenarioRun(seed: 31, new LinkConditions(LatencyMs: 40, JitterMs: 10, LossRate: 0), [typeof(MapHazardScript).Assembly]);
        var players = run.StartMatch(mode, map, clients: 3, new MatchRoomProperties { Seed = 7 }).ToList();
        run.Run(1);
        players.ForEach(static player => player.Start<MapHazardScript>());

        var facts = players.Select(static player => player.Probe<MapFacts>(MapHazardScript.MapProbeName)).ToList();
        Assert.All(facts, client =>
        {
            Assert.Equal(map, client.Scene);
            Assert.Equal(facts[0].Anchors, client.Anchors);
            // The lower bound gives the next check its meaning: with 0 pairs, 0 paths would be
            // equal too.
            Assert.True(client.Pairs >= 30, client.Pairs.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(client.Pairs, client.Paths);
        });
        players.AssertNoFailure();
    }

    [Fact]
    public void OneRoomSeed_DrivesTheSameCarsAndStrikesTheZonesTogetherOnEveryClient()
    {
        using var run = new ScenarioRun(seed: 31, new LinkConditions(LatencyMs: 60, JitterMs: 20, LossRate: 0), [typeof(MapHazardScript).Assembly]);
        var players = run.StartMatch(GameModeEnum.GoldBattle, "Map_3", clients: 3, new MatchRoomProperties { Seed = 12345 }).ToList();
        // Time in the room lets every client's shared clock settle before play starts.
        run.Run(2);
        players.ForEach(static player => player.Start<MapHazardScript>("start"));
        run.Run(30);

        var facts = players.Select(static player => player.Probe<HazardFacts>(MapHazardScript.HazardProbeName)).ToList();
        // Comparing empty lists would succeed, so client 0 must first show enough passes and
        // strikes, and more than one car model, for the comparisons below to prove anything.
        Assert.True(facts[0].Passes.Length >= 6, facts[0].Passes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(facts[0].Strikes.Length >= 3, facts[0].Strikes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(facts[0].Passes.Select(static p => p.Model).Distinct().Count() > 1);
        Assert.All(facts, client =>
        {
            Assert.Equal(facts[0].Passes.Select(static p => (p.Car, p.Model, p.Duration, p.Push)), client.Passes.Select(static p => (p.Car, p.Model, p.Duration, p.Push)));
            // Zip stops at the shorter list, so the equality check above, which also compares
            // lengths, has to come first. The unchecked subtraction keeps a wrapped clock
            // harmless: int.MinValue minus int.MaxValue gives 1.
            Assert.All(client.Passes.Zip(facts[0].Passes), pair => Assert.InRange(unchecked(pair.First.At - pair.Second.At), -40, 40));
            Assert.Equal(facts[0].Strikes.Select(static s => s.Zone), client.Strikes.Select(static s => s.Zone));
            Assert.All(client.Strikes.Zip(facts[0].Strikes), pair => Assert.InRange(unchecked(pair.First.At - pair.Second.At), -40, 40));
            Assert.All(client.Passes, static pass => Assert.InRange(pass.Push, 10f, 30f));
        });
    }
}
