/*
 * Runs the program's commands with real command lines and checks exit codes, messages, and what is
 * left on disk. Most tests prepare a data folder in _folder, run the command through PlayOutput,
 * then read its output and look at the files again, often by comparing two Snapshots. DamagedPages
 * supplies a database that opens but fails its check. Other tests leave the command line out and
 * check the text a run shows: the summary, the board, what each player is doing, and the progress
 * lines.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Pebblerush.BackendService.Service;
using Pebblerush.Engine;
using Pebblerush.Host.Commands;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;
using Pebblerush.Testing;

namespace Pebblerush.Host.Tests.Commands;

/// <summary>What the program answers to a command line it cannot run: the exit code and the one message that says why.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test and every row, so each gets a folder of its own,
    /// which Dispose removes.
    /// </summary>
    private readonly TempFolder _folder = new();

    /// <summary>
    /// The label only names the row in failures. The line is split at spaces after its {names} are
    /// filled in, and the message, filled the same way, need only be part of the output. Two rows
    /// show more than they name: a number too big for an integer is still answered with the allowed
    /// range, and "--fresh true" accepts its value, so the complaint is about --clients.
    /// </summary>
    [Theory]
    [InlineData("unknown option", "play --client 3", ExitCodes.Usage, "Error: Unknown option 'client'.")]
    [InlineData("unknown argument", "play extra", ExitCodes.Usage, "Error: play takes no argument 'extra', only options")]
    [InlineData("unknown command", "bogus", ExitCodes.Usage, "Error: there is no command 'bogus': the commands are play, serve, client and bench")]
    [InlineData("missing value", "play --clients", ExitCodes.Usage, "Error: --clients needs a whole number")]
    [InlineData("missing value before an option", "play --data --fresh", ExitCodes.Usage, "Error: --data needs a value")]
    [InlineData("integer out of range", "play --clients 99999999999999", ExitCodes.Usage, "Error: --clients must be 1 to 6")]
    [InlineData("integer of no range out of range", "client --seed -99999999999999", ExitCodes.Usage, "Error: --seed must be a whole number from -2147483648 to 2147483647")]
    [InlineData("flag with a value", "play --fresh=3", ExitCodes.Usage, "Error: Flags cannot be assigned a value.")]
    [InlineData("flag with its value", "play --fresh true --clients 0", ExitCodes.Usage, "Error: --clients must be 1 to 6")]
    [InlineData("unknown option of serve", "serve --bogus 1", ExitCodes.Usage, "Unknown option 'bogus'")]
    [InlineData("option of another command", "client --clients 2", ExitCodes.Usage, "Unknown option 'clients'")]
    [InlineData("mode that is no game mode", "play --mode Nonsense", ExitCodes.Usage, "--mode must be one of TeamBattle, TeamBattle_Football, GoldBattle")]
    [InlineData("bench of one client", "bench --clients 1", ExitCodes.Usage, "--clients must be 2 to 6")]
    [InlineData("data naming a file", "play --data {file}", ExitCodes.Failure, "Error: the data folder '{file}' is a file: give a folder as --data")]
    [InlineData("client data naming a file", "client --data {file}", ExitCodes.Failure, "Error: the data folder '{file}' is a file: give a folder as --data")]
    [InlineData("seed that is no number", "play --seed abc", ExitCodes.Usage, "Error: --seed must be a whole number")]
    [InlineData("seed of a fraction", "client --seed=1.5", ExitCodes.Usage, "Error: --seed must be a whole number")]
    [InlineData("time that is no number", "play --seconds soon", ExitCodes.Usage, "Error: --seconds must be a number")]
    [InlineData("port that is no number", "serve --port http", ExitCodes.Usage, "Error: --port must be a whole number")]
    [InlineData("fresh on a folder in use", "play --fresh --data {locked}", ExitCodes.Failure, "the data folder '{locked}' is in use by another run (its database is locked): stop that run, or give this one another --data")]
    [InlineData("damaged database", "play --data {damaged}", ExitCodes.Failure, "Error: the database '{damaged}/backend.db' is damaged (")]
    [InlineData("database with damaged pages", "play --data {pages}", ExitCodes.Failure, "Error: the database '{pages}/backend.db' is damaged (SQLite Error 11: 'database disk image is malformed (")]
    [InlineData("served database with damaged pages", "serve --data {pages} --port 0 --seconds 0.1", ExitCodes.Failure, "Error: the database '{pages}/backend.db' is damaged (")]
    [InlineData("empty database of returning players", "play --data {empty}", ExitCodes.Failure, "Error: the database '{empty}/backend.db' is empty while the data folder holds returning players (client1): put the database back, give --fresh to start them as new installs, or give another --data")]
    [InlineData("missing database of returning players", "serve --data {missing} --port 0 --seconds 0.1", ExitCodes.Failure, "Error: the database '{missing}/backend.db' is missing while the data folder holds returning players (client1): put the database back, give --fresh")]
    [InlineData("empty database of a served folder", "serve --data {servedEmpty} --port 0 --seconds 0.1", ExitCodes.Failure, "Error: the database '{servedEmpty}/backend.db' is empty while the data folder has been served from (its players' accounts were in it): put the database back, give --fresh to start over with new accounts, or give another --data")]
    [InlineData("missing database of a served folder", "serve --data {servedMissing} --port 0 --seconds 0.1", ExitCodes.Failure, "Error: the database '{servedMissing}/backend.db' is missing while the data folder has been served from")]
    [InlineData("play on a served folder whose database is missing", "play --data {servedMissing}", ExitCodes.Failure, "Error: the database '{servedMissing}/backend.db' is missing while the data folder has been served from")]
    [InlineData("negative time", "serve --data {data} --seconds -1", ExitCodes.Usage, "Error: --seconds must be 0 (no limit) or a finite number more than 0")]
    [InlineData("endless time", "serve --data {data} --seconds Infinity", ExitCodes.Usage, "Error: --seconds must be 0 (no limit) or a finite number more than 0")]
    [InlineData("negative time of play", "play --data {data} --seconds -3", ExitCodes.Usage, "Error: --seconds must be a finite number more than 0")]
    [InlineData("endless time of play", "play --data {data} --seconds Infinity", ExitCodes.Usage, "Error: --seconds must be a finite number more than 0")]
    [InlineData("time of no number", "client --data {data} --seconds NaN", ExitCodes.Usage, "Error: --seconds must be a finite number more than 0")]
    [InlineData("negative time of a client", "client --data {data} --seconds -1", ExitCodes.Usage, "Error: --seconds must be a finite number more than 0")]
    [InlineData("walk of new installs", "play --fresh --walk lobby --data {data}", ExitCodes.Usage, "Error: --walk lobby walks returning players, and --fresh starts new installs, which go to the tutorial: play a --fresh run first, then the walk")]
    [InlineData("client stuck before its matches", "client --server 127.0.0.1:{closed} --data {data} --seconds 1 --matches 1", ExitCodes.Failure, "before every client had entered Lobby and played its matches (client at wait for ")]
    [InlineData("server that is no address", "client --server nowhere", ExitCodes.Usage, "--server must be HOST:PORT")]
    [InlineData("client mode that is no game mode", "client --mode Nonsense", ExitCodes.Usage, "--mode must be one of TeamBattle, TeamBattle_Football, GoldBattle")]
    [InlineData("client matches out of range", "client --matches 21", ExitCodes.Usage, "--matches must be 0 to 20")]
    [InlineData("client match of no length", "client --match-seconds 0", ExitCodes.Usage, "--match-seconds must be 1 to 3600")]
    [InlineData("match longer than the room server keeps", "play --match-seconds 3601", ExitCodes.Usage, "--match-seconds must be 1 to 3600")]
    [InlineData("bench match longer than the room server keeps", "bench --match-seconds 3601", ExitCodes.Usage, "--match-seconds must be 30 to 3600")]
    [InlineData("read-only data folder", "play --data /sys/pebblerush-tests", ExitCodes.Failure, "the data folder '/sys/pebblerush-tests' cannot be used (Access to the path")]
    [InlineData("locked data folder", "play --data {locked}", ExitCodes.Failure, "the data folder '{locked}' is in use by another run (its database is locked): stop that run, or give this one another --data")]
    [InlineData("port in use", "serve --data {data} --port {busy}", ExitCodes.Failure, "Error: port {busy} is in use (another serve?): stop it, or give another --port")]
    [InlineData("backend's port in use", "serve --data {data} --port {listening}", ExitCodes.Failure, "Error: port {listening} is in use (another serve?): stop it, or give another --port")]
    // The warning needs the client's first call to fail within its time limit, however slowly a loaded machine starts it.
    [InlineData("no server at the address", "client --server 127.0.0.1:{closed} --data {data} --seconds 15", ExitCodes.Failure, "warning: cannot reach the backend at http://127.0.0.1:{closed}/backend/")]
    public void CommandLineThatCannotRun_ExitsWithItsCodeAndSaysWhy(string label, string line, int exit, string message)
    {
        var file = _folder.Combine("a-file.txt");
        File.WriteAllText(file, "not a folder");
        // Named but not created: if it exists after a usage error, the command ran in spite of it.
        var data = _folder.Combine("data");
        var locked = _folder.Combine("locked");
        var damaged = _folder.Combine("damaged");
        Directory.CreateDirectory(damaged);
        // Two pages' worth of text without a SQLite header, so this file is damaged from its first
        // byte, unlike the one in pages.
        File.WriteAllText(Path.Combine(damaged, "backend.db"), new string('x', 8192));
        var pages = _folder.Combine("pages");
        Directory.CreateDirectory(pages);
        File.WriteAllBytes(Path.Combine(pages, "backend.db"), DamagedPages.Value);

        // Returning players whose database was lost: emptied, or removed.
        var empty = _folder.Combine("empty");
        var missing = _folder.Combine("missing");
        foreach (var folder in new[] { empty, missing })
        {
            // A client folder holding a device id is what makes a returning player; its name,
            // client1, is the one the expected message quotes.
            Directory.CreateDirectory(Path.Combine(folder, "clients", "client1"));
            File.WriteAllText(Path.Combine(folder, "clients", "client1", ClientSandbox.DeviceIdFileName), new string('d', 32));
        }

        // An empty file is no database either. The other folder gets no file at all, and the
        // messages tell the two cases apart as "empty" and "missing".
        File.WriteAllBytes(Path.Combine(empty, "backend.db"), []);

        // Folders a serve has served from (their players' folders are elsewhere), whose database was lost likewise.
        var servedEmpty = _folder.Combine("served-empty");
        var servedMissing = _folder.Combine("served-missing");
        foreach (var folder in new[] { servedEmpty, servedMissing })
        {
            Directory.CreateDirectory(Path.Combine(folder, "content"));
            File.WriteAllText(Path.Combine(folder, "content", "patch.txt"), "published");
            File.WriteAllBytes(Path.Combine(folder, DataFolder.InUseFileName), []);
            // The mark alone is enough to have a folder treated as served, as
            // RefusalOnARedirectedStderr_IsOneLine shows; the content gives the snapshots more to
            // guard.
            File.WriteAllBytes(Path.Combine(folder, DataFolder.ServedMarkFileName), []);
        }

        File.WriteAllBytes(Path.Combine(servedEmpty, "backend.db"), []);
        // Taken before the command runs, to be compared with the same folders afterwards.
        var served = (Snapshot(servedEmpty), Snapshot(servedMissing));
        // Binding to port 0 lets the system pick a free port, which Fill then reads back. This one
        // is held over UDP and the next over TCP, because serve needs its number free for both.
        using var busy = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        busy.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        using var listening = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listening.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listening.Listen();
        // Supplies the number for addresses at which no server answers.
        using var closed = new ReservedPort();
        // Used on the command line and on the expected message alike, so a row can name paths and
        // ports that exist only once the test runs.
        string Fill(string text) => text
            .Replace("{file}", file, StringComparison.Ordinal)
            .Replace("{data}", data, StringComparison.Ordinal)
            .Replace("{locked}", locked, StringComparison.Ordinal)
            .Replace("{damaged}", damaged, StringComparison.Ordinal)
            .Replace("{pages}", pages, StringComparison.Ordinal)
            .Replace("{empty}", empty, StringComparison.Ordinal)
            .Replace("{missing}", missing, StringComparison.Ordinal)
            .Replace("{servedEmpty}", servedEmpty, StringComparison.Ordinal)
            .Replace("{servedMissing}", servedMissing, StringComparison.Ordinal)
            .Replace("{busy}", ((IPEndPoint)busy.LocalEndPoint!).Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{listening}", ((IPEndPoint)listening.LocalEndPoint!).Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{closed}", closed.Number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

        // Another run's service holds the locked folder's database for the whole row.
        Directory.CreateDirectory(locked);
        // Opened only for rows that name the locked folder, and held until the method ends, so the
        // lock is still there while the files are checked. The folder has to exist first, since
        // the database is created in it.
        using var other = line.Contains("{locked}", StringComparison.Ordinal)
            ? new BackendServer(new BackendServiceOptions
            {
                Clock = new ClockSourceTime(new VirtualClock(), WorldOptions.DefaultStartTime),
                DatabasePath = Path.Combine(locked, "backend.db"),
            })
            : null;

        // The line is filled before it is split, so a path put in must not contain a space.
        var (code, output) = PlayOutput.Run(Fill(line).Split(' '));

        // Compared by hand, so that a failure shows the row's label and the whole output instead
        // of two numbers.
        Assert.True(exit == code, label + ": exit " + code + Environment.NewLine + output);
        // Unwrapped joins the lines again, because a long message may be broken at the console's
        // width or inside a panel.
        Assert.Contains(Fill(message), Unwrapped(output), StringComparison.Ordinal);
        // .NET starts the lines of a stack trace this way: a refusal must read as a message, not
        // as a crash.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        if (exit == ExitCodes.Usage)
        {
            // One sentence on the first line, then the usage.
            Assert.StartsWith("Error: ", output, StringComparison.Ordinal);
            // Searched in the raw first line, not the unwrapped text, so a usage error that was
            // broken over two lines fails here.
            Assert.Contains(Fill(message), output.Split('\n')[0], StringComparison.Ordinal);
            Assert.Contains("USAGE:", output, StringComparison.Ordinal);
            // A usage error has to be found before the data folder is touched.
            Assert.False(Directory.Exists(data), label + ": ran anyway");
        }

        // A folder that another run uses, or whose database is damaged or lost, keeps everything it had, byte for byte.
        Assert.Equal(new string('x', 8192), File.ReadAllText(Path.Combine(damaged, "backend.db")));
        Assert.True(DamagedPages.Value.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(pages, "backend.db"))), label + ": wrote to the damaged database");
        Assert.Empty(File.ReadAllBytes(Path.Combine(empty, "backend.db")));
        // Creating a new database here would cut returning players off from their accounts without
        // a word, so the file must stay absent.
        Assert.False(File.Exists(Path.Combine(missing, "backend.db")), label + ": made a database for returning players");
        // Matters most for the row with --fresh, which would otherwise delete a database that
        // another run has open.
        Assert.True(other is null || File.Exists(Path.Combine(locked, "backend.db")), label + ": removed the database in use");
        Assert.True(served == (Snapshot(servedEmpty), Snapshot(servedMissing)), label + ": changed a served folder");
    }

    /// <summary>
    /// An option shared by several commands needs a text for each: "says" must be in its row and
    /// "never" must not, where an empty "never" means nothing is ruled out.
    /// </summary>
    [Theory]
    [InlineData("play", "--data", "backend database", "")]
    [InlineData("serve", "--data", "backend database", "clients")]
    [InlineData("serve", "--seed", "service's ids", "device id")]
    [InlineData("client", "--data", "this client's persistent folder", "backend database")]
    [InlineData("client", "--fresh", "only this client's folder", "database")]
    [InlineData("client", "--seed", "device id", "service's ids")]
    public void HelpOfASharedOption_SaysWhatItDoesForThatCommand(string command, string option, string says, string never)
    {
        var (exit, output) = PlayOutput.Run([command, "--help"]);

        Assert.Equal(ExitCodes.Success, exit);
        // The space after the name keeps a longer option that starts alike from matching, and
        // Single fails if the option is listed twice or not at all.
        var row = output.Split('\n').Single(row => row.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
        Assert.Contains(says, row, StringComparison.Ordinal);
        Assert.True(never.Length == 0 || !row.Contains(never, StringComparison.Ordinal), row);
    }

    [Fact]
    public void ErrorsAndTheUsage_GoToStderr_TheSummaryToStdout()
    {
        // RunApart keeps the two streams separate, where Run gives them as one text.
        var (exit, output, errors) = PlayOutput.RunApart(["play", "--seed", "abc"]);

        Assert.Equal(ExitCodes.Usage, exit);
        Assert.Equal(string.Empty, output);
        Assert.StartsWith("Error: --seed must be a whole number", errors, StringComparison.Ordinal);
        Assert.Contains("USAGE:", errors, StringComparison.Ordinal);

        (exit, output, errors) = PlayOutput.RunApart(["play", "--data", _folder.Combine("data"), "--seconds", "0.1"]);

        // The failure is in the box and, once more, on stderr.
        Assert.Equal(ExitCodes.Failure, exit);
        Assert.StartsWith("failed: time limit of 0.1 s reached", errors, StringComparison.Ordinal);
        // The failure takes one line and nothing else goes to stderr, so a script that reads only
        // that stream gets the reason alone.
        Assert.Single(errors.TrimEnd().Split('\n'));
        Assert.Contains("time limit of 0.1 s reached", output, StringComparison.Ordinal);
        // The pattern allows any number of spaces after "build", as the table pads its columns.
        Assert.Matches("build +" + HostBuild.Configuration + ", clients as release builds", output);
    }

    [Fact]
    public void Summary_FitsEightyColumnsWithoutCuttingIds()
    {
        var writer = new StringWriter();
        var console = PlayOutput.Capture(writer, 80);
        // The longest nickname allowed, next to ids of 32 and 16 characters and a long overlay
        // path, puts the most strain on the width.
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
        // The carriage return is taken off first, since the line ends differ between systems and
        // it takes up no column.
        Assert.All(lines, row => Assert.True(row.TrimEnd('\r').Length <= 80, "wider than 80: " + row));
        foreach (var status in statuses)
        {
            // The spaces on both sides show that the id stands whole in its cell: a cut or wrapped
            // one would not match.
            Assert.Contains(lines, row => row.Contains(" " + status.PlayerId + " ", StringComparison.Ordinal));
        }

        Assert.Contains(lines, row => row.Contains(" " + nickname + " ", StringComparison.Ordinal));
    }

    [Fact]
    public void BoardOfSixClients_FitsEightyColumnsAndTwentyFourRows()
    {
        var writer = new StringWriter();
        var console = PlayOutput.Capture(writer, 80);
        // Six is the most that --clients allows. Even numbers are in matchmaking and odd ones in a
        // match, so both kinds of text have to fit together.
        var statuses = Enumerable.Range(1, 6).Select(i => new ClientStatus(
            "client" + i, new string('d', 32), "map", "46D086824097E4A" + i, "Joined", "room", 3, 123_456, 12, 3, i % 2 == 0 ? "matchmaking 3/6" : "in match 12:34")
        {
            Team = "blue",
            Score = "red 12 blue 10",
            Hp = "100",
            KillsDeaths = "12/10",
        }).ToList();

        console.Write(RunLoop.Board(statuses, "world time 1234.56 s"));

        var lines = writer.ToString().TrimEnd().Split('\n');
        Assert.All(lines, row => Assert.True(row.TrimEnd('\r').Length <= 80, "wider than 80: " + row));
        // At least one row for each client, and no more than a terminal of 24 rows can show.
        Assert.InRange(lines.Length, 6, 24);
        // Both texts must be found in the same row, so a client's state and score were not wrapped
        // apart.
        Assert.Contains(lines, static row => row.Contains("matchmaking 3/6", StringComparison.Ordinal) && row.Contains("red 12 blue 10", StringComparison.Ordinal));
        Assert.Contains(lines, static row => row.Contains("in match 12:34", StringComparison.Ordinal) && row.Contains("12/10", StringComparison.Ordinal));
    }

    /// <summary>
    /// The columns follow the parameters of Doing_SaysWhatThePlayerDoesNow, expected text first.
    /// One root can mean several things: Lobby is "lobby" while disconnected, "matchmaking" while
    /// connecting, and "matchmaking 3/6" once 3 of 6 seats in a room are taken. InGame is loading
    /// until inMatch is set, and Result is settling until a winner is known. Clocks are in seconds:
    /// 83 reads as 1:23.
    /// </summary>
    public static TheoryData<string, string?, string, string?, int, int, bool, string, int, string> DoingRows() => new()
    {
        { "starting up", null, "Disconnected", null, 0, 0, false, "", 0, "" },
        { "tutorial", "Tutorial", "Disconnected", null, 0, 0, false, "", 0, "" },
        { "training 0:42", "InGame", "Joined", "r", 1, 1, true, "Tutorial", 42, "" },
        { "lobby", "Lobby", "Disconnected", null, 0, 0, false, "", 0, "" },
        { "matchmaking", "Lobby", "ConnectingToMaster", null, 0, 0, false, "", 0, "" },
        { "matchmaking 3/6", "Lobby", "Joined", "r", 3, 6, false, "", 0, "" },
        { "loading the match", "InGame", "Joined", "r", 6, 6, false, "", 0, "" },
        { "in match 1:23", "InGame", "Joined", "r", 6, 6, true, "TeamBattle", 83, "" },
        { "settling", "Result", "Disconnected", null, 0, 0, false, "", 0, "" },
        { "result", "Result", "Disconnected", null, 0, 0, false, "", 0, "Blue" },
    };

    [Theory]
    [MemberData(nameof(DoingRows))]
    public void Doing_SaysWhatThePlayerDoesNow(string expected, string? root, string realtime, string? room, int players, int seats, bool inMatch, string mode, int clock, string winner)
    {
        // Only the root, the realtime state, the room, the players and the seats come from the
        // row; the rest is filler that must not change the answer.
        var facts = new ClientFacts("scene", root, 10, 1, false, true, "P", realtime, room, players, 1, "N", "ctx", seats);
        var match = MatchFacts.None with { InMatch = inMatch, Mode = mode, Clock = clock, Winner = winner };

        Assert.Equal(expected, ClientStatus.DoingOf(root, facts, match));
    }

    [Fact]
    public void ProgressLines_SayEachStepOnce_AndNeitherTheEndedMatchsSceneNorTheClosingResultAsOne()
    {
        // One object for all the looks: it compares each with what came before, so their order is
        // part of the test.
        var lines = new ProgressLines();
        var said = new List<string>();
        var idle = MatchFacts.None;
        var playing = idle with { InMatch = true, Mode = "TeamBattle", Map = "Map_2", Team = "red", Score = "red 1 blue 0" };
        // Plays one poll of a client; giving a room also makes its realtime state "Joined".
        void Look(double seconds, string? root, MatchFacts match, bool signedIn = true, string? room = null) => said.AddRange(lines.Look(
            "client1", seconds, root, new ClientFacts("scene", root, 10, 1, false, signedIn, "P1", room is null ? "Disconnected" : "Joined", room, 1, 1, "N", "ctx", 6), match));

        // Twelve looks give ten lines. At 6 s only the clock and the score change, which is no
        // step. At 7 s the match is over while the scene is still InGame: that is the end, not a
        // new loading, and its score, "red 2 blue 0", is the one kept from 6 s, as the idle facts
        // carry none. At 10 s the winner is gone again because the result closes, which must not
        // read as settling a second time.
        Look(0, null, idle, signedIn: false);
        Look(1, null, idle);
        Look(2, "Lobby", idle);
        Look(3, "Lobby", idle, room: "r");
        Look(4, "InGame", idle, room: "r");
        Look(5, "InGame", playing, room: "r");
        Look(6, "InGame", playing with { Clock = 1, Score = "red 2 blue 0" }, room: "r");
        Look(7, "InGame", idle, room: "r");
        Look(8, "Result", idle);
        Look(9, "Result", idle with { Winner = "Red" });
        Look(10, "Result", idle);
        Look(11, "Lobby", idle);

        Assert.Equal(
            [
                "client1 at 0.0 s: starting up",
                "client1 at 1.0 s: signed in as player P1",
                "client1 at 2.0 s: in the lobby",
                "client1 at 3.0 s: matchmaking",
                "client1 at 4.0 s: loading the match",
                "client1 at 5.0 s: match started, TeamBattle on Map_2, team red",
                "client1 at 7.0 s: match ended, red 2 blue 0",
                "client1 at 8.0 s: settling, the result screen waits for the backend",
                "client1 at 9.0 s: settled, the result screen shows the backend's values",
                "client1 at 11.0 s: in the lobby",
            ],
            said);
    }

    /// <summary>
    /// A folder that was never made meets a port taken over UDP, and a used one meets a port taken
    /// over TCP, so both kinds of folder and both protocols are covered.
    /// </summary>
    [Theory]
    [InlineData(false, SocketType.Dgram)]
    [InlineData(true, SocketType.Stream)]
    public void ServeOnAPortInUse_LeavesItsFolderAsItWas(bool played, SocketType taken)
    {
        var data = _folder.Combine("data");
        if (played)
        {
            // The run is meant to hit its limit of 0.5 s: the failure is expected and serves only
            // to leave a folder with real content.
            var (ran, told) = PlayOutput.Run(["play", "--fresh", "--data", data, "--seconds", "0.5"]);
            Assert.True(ran == ExitCodes.Failure && told.Contains("time limit", StringComparison.Ordinal), told);
        }

        // Empty if there is no folder, so in the row without a run the refused serve must not
        // leave a single file behind.
        var before = Snapshot(data);
        using var holder = new Socket(AddressFamily.InterNetwork, taken, taken == SocketType.Dgram ? ProtocolType.Udp : ProtocolType.Tcp);
        holder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        if (taken == SocketType.Stream)
        {
            // A TCP port is held by listening on it; UDP has no such step, and the bind is enough.
            holder.Listen();
        }

        var port = ((IPEndPoint)holder.LocalEndPoint!).Port.ToString(CultureInfo.InvariantCulture);

        // --fresh too: a serve that cannot start removes nothing.
        var (exit, output) = PlayOutput.Run(["serve", "--data", data, "--port", port, "--fresh", "--seconds", "1"]);

        Assert.True(exit == ExitCodes.Failure, output);
        Assert.Contains("port " + port + " is in use", output, StringComparison.Ordinal);
        // Compares paths and hashes of contents, not times: a file added, removed or changed by a
        // single byte shows up.
        Assert.Equal(before, Snapshot(data));
    }

    [Fact]
    public void RefusalOnARedirectedStderr_IsOneLine()
    {
        var served = _folder.Combine("served");
        Directory.CreateDirectory(served);
        // The mark with no database beside it is all that the refusal needs.
        File.WriteAllBytes(Path.Combine(served, DataFolder.ServedMarkFileName), []);
        // A process of its own, so that stderr is truly redirected, which a run inside this test
        // would not show.
        using var serve = HostProcess.Start("serve", "--data", served, "--port", "0", "--seconds", "1");

        var (exit, output) = serve.WaitForExit();

        Assert.True(exit == ExitCodes.Failure, output);
        // Start and end are looked for in the same line: a message wrapped at a console's width
        // would have them in different ones.
        Assert.Contains(serve.Errors, static line => line.StartsWith("Error: the database '", StringComparison.Ordinal) && line.EndsWith(" or give another --data", StringComparison.Ordinal));
    }

    [Fact]
    public void ServedFolderThatLostItsDatabase_IsRefused_UntilFresh()
    {
        var data = _folder.Combine("data");
        string[] serve = ["serve", "--data", data, "--port", "0", "--seconds", "0.1"];
        // Run twice before anything is removed: the first makes the folder, the second shows that
        // a served folder with its database in place is accepted.
        var (exit, output) = PlayOutput.Run(serve);
        Assert.True(exit == ExitCodes.Success, output);
        (exit, output) = PlayOutput.Run(serve);
        Assert.True(exit == ExitCodes.Success, output);

        File.Delete(Path.Combine(data, "backend.db"));
        (exit, output) = PlayOutput.Run(serve);

        Assert.True(exit == ExitCodes.Failure, output);
        Assert.Contains("is missing while the data folder has been served from", output, StringComparison.Ordinal);
        // The refusal must not create the database, or the next run would find one and start
        // without the accounts.
        Assert.False(File.Exists(Path.Combine(data, "backend.db")));

        (exit, output) = PlayOutput.Run([.. serve, "--fresh"]);

        Assert.True(exit == ExitCodes.Success, output);
        // With --fresh the loss is accepted, and a new database with content is written.
        Assert.True(new FileInfo(Path.Combine(data, "backend.db")).Length > 0);
    }

    /// <summary>
    /// Guards the fixture itself: if the damage also stopped the file from opening, the rows using
    /// {pages} would no longer test the page check.
    /// </summary>
    [Fact]
    public void DamagedPagesFixture_FailsTheQuickCheck_AndOpensWithoutIt()
    {
        var path = _folder.Combine("backend.db");
        File.WriteAllBytes(path, DamagedPages.Value);

        // Read-only, so the check cannot alter the file, and without pooling, so closing the
        // connection lets go of it before the folder is deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        // SQLite answers "ok" for a sound database and otherwise describes what it found.
        Assert.NotEqual("ok", command.ExecuteScalar() as string);

        // The header is sound: only the check finds the damage.
        command.CommandText = "SELECT count(*) FROM sqlite_schema";
        Assert.True((long)command.ExecuteScalar()! > 0);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>Every file under the folder with its bytes (empty for no folder).</summary>
    private static string Snapshot(string folder) => !Directory.Exists(folder) ? string.Empty
        : string.Join('\n', Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(static file => file + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file)))));

    /// <summary>A backend's real database with bytes in the middle of the catalogue's first page overwritten: a sound header over a damaged page.</summary>
    private static readonly Lazy<byte[]> DamagedPages = new(static () =>
    {
        // Built on first use and then shared by every test of the class, so the array may be read
        // but must not be written to.
        using var folder = new TempFolder();
        var path = folder.Combine("backend.db");
        // Creating the server writes the database with its tables, and disposing it at once closes
        // the file, so the bytes read below are complete.
        new BackendServer(new BackendServiceOptions
        {
            Clock = new ClockSourceTime(new VirtualClock(), WorldOptions.DefaultStartTime),
            DatabasePath = path,
        }).Dispose();
        long root;
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The page is looked up by the table's name, since its number depends on the order in
            // which the backend creates its tables.
            command.CommandText = "SELECT rootpage FROM sqlite_schema WHERE name = 'catalog'";
            root = (long)command.ExecuteScalar()!;
        }

        // The middle of the page's cells: from where its header says they start to the page's end.
        var bytes = File.ReadAllBytes(path);
        // Has to equal the page size of the database, or the offsets below point into the wrong
        // page.
        const int page = 4096;
        // SQLite numbers its pages from 1, so a root of 3 starts at byte 8192.
        var start = (int)(root - 1) * page;
        // Bytes 5 and 6 of the page's header hold, high byte first, the offset at which its cells
        // start.
        var cells = (bytes[start + 5] << 8) | bytes[start + 6];
        // Overwrites 32 bytes around the middle of the cells and leaves the page's header alone.
        // If the cells start at 3000, the middle is (3000 + 4096) / 2 = 3548, and bytes 3532 to
        // 3563 of the page are filled. The cells must take up at least 32 bytes, or the span would
        // reach past them.
        bytes.AsSpan(start + ((cells + page) / 2) - 16, 32).Fill(0x5A);
        return bytes;
    });

    /// <summary>The output with the terminal's line breaks (and a panel's borders) taken out, so a long message reads whole.</summary>
    private static string Unwrapped(string output) =>
        string.Join(' ', output.Split('\n').Select(static row => row.Trim().Trim('│').Trim()));
}
