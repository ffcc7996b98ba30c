using Pebblerush.Host.Commands;
using Pebblerush.Host.Driving;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>Three <c>client --matches 1</c> processes play one team match together against one <c>serve</c>, over UDP and HTTP.</summary>
public sealed class ServedWholeMatchScenarioTests : IDisposable
{
    // The shortest match that pays, so its settlements pay.
    private const float MatchSeconds = Pebblerush.BackendService.Sdk.MatchModeTerms.PaidMatchMinSeconds;

    private readonly ServedProcesses _served = new(seed: 5);

    [Fact]
    public void ThreeClientProcessesStartedTogether_PlayOneTeamMatchToTheirResultsAndBack_AndTheServedBackendSettlesEachOnce()
    {
        // A first run ends in the tutorial; the players start their clients again to play.
        string[] names = ["first", "second", "third"];
        var firstRuns = names.Select(name => _served.Start(name)).ToList();
        _served.RunUntil(() => firstRuns.All(static c => c.SceneRoot is "Tutorial" or "Lobby"));
        _served.StopAll();

        // Started in one moment, each with its own player: they look for a match at nearly one moment and still meet.
        var matches = new ClientCommand.Settings { Matches = 1, MatchSeconds = MatchSeconds };
        var plays = names.Select(static _ => new MatchPlay()).ToList();
        var clients = names.Select((name, i) => _served.Start(name, matches, plays[i])).ToList();
        _served.RunUntil(() => _served.Processes.All(static p => p.ScriptsDone || p.ScriptFailure is not null));

        Assert.All(_served.Processes, static p => Assert.Null(p.ScriptFailure));
        var settled = clients.Select(client => _served.Services.Backend.Settlements(client.Facts.PlayerId!)).ToList();
        Assert.All(clients, static client =>
        {
            Assert.Equal("Lobby", client.SceneRoot);
            client.AssertNoFailure();
        });
        Assert.All(settled, static s =>
        {
            Assert.True(s.Settled);
            Assert.Single(s.Gold);
        });
        Assert.Single(settled.Select(static s => s.MatchId).Distinct());
        var outcomes = plays.ConvertAll(static play => Assert.Single(Assert.Single(play.Outcomes).Value));
        Assert.Single(outcomes.Select(static o => (o.Map, o.Winner, o.Score)).Distinct());
    }

    public void Dispose() => _served.Dispose();
}
