/*
 * Plays short matches to the result root and checks that the clients agree on them. One test
 * covers three modes with bots, one removes a client during play, and one forces a knock-out just
 * before time runs out. Each starts the match, starts a script on every client, waits for the play
 * state, and then reads the script's facts through a probe. Clients are compared with the first
 * one in the list, so a difference on any of them fails the test.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Host.Sandbox;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing.Realtime;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Match;

public sealed class ModeMatchScenarioTests
{
    [Theory]
    [InlineData(GameModeEnum.TeamBattle, "Map_2")]
    [InlineData(GameModeEnum.TeamBattle_Football, "Map_4")]
    [InlineData(GameModeEnum.GoldBattle, "Map_3")]
    public void MatchOfThreeClientsAndThreeBots_RunsFromTheSharedStartToTheResultRoot(GameModeEnum mode, string map)
    {
        using var run = new ScenarioRun(seed: 36, new LinkConditions(LatencyMs: 40, JitterMs: 10, LossRate: 0.02), [typeof(MatchPlayScript).Assembly]);
        var players = run.StartMatch(mode, map, clients: 3, new MatchRoomProperties { Seed = 7, MatchSeconds = 6f }, seats: 6, roster: true).ToList();
        players.ForEach(static player => player.Start<MatchPlayScript>());

        // Clients may reach play at different moments on a link with jitter and loss, so nothing
        // is compared until all of them are there.
        run.RunUntil(() => players.TrueForAll(static p => p.Probe<MatchPlayFacts>(MatchPlayScript.ProbeName).State == nameof(GameState.Play)), 20);
        var playing = players.Select(static p => p.Probe<MatchPlayFacts>(MatchPlayScript.ProbeName)).ToList();
        Assert.All(playing, facts =>
        {
            Assert.Equal(playing[0].Ids, facts.Ids);
            Assert.Equal(playing[0].ViewIds, facts.ViewIds);
            Assert.Equal(playing[0].Owners, facts.Owners);
            Assert.Equal(playing[0].StartTime, facts.StartTime);
        });
        Assert.Equal(1001, playing[0].ViewIds[0]);
        // Each of the three clients owns its own character, and the three bots belong to actor 1.
        Assert.Equal([1, 2, 3, 1, 1, 1], playing[0].Owners);
        Assert.Equal(playing[0].ViewIds.Order(), playing[0].ViewIds);

        run.RunUntil(() => players.TrueForAll(static p => p.SceneRoot == "Result"), 30);
        var ended = players.Select(static p => p.Probe<MatchPlayFacts>(MatchPlayScript.ProbeName)).ToList();
        Assert.All(ended, facts =>
        {
            Assert.False(facts.InGame);
            Assert.Equal(ended[0].Deaths, facts.Deaths);
            Assert.Equal(ended[0].Score, facts.Score);
            Assert.Equal(ended[0].Standings, facts.Standings);
        });
        // Counts the rows that do not start with "goals": a team battle has none, the other two
        // modes have six, one for each seat.
        Assert.Equal(mode is GameModeEnum.TeamBattle ? 0 : 6, ended[0].Standings.Count(static row => !row.StartsWith("goals", StringComparison.Ordinal)));
        players.AssertNoFailure();
    }

    [Fact]
    public void ClientLeavingDuringATeamMatch_LeavesItsCharacterToTheMaster_AndTheOthersEndAlike()
    {
        using var run = new ScenarioRun(seed: 36, new LinkConditions(LatencyMs: 40, JitterMs: 10, LossRate: 0.02), [typeof(MatchPlayScript).Assembly]);
        var players = run.StartMatch(GameModeEnum.TeamBattle, "Map_2", clients: 3, new MatchRoomProperties { Seed = 7, MatchSeconds = 8f }, seats: 6, roster: true).ToList();
        players.ForEach(static player => player.Start<MatchPlayScript>());
        run.RunUntil(() => players.TrueForAll(static p => p.Probe<MatchPlayFacts>(MatchPlayScript.ProbeName).State == nameof(GameState.Play)), 20);

        // The owners have to be read before the client is removed, as the checks below work out
        // from them who has gone.
        var before = players[0].Probe<MatchPlayFacts>(MatchPlayScript.ProbeName).Owners;
        var leaver = players[^1];
        players.Remove(leaver);
        run.Driver.RemoveClient(leaver);

        // The leaver's character goes on with the master's views on both others; theirs stay their own.
        MatchPlayFacts Facts(ClientSandbox p) => p.Probe<MatchPlayFacts>(MatchPlayScript.ProbeName);
        // Three clients make three distinct owners; when two are left on both remaining clients,
        // the leaver's character has been handed over.
        run.RunUntil(() => players.TrueForAll(p => Facts(p).Owners.Distinct().Count() == 2), 20);
        Assert.All(players, p =>
        {
            Assert.Equal(nameof(GameState.Play), Facts(p).State);
            Assert.Equal(Facts(players[0]).Owners, Facts(p).Owners);
        });
        // Except yields the owners that have vanished, and Single makes sure it is exactly one.
        var gone = Assert.Single(before.Except(Facts(players[0]).Owners));
        // Characters of the vanished owner pass to actor 1 and the rest stay: with 3 gone, [1, 2,
        // 3, 1, 1, 1] becomes [1, 2, 1, 1, 1, 1].
        Assert.Equal(before.Select(owner => owner == gone ? 1 : owner), Facts(players[0]).Owners);

        run.RunUntil(() => players.TrueForAll(static p => p.SceneRoot == "Result"), 40);
        var ended = players.Select(Facts).ToList();
        Assert.All(ended, facts =>
        {
            Assert.Equal(ended[0].Deaths, facts.Deaths);
            Assert.Equal(ended[0].Score, facts.Score);
        });
    }

    [Fact]
    public void KnockOutAMomentBeforeTheTimeIsUp_EndsAlikeOnEveryBoard_AsTheDeathsWereBooked()
    {
        // Without jitter or loss the delay is steady, and two seats for two clients leave no bot
        // that could add a death of its own.
        using var run = new ScenarioRun(seed: 36, new LinkConditions(LatencyMs: 100, JitterMs: 0, LossRate: 0), [typeof(MatchEndScript).Assembly]);
        var players = run.StartMatch(GameModeEnum.TeamBattle, "Map_2", clients: 2, new MatchRoomProperties { Seed = 7, MatchSeconds = 4f }, seats: 2, roster: true).ToList();
        players.ForEach(static player => player.Start<MatchEndScript>());
        MatchEndFacts Facts(ClientSandbox p) => p.Probe<MatchEndFacts>(MatchEndScript.ProbeName);

        // The knock-out plays on into the end pause: its Dead comes about as the clients leave the room, later to the
        // other client by the link's delay.
        var victim = players[1];
        // Less than 0.1 s remains, no more than the link's 100 ms latency, yet the victim is still
        // in play when it is knocked out.
        run.RunUntil(() => Facts(victim) is { State: nameof(GameState.Play), Remaining: < 0.1f }, 30);
        victim.Call(typeof(MatchEndScript).FullName!, nameof(MatchEndScript.KnockOutOwn));

        run.RunUntil(() => players.TrueForAll(static p => p.SceneRoot == "Result"), 30);
        var ended = players.ConvertAll(Facts);
        Assert.All(ended, facts =>
        {
            // The forced knock-out is the one death booked. Each client's board must show its
            // booked deaths, and all boards must equal the first.
            Assert.Equal(1, facts.Booked.Sum());
            Assert.Equal(facts.Booked, facts.Board);
            Assert.Equal(ended[0].Board, facts.Board);
        });
        players.AssertNoFailure();
    }
}
