using Com.Quillhaven.Pebblerush;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>Two players whose backend is lost just before their match ends: the result screen does not keep them long.</summary>
[Collection(WholeMatchCollection.Collection)]
public sealed class LostBackendScenarioTests
{
    /// <summary>World seconds from the loss within which every player is back in the lobby home, or has given up.</summary>
    private const double LobbyWithinSeconds = 60;

    private const string Unreachable = "the service cannot be reached (scripted)";

    [Theory]
    [InlineData(false, Unreachable)]
    [InlineData(true, "the service did not answer within 3 s")]
    public void BackendLostThreeSecondsBeforeTheEnd_EveryPlayerIsAskedAndInTheLobbyWithinAMinute_AndTheRecordSaysWhy(bool hangs, string cause)
    {
        using var run = new ScenarioRun(seed: 5);
        var (clients, play) = PlayToTheLastSeconds(run);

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

    /// <summary>
    /// A backend gone for good, or one that hangs right after it ran what it was sent (a settlement it paid): every
    /// player ends naming it, within a minute of the loss, or, for a hang, which the settlement's four tries wait out
    /// (52 s after its first report), of its result screen; the match keeps its line with why it was not settled.
    /// </summary>
    [Theory]
    [InlineData(false, Unreachable)]
    [InlineData(true, "the service did not answer within 3 s")]
    public void WholeBackendLostThreeSecondsBeforeTheEnd_EveryPlayerGivesUpWithinAMinuteNamingIt_AndItsMatchHasItsLine(bool hangs, string cause)
    {
        using var run = new ScenarioRun(seed: 5);
        var (clients, play) = PlayToTheLastSeconds(run);

        // A run that stopped here would still show the match its players are in.
        Assert.EndsWith("settlement failed: the run ended in the match", play.Summary().First(fact => fact.Key == clients[0].Name + " match 1").Value, StringComparison.Ordinal);

        // No call of any kind gets an answer: the lobby's no more than the settlement.
        foreach (var operation in typeof(Operations).GetFields().Select(static field => (string)field.GetRawConstantValue()!))
        {
            if (hangs)
            {
                run.World.Backend.Faults.DelayNext(operation, 1000, TimeSpan.FromHours(1));
            }
            else
            {
                run.World.Backend.Faults.LoseNext(operation, 1000);
            }
        }

        var lost = run.Driver.ElapsedSeconds;
        run.RunUntil(() => clients.TrueForAll(static c => c.SceneRoot == "Result"), LobbyWithinSeconds);
        var since = hangs ? run.Driver.ElapsedSeconds : lost;
        run.RunUntil(() => clients.TrueForAll(c => run.Driver.StepOf(c) == "failed"), LobbyWithinSeconds);

        Assert.InRange(run.Driver.ElapsedSeconds - since, 0, LobbyWithinSeconds);
        Assert.Contains("the backend is lost (no answer for ", run.Driver.ScriptFailure, StringComparison.Ordinal);
        Assert.Contains(cause, run.Driver.ScriptFailure, StringComparison.Ordinal);
        var lines = play.Summary().ToDictionary(static fact => fact.Key, static fact => fact.Value);
        Assert.All(clients, c => Assert.EndsWith("settlement failed: " + ResultContainerBase.RetryText + " (" + cause + ")", lines[c.Name + " match 1"], StringComparison.Ordinal));
        Assert.StartsWith(clients[0].Name + " match 1 was not settled: " + ResultContainerBase.RetryText, play.Unsettled, StringComparison.Ordinal);
    }

    private static (List<ClientSandbox> Clients, MatchPlay Play) PlayToTheLastSeconds(ScenarioRun run)
    {
        var clients = WholeMatches.Returning(run, 2);
        var play = new MatchPlay(run.Seed);
        foreach (var client in clients)
        {
            play.AddTo(run.Driver.Script(client), "TeamBattle", WholeMatches.MatchSeconds);
        }

        run.RunUntil(() => clients.Any(static c => c.Match is { State: "Play", Clock: <= 3 }), MatchPlay.SecondsFor(WholeMatches.MatchSeconds));
        return (clients, play);
    }
}
