/*
 * Checks how a match starts: clients meet in one room and enter its match root, a map the mode
 * does not play is refused, and equal seeds give equal starts. The first two tests look at the
 * clients and the room server directly; the third goes through Start, which makes a whole run of
 * its own each time and returns its record for comparison.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Testing.Realtime;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Match;

public sealed class MatchStartScenarioTests
{
    [Fact]
    public void ThreeClients_EnterTheMatchRootOfOneRoom()
    {
        using var run = new ScenarioRun();

        var players = run.StartMatch(GameModeEnum.TeamBattle, "Map_2", clients: 3, new MatchRoomProperties { Seed = -5, MatchSeconds = 90f });

        var facts = players.Select(static client => client.Facts).ToList();
        Assert.All(facts, static client => Assert.Equal((InProcessMatch.RoomName, 3, "InGame"), (client.Room, client.Players, client.SceneRoot)));
        Assert.Equal([1, 2, 3], facts.Select(static client => client.ActorNumber));
        Assert.Equal(3, facts.Select(static client => client.PlayerId).Distinct().Count());
        Assert.All(players, static client =>
        {
            var match = client.Probe<MatchFacts>(MatchEntryScript.ProbeName);
            Assert.Equal((true, true, "TeamBattle", "Map_2", "TeamBattle"), (match.Prepared, match.Entered, match.Mode, match.MapScene, match.ModeScene));
            // The room's properties as text: gt=90 comes from MatchSeconds and rs=-5 from Seed, so
            // a negative seed must arrive with its sign.
            Assert.Equal(["C0=0", "gm=1", "gmg=1", "gt=90", "m=Map_2", "rs=-5"], match.Room);
        });
        Assert.Equal(1, run.World.RoomServer.RoomCount);
        // The start is bounded on the driver's clock, and the logs are printed if it takes longer.
        Assert.True(run.Driver.ElapsedSeconds < 10, run.Logs());
        players.AssertNoFailure();
    }

    [Fact]
    public void MapTheModeDoesNotPlay_IsRefusedBeforeAnyRoomIsMade()
    {
        using var run = new ScenarioRun();

        var refused = Assert.Throws<ArgumentException>(() => run.StartMatch(GameModeEnum.TeamBattle_Football, "Map_2", clients: 1));

        // The message has to name a map that the mode does play.
        Assert.Contains("Map_4", refused.Message, StringComparison.Ordinal);
        Assert.Equal(0, run.World.RoomServer.RoomCount);
    }

    [Fact]
    public void SameSeed_StartsTheSameMatch()
    {
        Assert.Equal(Start(seed: 3), Start(seed: 3));
    }

    /// <summary>The run's record, with what each client holds of the match, once the match root was entered.</summary>
    private static List<string> Start(int seed)
    {
        using var run = new ScenarioRun(seed);
        run.StartMatch(GameModeEnum.GoldBattle, "Map_3", clients: 2);
        // The record is taken before the run is disposed at the end of the method.
        return run.Record(MatchEntryScript.ProbeName, RoomScript.ProbeName);
    }
}
