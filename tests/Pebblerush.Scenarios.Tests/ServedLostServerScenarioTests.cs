using Pebblerush.Content.Flow;
using Pebblerush.Host.Commands;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>Two <c>client</c> processes in a match when <c>serve</c> is gone: neither waits in silence.</summary>
public sealed class ServedLostServerScenarioTests : IDisposable
{
    private const float MatchSeconds = 40;

    /// <summary>World seconds a client may take to notice: the transport's silence limit and a little more.</summary>
    private const double NoticeSeconds = 15;

    private readonly ServedProcesses _served = new(seed: 7);

    [Fact]
    public void ServeKilledDuringTheMatch_EveryClientSaysSoOnScreenAndInItsLogWithinSeconds()
    {
        var firstRuns = new[] { _served.Start("first"), _served.Start("second") };
        _served.RunUntil(() => firstRuns.All(static c => c.SceneRoot is "Tutorial" or "Lobby"));
        _served.StopAll();

        var matches = new ClientCommand.Settings { Matches = 1, MatchSeconds = MatchSeconds };
        var first = _served.Start("first", matches);
        _served.RunUntil(() => first.Facts.Room is not null);
        var clients = new[] { first, _served.Start("second", matches) };
        _served.RunUntil(() => clients.All(static c => c.Match is { InMatch: true, State: "Play", Clock: > 0 and < (int)MatchSeconds - 5 }));
        Assert.All(clients, static c => Assert.Equal(0, c.FailureCount));

        _served.KillServices();
        var killedAt = _served.Processes.Select(static p => p.ElapsedSeconds).ToList();
        _served.RunUntil(() => clients.All(static c => c.FailureCount > 0 && c.Input.IsShown(PopupTemplates.OkButtonName)));

        for (var i = 0; i < _served.Processes.Count; i++)
        {
            Assert.InRange(_served.Processes[i].ElapsedSeconds - killedAt[i], 0, NoticeSeconds);
        }

        Assert.All(clients, static c => Assert.Equal(Com.Quillhaven.Pebblerush.GameManagerBase.ServerLostText, c.Input.ReadText(PopupTemplates.TitleName)));
        Assert.All(clients, static c => Assert.NotEqual("Play", c.Match.State));
    }

    public void Dispose() => _served.Dispose();
}
