using Pebblerush.Host.Commands;
using Pebblerush.Host.Tests.Commands;

namespace Pebblerush.Host.Tests.Driving;

/// <summary>A run whose client sticks fails when it stopped getting on, naming it, not at the time limit.</summary>
public sealed class StuckRunTests : OneClientTest
{
    private const double Limit = 600;

    [Fact]
    public void ClientWhoseWaitNeverEnds_FailsAsStuckAfterTheStretch()
    {
        Driver.Script(Client).WaitUntil("the lobby", static _ => false, timeoutSeconds: Limit);

        var result = RunToLobby(stuckSeconds: 5);

        Assert.Equal("player stuck on root none, step wait for the lobby, for 5 s", result.Failure);
        Assert.InRange(result.Seconds, 5, 7);
    }

    [Fact]
    public void ClientWhoseScriptGoesOn_IsNotStuck_AndMeetsTheTimeLimit()
    {
        var script = Driver.Script(Client);
        for (var i = 0; i < 10; i++)
        {
            script.Wait(3 + (i / 10.0));
        }

        var result = RunToLobby(stuckSeconds: 5, limit: 30);

        Assert.StartsWith("time limit of 30 s", result.Failure, StringComparison.Ordinal);
    }

    private RunResult RunToLobby(double stuckSeconds, double limit = Limit) =>
        RunLoop.Run(Driver, limit, PlayOutput.Capture(new StringWriter(), 200), CancellationToken.None, ["Lobby"], untilScriptsDone: true, stuckSeconds: stuckSeconds);
}
