using System.Globalization;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>Returning players press through the lobby into one room, play a match with bots to its end, see the results and come back.</summary>
public sealed class WholeMatchScenarioTests
{
    private const double StartLimitSeconds = 120;

    /// <summary>Match length of these runs: long enough for bots to fight, short enough to cost seconds.</summary>
    private const float MatchSeconds = 20;

    [Fact]
    public void TwoPlayersAndBots_PlayATeamMatchFromTheLobbyToTheResultsAndBack()
    {
        using var run = new ScenarioRun();
        var clients = Returning(run, 2);
        var play = new MatchPlay();
        foreach (var client in clients)
        {
            play.AddTo(run.Driver.Script(client), "TeamBattle", MatchSeconds);
        }

        run.RunUntil(() => run.Driver.ScriptsDone || run.Driver.ScriptFailure is not null, 300);

        run.AssertNoScriptFailure();
        Assert.All(clients, c =>
        {
            var outcome = Assert.Single(play.Outcomes[c.Name]);

            // The lobby shows the gold the backend settled, the result screen the same change.
            Assert.Equal(int.Parse(outcome.GoldBefore, CultureInfo.InvariantCulture) + int.Parse(outcome.Gold, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), int.Parse(outcome.GoldAfter, CultureInfo.InvariantCulture));
            Assert.NotEqual("-", outcome.RankName);
        });
        Assert.All(clients, static c => Assert.Equal("Lobby", c.SceneRoot));
        Assert.All(clients, static c => Assert.DoesNotContain(c.Log, static line => line.IsFailure));
    }

    /// <summary>Each client's first run (a nickname, then the tutorial) is quit; the clients start again as returning players.</summary>
    private static List<ClientSandbox> Returning(ScenarioRun run, int count)
    {
        var names = Enumerable.Range(1, count).Select(static i => "player" + i).ToList();
        foreach (var name in names)
        {
            var first = run.AddGameClient(name);
            new NicknameAnswer(name + "Pebble", new Random(names.IndexOf(name)), static c => c.SceneRoot is "Tutorial" or "Lobby").AddTo(run.Driver.Script(first));
            run.RunUntil(() => first.SceneRoot is "Tutorial" or "Lobby", StartLimitSeconds);
            run.Driver.RemoveClient(first);
        }

        return names.Select(name => run.AddGameClient(name, MatchPlay.MatchLength(MatchSeconds))).ToList();
    }
}
