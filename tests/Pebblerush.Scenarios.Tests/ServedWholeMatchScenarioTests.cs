using Pebblerush.Host.Commands;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>Two <c>client --matches 1</c> processes play one team match together against one <c>serve</c>, over UDP and HTTP.</summary>
public sealed class ServedWholeMatchScenarioTests : IDisposable
{
    private const float MatchSeconds = 20;

    private readonly ServedProcesses _served = new(seed: 5);

    [Fact]
    public void TwoClientProcesses_PlayATeamMatchToTheirResultsAndBack_AndTheServedBackendSettlesEachOnce()
    {
        // A first run ends in the tutorial; the players start their clients again to play.
        var firstRuns = new[] { _served.Start("first"), _served.Start("second") };
        _served.RunUntil(() => firstRuns.All(static c => c.SceneRoot is "Tutorial" or "Lobby"));
        _served.StopAll();

        // Players who look for a match at one moment each open a room of their own: the second starts once the first has one.
        var matches = new ClientCommand.Settings { Matches = 1, MatchSeconds = MatchSeconds };
        var first = _served.Start("first", matches);
        _served.RunUntil(() => first.Facts.Room is not null);
        var clients = new[] { first, _served.Start("second", matches) };
        _served.RunUntil(() => _served.Processes.All(static p => p.ScriptsDone || p.ScriptFailure is not null));

        Assert.All(_served.Processes, static p => Assert.Null(p.ScriptFailure));
        var settled = clients.Select(client => _served.Services.Backend.Settlements(client.Facts.PlayerId!)).ToList();
        Assert.All(clients, static client =>
        {
            Assert.Equal("Lobby", client.SceneRoot);
            Assert.DoesNotContain(client.Log, static line => line.IsFailure);
        });
        Assert.All(settled, static s =>
        {
            Assert.True(s.Settled);
            Assert.Single(s.Gold);
        });
        Assert.Equal(settled[0].MatchId, settled[1].MatchId);
    }

    public void Dispose() => _served.Dispose();
}
