using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Pebblerush.BackendService.Service;
using Pebblerush.Engine;
using Pebblerush.Host.Commands;
using Pebblerush.Host.Driving;
using Pebblerush.Host.World;
using Pebblerush.Testing;

namespace Pebblerush.Host.Tests.Commands;

/// <summary>What the program answers to a command line it cannot run: the exit code and the one message that says why.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Theory]
    [InlineData("unknown option", "play --client 3", ExitCodes.Usage, "Unknown option 'client'")]
    [InlineData("unknown argument", "play extra", ExitCodes.Usage, "Unknown command 'extra'")]
    [InlineData("unknown option of serve", "serve --bogus 1", ExitCodes.Usage, "Unknown option 'bogus'")]
    [InlineData("option of another command", "client --clients 2", ExitCodes.Usage, "Unknown option 'clients'")]
    [InlineData("mode that is no game mode", "play --mode Nonsense", ExitCodes.Usage, "--mode must be one of TeamBattle, TeamBattle_Football, GoldBattle")]
    [InlineData("bench of one client", "bench --clients 1", ExitCodes.Usage, "--clients must be 2 to 6")]
    [InlineData("data naming a file", "play --data {file}", ExitCodes.Usage, "--data names the file '{file}'; it must be a folder")]
    [InlineData("server that is no address", "client --server nowhere", ExitCodes.Usage, "--server must be HOST:PORT")]
    [InlineData("client mode that is no game mode", "client --mode Nonsense", ExitCodes.Usage, "--mode must be one of TeamBattle, TeamBattle_Football, GoldBattle")]
    [InlineData("client matches out of range", "client --matches 21", ExitCodes.Usage, "--matches must be 0 to 20")]
    [InlineData("client match of no length", "client --match-seconds 0", ExitCodes.Usage, "--match-seconds must be 1 to 3600")]
    [InlineData("read-only data folder", "play --data /sys/pebblerush-tests", ExitCodes.Failure, "the data folder '/sys/pebblerush-tests' cannot be used (Access to the path")]
    [InlineData("locked data folder", "play --data {locked}", ExitCodes.Failure, "the data folder '{locked}' is in use by another run (its database is locked): stop that run, or give this one another --data")]
    [InlineData("port in use", "serve --data {data} --port {busy}", ExitCodes.Failure, "Error: port {busy} is in use (another serve?): stop it, or give another --port")]
    [InlineData("backend's port in use", "serve --data {data} --port {listening}", ExitCodes.Failure, "Error: port {listening} is in use (another serve?): stop it, or give another --port")]
    [InlineData("no server at the address", "client --server 127.0.0.1:{closed} --data {data} --seconds 1", ExitCodes.Failure, "warning: cannot reach the backend at http://127.0.0.1:{closed}/backend/")]
    public void CommandLineThatCannotRun_ExitsWithItsCodeAndSaysWhy(string label, string line, int exit, string message)
    {
        var file = _folder.Combine("a-file.txt");
        File.WriteAllText(file, "not a folder");
        var data = _folder.Combine("data");
        var locked = _folder.Combine("locked");
        using var busy = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        busy.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        using var listening = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listening.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listening.Listen();
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var closedPort = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        string Fill(string text) => text
            .Replace("{file}", file, StringComparison.Ordinal)
            .Replace("{data}", data, StringComparison.Ordinal)
            .Replace("{locked}", locked, StringComparison.Ordinal)
            .Replace("{busy}", ((IPEndPoint)busy.LocalEndPoint!).Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{listening}", ((IPEndPoint)listening.LocalEndPoint!).Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{closed}", closedPort.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

        // Another run's service holds the locked folder's database for the whole row.
        Directory.CreateDirectory(locked);
        using var other = line.Contains("{locked}", StringComparison.Ordinal)
            ? new BackendServer(new BackendServiceOptions
            {
                Clock = new ClockSourceTime(new VirtualClock(), WorldOptions.DefaultStartTime),
                DatabasePath = Path.Combine(locked, "backend.db"),
            })
            : null;

        var (code, output) = PlayOutput.Run(Fill(line).Split(' '));

        Assert.True(exit == code, label + ": exit " + code + Environment.NewLine + output);
        Assert.Contains(Fill(message), Unwrapped(output), StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        if (exit == ExitCodes.Usage)
        {
            Assert.Contains("USAGE:", output, StringComparison.Ordinal);
            Assert.False(Directory.Exists(data), label + ": ran anyway");
        }
    }

    [Fact]
    public void Summary_FitsEightyColumnsWithoutCuttingIds()
    {
        var writer = new StringWriter();
        var console = PlayOutput.Capture(writer, 80);
        var nickname = new string('N', Nicknames.MaxLength);
        var statuses = Enumerable.Range(1, 3).Select(i => new ClientStatus(
            "client" + i, new string('d', 32), "Tutorial", "46D086824097E4A" + i, "Disconnected", null, 0, 123_456, 12, 3, string.Empty)
        {
            NickName = nickname,
            RootPath = "Main -> Login -> Tutorial",
            OverlayPath = "LoginCheck, ResourceCheck, PatchCheck, PatchDownLoad, Loading, NickName, GoTinderwickWorld",
            LastWarning = "BackendClient: the service answered 503 for GetCombinedInfo, retrying in 4 s",
        }).ToList();

        Summary.Show(console, "Pebblerush play", [("data", "/tmp/data")], new RunResult(statuses, 12.5, null));

        var lines = writer.ToString().Split('\n');
        Assert.All(lines, row => Assert.True(row.TrimEnd('\r').Length <= 80, "wider than 80: " + row));
        foreach (var status in statuses)
        {
            Assert.Contains(lines, row => row.Contains(" " + status.PlayerId + " ", StringComparison.Ordinal));
        }

        Assert.Contains(lines, row => row.Contains(" " + nickname + " ", StringComparison.Ordinal));
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>The output with the terminal's line breaks (and a panel's borders) taken out, so a long message reads whole.</summary>
    private static string Unwrapped(string output) =>
        string.Join(' ', output.Split('\n').Select(static row => row.Trim().Trim('│').Trim()));
}
