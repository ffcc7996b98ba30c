/*
 * Steps a client for a while and checks that the local time its script reports equals the world's
 * start time plus the driver's elapsed seconds, to the millisecond.
 */
using System.Globalization;
using Pebblerush.Host.World;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

public sealed class SandboxClockScenarioTests
{
    [Fact]
    public void ClientsLocalTime_IsTheWorldsStartMovedOnByTheWorldClock_NotTheMachines()
    {
        using var run = new ScenarioRun(scripts: [typeof(LocalTimeScript).Assembly]);
        var client = run.AddClient("clock");
        client.Start<LocalTimeScript>();

        run.Run(12.5);

        // Uses the driver's elapsed time, not 12.5, so the expectation follows the time actually
        // stepped.
        var expected = WorldOptions.DefaultStartTime.UtcDateTime.AddSeconds(run.Driver.ElapsedSeconds);
        Assert.Equal(expected.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture), client.Probe<string>(LocalTimeScript.ProbeName));
    }
}
