/*
 * Two tests run the host as a child process through HostProcess and check its exit code, its
 * stderr lines and the combined output. The first lets a play run hit its time limit. The second
 * serves the backend from the test process, which has to keep stepping it while a child runs, so
 * both of its waits are given Serve.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;
using Pebblerush.Engine;
using Pebblerush.Host.Remote;
using Pebblerush.Host.World;
using Pebblerush.Testing;

namespace Pebblerush.Host.Tests.Commands;

/// <summary>
/// A failed run as a script sees it, from another process: the exit code, and on stderr one line per failure and per
/// warning or error a client logged, while stdout keeps the box.
/// </summary>
public sealed class FailureLinesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public void PlayOutOfTime_SaysWhyOnStderr_InOneLine()
    {
        using var play = HostProcess.Start("play", "--data", _folder.Combine("data"), "--seconds", "0.5");

        var (exit, output) = play.WaitForExit();

        Assert.True(exit == 1, output);
        // Exactly one line: a client warning or error on stderr would fail this too.
        var line = Assert.Single(play.Errors);
        Assert.StartsWith("failed: time limit of 0.5 s reached before every client had entered Tutorial or Lobby (client1 at ", line, StringComparison.Ordinal);
        // Output mixes stdout and stderr, so the border character is what ties this match to the
        // box; the stderr line starts at "failed:".
        Assert.Contains("│ failed: time limit of 0.5 s reached", output, StringComparison.Ordinal);
    }

    [Fact]
    public void ClientWhoseMatchTheBackendRefusedToSettle_FailsAndSaysWhyOnStderr()
    {
        var wall = new WallClock();
        // Port 0 lets the system pick a free port, so the client must take the address from the
        // services.
        using var services = new ServedServices(
            new BackendServiceOptions
            {
                Clock = new ClockSourceTime(wall, WorldOptions.DefaultStartTime),
                ContentRoot = _folder.Combine("serve", "content"),
            },
            port: 0,
            seed: 1,
            patchSource: WorldOptions.BuildOutput);
        // Ticks are 100 ns each, so 25,000,000 of them step the services to 2500 ms.
        void Serve() => services.Step(wall.Ticks / TimeSpan.TicksPerMillisecond);
        string[] client = ["client", "--server", services.Address, "--data", _folder.Combine("client"), "--seed", "5"];
        // This run must end before the next starts, as both use one data folder and a folder in
        // use is refused.
        using (var install = HostProcess.Start(client))
        {
            var (installed, told) = install.WaitForExit(Serve);
            Assert.True(installed == 0, told);
        }

        // The player's settlement is refused outright: the result screen's error popup leads back to the lobby.
        services.Backend.Faults.FailNext(MatchModeTerms.TeamSettlementFunction, 1, ServiceErrorCodes.InvalidRequest);
        using var returning = HostProcess.Start([.. client, "--matches", "1", "--match-seconds", "10"]);

        var (exit, output) = returning.WaitForExit(Serve);

        Assert.True(exit == 1, output);
        Assert.Contains(returning.Errors, static line => line.StartsWith("client warning: Result: the match is not settled", StringComparison.Ordinal));
        // The reason for the exit comes last, after any warnings logged on the way.
        Assert.Equal(
            "failed: client match 1 was not settled: 알수없는 애러 발생 ERROR_CODE : " + ServiceErrorCodes.InvalidRequest + " Lobby로 돌아갑니다.",
            returning.Errors[^1]);
        Assert.Contains("settlement failed: ", output, StringComparison.Ordinal);
    }

    public void Dispose() => _folder.Dispose();
}
