using Com.Quillhaven.Pebblerush;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Host.Driving;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>Two players whose backend is lost just before their match ends: the result screen does not keep them long.</summary>
[Collection(WholeMatchCollection.Collection)]
public sealed class LostBackendScenarioTests
{
    /// <summary>World seconds from the loss within which every player is back in the lobby home.</summary>
    private const double LobbyWithinSeconds = 60;

    [Theory]
    [InlineData(false, "the service cannot be reached (scripted)")]
    [InlineData(true, "the service did not answer within 3 s")]
    public void BackendLostThreeSecondsBeforeTheEnd_EveryPlayerIsAskedAndInTheLobbyWithinAMinute_AndTheRecordSaysWhy(bool hangs, string cause)
    {
        using var run = new ScenarioRun(seed: 5);
        var clients = WholeMatches.Returning(run, 2);
        var play = new MatchPlay(run.Seed);
        foreach (var client in clients)
        {
            play.AddTo(run.Driver.Script(client), "TeamBattle", WholeMatches.MatchSeconds);
        }

        run.RunUntil(() => clients.Any(static c => c.Match is { State: "Play", Clock: <= 3 }), MatchPlay.SecondsFor(WholeMatches.MatchSeconds));

        // From here on every settlement report is lost on its way, or held by a service that never answers.
        if (hangs)
        {
            run.World.Backend.Faults.DelayNext(Operations.CallFunction, 100, TimeSpan.FromHours(1));
        }
        else
        {
            run.World.Backend.Faults.LoseNext(Operations.CallFunction, 100);
        }

        run.RunUntil(() => run.Driver.ScriptsDone || run.Driver.ScriptFailure is not null, LobbyWithinSeconds);

        run.AssertNoScriptFailure();
        Assert.All(clients, static c => Assert.Equal("Lobby", c.SceneRoot));
        Assert.All(clients, c => Assert.Equal(ResultContainerBase.RetryText + " (" + cause + ")", play.Outcomes[c.Name].Single().SettlementError));
        clients.AssertNoFailure();
    }
}
