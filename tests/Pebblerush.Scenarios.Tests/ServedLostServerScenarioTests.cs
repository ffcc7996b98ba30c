/*
 * Kills the serve side under two running clients, once during play and once at the result screen,
 * and checks how soon and with what message each client reacts. Both tests first call
 * AfterTheirFirstRuns, which takes the two players past their first launch and returns the match
 * settings, then start the clients again, kill the services and measure on each process's own
 * clock.
 */
using Pebblerush.Content.Flow;
using Pebblerush.Host.Commands;
using Pebblerush.Host.Driving;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>Two <c>client</c> processes in a match when <c>serve</c> is gone: neither waits in silence.</summary>
public sealed class ServedLostServerScenarioTests : IDisposable
{
    private const float MatchSeconds = 40;

    /// <summary>World seconds a client may take to notice: the transport's silence limit and a little more.</summary>
    private const double NoticeSeconds = 15;

    /// <summary>World seconds from the loss of the backend at the result screen within which every client has ended.</summary>
    private const double LostBackendSeconds = 60;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the services killed in one test
    /// are not those of the other.
    /// </summary>
    private readonly ServedProcesses _served = new(seed: 7);

    [Fact]
    public void ServeKilledDuringTheMatch_EveryClientSaysSoOnScreenAndInItsLogWithinSeconds()
    {
        var matches = AfterTheirFirstRuns();
        var first = _served.Start("first", matches);
        _served.RunUntil(() => first.Facts.Room is not null);
        var clients = new[] { first, _served.Start("second", matches) };
        // The clock must lie strictly between 0 and 35 (40 - 5), so the kill lands while play is
        // under way in both clients.
        _served.RunUntil(() => clients.All(static c => c.Match is { InMatch: true, State: "Play", Clock: > 0 and < (int)MatchSeconds - 5 }));
        // With no failure counted before the kill, the wait for a count above 0 below can only be
        // met by a later one.
        Assert.All(clients, static c => Assert.Equal(0, c.FailureCount));

        _served.KillServices();
        var killedAt = _served.Processes.Select(static p => p.ElapsedSeconds).ToList();
        _served.RunUntil(() => clients.All(static c => c.FailureCount > 0 && c.Input.IsShown(PopupTemplates.OkButtonName)));

        for (var i = 0; i < _served.Processes.Count; i++)
        {
            // Measured once both clients have noticed, so the slower one decides: killed at 50 and
            // read at 62 gives 12, within 15.
            Assert.InRange(_served.Processes[i].ElapsedSeconds - killedAt[i], 0, NoticeSeconds);
        }

        Assert.All(clients, static c => Assert.Equal(Com.Quillhaven.Pebblerush.GameManagerBase.ServerLostText, c.Input.ReadText(PopupTemplates.TitleName)));
        Assert.All(clients, static c => Assert.NotEqual("Play", c.Match.State));
    }

    [Fact]
    public void ServeKilledAtTheResultScreens_EveryClientEndsWithinAMinuteNamingTheLostBackend_WithItsMatchLine()
    {
        var matches = AfterTheirFirstRuns();
        var plays = new[] { new MatchPlay(), new MatchPlay() };
        var clients = new[] { _served.Start("first", matches, plays[0]), _served.Start("second", matches, plays[1]) };
        _served.RunUntil(() => clients.All(static c => c.SceneRoot == "Result"));

        _served.KillServices();
        var killedAt = _served.Processes.Select(static p => p.ElapsedSeconds).ToList();
        // A script that simply finishes also ends this wait, but the checks on ScriptFailure below
        // then fail the test.
        _served.RunUntil(() => _served.Processes.All(static p => p.ScriptFailure is not null || p.ScriptsDone));

        for (var i = 0; i < _served.Processes.Count; i++)
        {
            var process = _served.Processes[i];
            Assert.InRange(process.ElapsedSeconds - killedAt[i], 0, LostBackendSeconds);
            Assert.Contains("the backend is lost (no answer for ", process.ScriptFailure, StringComparison.Ordinal);
            Assert.Contains("cannot reach the backend at", process.ScriptFailure, StringComparison.Ordinal);
            // Pairs plays[i] with Processes[i], which relies on the processes being listed in the
            // order they were started.
            Assert.Single(plays[i].Summary(), static fact => fact.Key == "client match 1");
        }
    }

    public void Dispose() => _served.Dispose();

    /// <summary>A first run ends at the tutorial; the players start their clients again, each to play one match.</summary>
    private ClientCommand.Settings AfterTheirFirstRuns()
    {
        var firstRuns = new[] { _served.Start("first"), _served.Start("second") };
        _served.RunUntil(() => firstRuns.All(static c => c.SceneRoot is "Tutorial" or "Lobby"));
        _served.StopAll();
        return new ClientCommand.Settings { Matches = 1, MatchSeconds = MatchSeconds };
    }
}
