using System.Globalization;
using System.Text.RegularExpressions;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Host.Tests.Commands;
using Pebblerush.Testing;
using Xunit.Abstractions;

namespace Pebblerush.Host.Tests.Remote;

/// <summary>
/// Two <c>client</c> processes at their result screen when the <c>serve</c> they play against is killed: each ends
/// within a minute, saying it lost its backend, and its box keeps the match it played.
/// </summary>
public sealed partial class ServeLostAtResultsTests(ITestOutputHelper log) : IDisposable
{
    /// <summary>Wall seconds from the kill within which each client has ended.</summary>
    private const double EndWithinSeconds = 60;

    private static readonly TimeSpan s_patience = TimeSpan.FromMinutes(3);

    private readonly TempFolder _folder = new();

    [Fact]
    public async Task ServeKilledWhileTwoClientsAreAtTheirResults_EachEndsWithinAMinuteNamingTheLostBackend_WithItsMatchInTheBox()
    {
        var served = await ServedProcess.StartAsync(_folder.Combine("serve"), seed: 9);
        try
        {
            // A first run ends at the tutorial; the second plays from the lobby home, and both meet in one match.
            string[] players = ["a", "b"];
            foreach (var first in players.Select((name, i) => Client(served, name, i + 1)).ToList())
            {
                using (first)
                {
                    Assert.Equal(0, first.WaitForExit().Exit);
                }
            }

            var clients = players.Select((name, i) => Client(served, name, i + 1, "--matches", "1", "--match-seconds", MatchModeTerms.PaidMatchMinSeconds.ToString(CultureInfo.InvariantCulture))).ToList();
            try
            {
                // The match's room closes once its players have left it for their result screens.
                var inRoom = false;
                await served.Seen(line => RoomsLine().Match(line) is { Success: true } rooms && (inRoom |= rooms.Groups[1].Value != "0") && rooms.Groups[1].Value == "0")
                    .WaitAsync(s_patience);
                served.Kill();
                var wall = new WallClock();
                var ended = await Task.WhenAll(clients.Select(client => client.Ended.ContinueWith(_ => wall.Ticks / (double)TimeSpan.TicksPerSecond, TaskScheduler.Default)))
                    .WaitAsync(TimeSpan.FromSeconds(EndWithinSeconds * 2));

                for (var i = 0; i < clients.Count; i++)
                {
                    var (exit, output) = clients[i].WaitForExit();
                    log.WriteLine(players[i] + " ended " + ended[i].ToString("0.0", CultureInfo.InvariantCulture) + " s after the kill: " + string.Join(" | ", clients[i].Errors.TakeLast(2)));
                    Assert.True(ended[i] <= EndWithinSeconds, "ended " + ended[i].ToString("0.0", CultureInfo.InvariantCulture) + " s after the kill: " + output);
                    Assert.Equal(1, exit);
                    Assert.Contains(clients[i].Errors, static line => line.StartsWith("failed:", StringComparison.Ordinal) && line.Contains("the backend is lost", StringComparison.Ordinal));
                    Assert.Contains("client match 1 ", output, StringComparison.Ordinal);
                }
            }
            finally
            {
                clients.ForEach(static client => client.Dispose());
            }
        }
        finally
        {
            served.Dispose();
        }
    }

    public void Dispose() => _folder.Dispose();

    private HostProcess Client(ServedProcess served, string name, int seed, params string[] more) =>
        HostProcess.Start(["client", "--server", served.Address, "--data", _folder.Combine(name), "--seed", seed.ToString(CultureInfo.InvariantCulture), .. more]);

    [GeneratedRegex(@"(\d+) rooms, ")]
    private static partial Regex RoomsLine();
}
