/*
 * Tests how a run ends when a client does not reach its goal: by a script's time limit, by the
 * client being stuck, or by the run's own limit. Each test queues a script on the one client and
 * hands the driver to RunLoop through RunToLobby. The client never enters the lobby, so every run
 * fails, and the failure text shows which of the three came first.
 */
using Pebblerush.Host.Commands;
using Pebblerush.Host.Tests.Commands;

namespace Pebblerush.Host.Tests.Driving;

/// <summary>A run whose client sticks fails when it stopped getting on, naming it, not at the time limit.</summary>
public sealed class StuckRunTests : OneClientTest
{
    /// <summary>
    /// Seconds of world time, far beyond the bounds of a few seconds the tests set, so that the
    /// bound under test is the one that ends the run.
    /// </summary>
    private const double Limit = 600;

    [Fact]
    public void ClientWhoseWaitNeverEnds_FailsAsStuckAfterTheStretch()
    {
        Driver.Script(Client).WaitUntil("the lobby", static _ => false, timeoutSeconds: Limit);

        var result = RunToLobby(stuckSeconds: 5);

        Assert.Equal("player stuck on root none, step wait for the lobby, for 5 s", result.Failure);
        // The upper end leaves room above the 5 s for the time before the stretch begins and
        // between two looks.
        Assert.InRange(result.Seconds, 5, 7);
    }

    [Fact]
    public void ClientWhoseScriptGoesOn_IsNotStuck_AndMeetsTheTimeLimit()
    {
        var script = Driver.Script(Client);
        for (var i = 0; i < 10; i++)
        {
            // Each wait, from 3.0 to 3.9 s, is shorter than the stuck stretch of 5 s, so each new
            // step counts as progress. Together they last 34.5 s, past the run's limit of 30 s, so
            // the script cannot end first.
            script.Wait(3 + (i / 10.0));
        }

        var result = RunToLobby(stuckSeconds: 5, limit: 30);

        Assert.StartsWith("time limit of 30 s", result.Failure, StringComparison.Ordinal);
    }

    // A client whose backend is gone: the run fails by its script, by being stuck or by the time limit, and says why.
    [Theory]
    [InlineData(3, Limit, Limit, "script of player: wait for the lobby timed out after 3 s")]
    [InlineData(Limit, 5, Limit, "player stuck on root none, step wait for the lobby, for 5 s")]
    [InlineData(Limit, Limit, 4, "time limit of 4 s reached before every client had entered Lobby and ended its walk (player at wait for the lobby)")]
    public void RunThatFailsWhileTheBackendCannotBeReached_NamesWhy(double scriptSeconds, double stuckSeconds, double limit, string failure)
    {
        const string Trouble = "cannot reach the backend at http://127.0.0.1:5055/backend/: Connection refused";
        Driver.Script(Client).WaitUntil("the lobby", static _ => false, timeoutSeconds: scriptSeconds);

        // One of the three bounds is small in each row and the others are 600 s. The backend's
        // trouble is added after the failure and does not cause one by itself.
        var result = RunToLobby(stuckSeconds, limit, static () => Trouble);

        Assert.Equal(failure + ": " + Trouble, result.Failure);
    }

    /// <summary>
    /// Success would need the client in the Lobby scene and its script done. Without a warning
    /// function the failure text stands alone.
    /// </summary>
    private RunResult RunToLobby(double stuckSeconds, double limit = Limit, Func<string?>? warning = null) =>
        RunLoop.Run(Driver, limit, PlayOutput.Capture(new StringWriter(), 200), CancellationToken.None, ["Lobby"], warning, untilScriptsDone: true, stuckSeconds: stuckSeconds);
}
