using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Realtime;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>A modified client in a match sends what no honest client sends; the honest ones play on to their results.</summary>
[Collection(WholeMatchCollection.Collection)]
public sealed class HostilePeerScenarioTests
{
    /// <summary>Warnings an honest client may log for all of a flood's refusals: a handful per cause, not one per message.</summary>
    private const int WarningsPerFlood = 12;

    // (flood, its arguments, the cause each honest client refuses it under, and how often at least)
    public static TheoryData<string, string[], string, long> Floods => new()
    {
        { nameof(HostilePeerScript.CallMissingMethod), [], RealtimeClient.CallToNoMethod.KeyOf(), 1 },
        { nameof(HostilePeerScript.FloodUnknownViews), ["5000"], RealtimeClient.CallDroppedForTooManyWaiting.KeyOf(), 5000 - RealtimeClient.MaxPendingCalls },
        { nameof(HostilePeerScript.NaNPoses), [], RealtimeClient.MalformedStreamUpdate.KeyOf(), 10 },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void HonestClients_PlayToTheirResults_WithAHandfulOfLogLinesPerCause(string flood, string[] arguments, string cause, long refused)
    {
        using var run = new ScenarioRun(seed: 11, scripts: [typeof(HostilePeerScript).Assembly]);
        var clients = WholeMatches.Returning(run, 3);
        var honest = clients.Take(2).ToList();
        var hostile = clients[2];
        clients.ForEach(static c => c.Start<ChaosMatchScript>());
        hostile.Start<HostilePeerScript>();
        var play = new MatchPlay(run.Seed);
        foreach (var client in clients)
        {
            play.AddTo(run.Driver.Script(client), "TeamBattle", WholeMatches.MatchSeconds);
        }

        run.RunUntil(() => clients.TrueForAll(static c => State(c) == "Play"), 200);
        var before = honest.ConvertAll(static c => c.WarningCount);
        hostile.Call(typeof(HostilePeerScript).FullName!, flood, arguments);
        run.RunUntil(() => honest.TrueForAll(c => play.Outcomes.ContainsKey(c.Name)) || run.Driver.ScriptFailure is not null, MatchPlay.SecondsFor(WholeMatches.MatchSeconds));

        for (var i = 0; i < honest.Count; i++)
        {
            var client = honest[i];
            Assert.Single(play.Outcomes[client.Name]);
            Assert.Equal("Lobby", client.SceneRoot);
            // The flood's refusals are the point; they are counted below.
            client.AssertNoFailure(Failures.Error);
            Assert.InRange(client.WarningCount - before[i], 0, WarningsPerFlood);
            Assert.InRange(client.Probe<RefusalFacts>(ClientProbes.Refusals, cause).Count, refused, long.MaxValue);
            Assert.True(run.World.Backend.Settlements(client.Facts.PlayerId!).Settled);
        }
    }

    private static string? State(ClientSandbox client) => client.Probe<ChaosFacts>(ChaosMatchScript.ProbeName).State;
}
