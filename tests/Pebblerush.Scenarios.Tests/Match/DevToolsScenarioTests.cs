/*
 * Runs one match with two development clients and a release client and checks which of them follow
 * tuning commands. DevToolsScript runs in all three, sends the commands when called and reports
 * speeds, camera and lag window through its probe. The test records the starting values, sends two
 * commands that must be refused, then a speed, a camera setting and a lag window request from the
 * master. Refusals are counted as totals, so they are checked before the next command goes out.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Host.Sandbox;
using Pebblerush.Realtime;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing.Realtime;
using Pebblerush.Testing.Scenarios;
using Tinderwick.Backend.PUN;

namespace Pebblerush.Scenarios.Tests.Match;

public sealed class DevToolsScenarioTests
{
    [Fact]
    public void MastersConsole_RetunesEveryDevelopmentClient_TheReleaseClientKeepsItsOwn()
    {
        using var run = new ScenarioRun(seed: 42, scripts: [typeof(DevToolsScript).Assembly]);
        var players = run.StartMatch(
            GameModeEnum.TeamBattle,
            "Map_2",
            clients: 3,
            new MatchRoomProperties { Seed = 7, MatchSeconds = 20f },
            seats: 6,
            roster: true,
            developmentBuilds: [true, true, false]).ToList();
        var (master, developer, release) = (players[0], players[1], players[2]);
        players.ForEach(static player => player.Start<DevToolsScript>());
        // Six speeds, one for each seat, and three camera values must be there first, or the
        // record taken next would be incomplete.
        run.RunUntil(() => players.TrueForAll(static p => Facts(p) is { Speeds.Length: 6, Camera.Length: 3 }), 20);
        // ToList takes the record now; a lazy query would probe again at each comparison and set
        // the present values against themselves.
        var before = players.Select(static p => Facts(p)).ToList();
        Assert.Equal([true, true, false], before.Select(static f => f.Development));

        // A non-master's event and an out-of-range speed change nothing anywhere.
        developer.Call(typeof(DevToolsScript).FullName!, nameof(DevToolsScript.RaiseSpeed), "7");
        // The master sends this one, so only the range can get it refused.
        master.Call(typeof(DevToolsScript).FullName!, nameof(DevToolsScript.RaiseSpeed), (PUNDebugger.MaxMoveSpeed + 30f).ToString(System.Globalization.CultureInfo.InvariantCulture));
        run.Run(1);
        Assert.Equal(before.Select(static f => f.Speeds), players.Select(static p => Facts(p).Speeds));
        // Each development client refuses both, the release client neither: it does not listen.
        Assert.Equal([2L, 2L, 0L], players.Select(static p => p.RefusalCount));
        // Just the developer's event counts as NonMaster; the master's out-of-range speed shows in
        // the total alone.
        Assert.Equal([1L, 1L, 0L], players.Select(static p => p.RefusalsOf(ViewAuthority.NonMaster, PUNDebugger.EventSubject)));

        master.Call(typeof(DevToolsScript).FullName!, nameof(DevToolsScript.ConsoleSendSpeed), "5.5");
        run.Run(1);

        foreach (var client in new[] { master, developer })
        {
            var facts = Facts(client);
            Assert.All(facts.Speeds, static speed => Assert.Equal(5.5f, speed));
            Assert.All(facts.Walking, static speed => Assert.Equal(5.5f, speed));
        }

        Assert.Equal(before[2].Speeds, Facts(release).Speeds);

        master.Call(typeof(DevToolsScript).FullName!, nameof(DevToolsScript.RaiseCamera), "55", "25", "45");
        run.Run(0.5);
        Assert.Equal([55f, 25f, 45f], Facts(master).Camera);
        Assert.Equal([55f, 25f, 45f], Facts(developer).Camera);
        Assert.Equal(before[2].Camera, Facts(release).Camera);

        master.Call(typeof(DevToolsScript).FullName!, nameof(DevToolsScript.ShowLagWindow));
        run.Run(0.5);
        var lag = Facts(master);
        Assert.Equal([1, 2, 3], lag.LagActors.Order());
        // The header and three more labels, as many as there are actors.
        Assert.Equal(4, lag.LagLabels.Length);
        Assert.Equal(PhotonPlayerStatsGui.Header, lag.LagLabels[0]);
        // The two refused debug events were sent on purpose and counted above.
        players.AssertNoFailure(Failures.Error);
    }

    private static DevToolsFacts Facts(ClientSandbox client) => client.Probe<DevToolsFacts>(DevToolsScript.ProbeName);
}
