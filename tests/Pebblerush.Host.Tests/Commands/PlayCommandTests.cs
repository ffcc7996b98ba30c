/*
 * Runs the play command end to end against a temporary data folder and judges it by its exit code,
 * its printed summary and the files it leaves. Many tests make a first run that brings new
 * installs past the tutorial, then a second on the same folder, where returning players start in
 * the lobby; that order is what the later assertions rest on. Runs through PlayOutput happen
 * inside the test process, while those that must be paused or interrupted go through HostProcess
 * as a child. The lobby walks start from copies of one shared folder, so that six installs are
 * made once rather than per row.
 */
using System.Text.RegularExpressions;
using Pebblerush.BackendService.Service;
using Pebblerush.Engine;
using Pebblerush.Host.Commands;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;
using Pebblerush.Testing;

namespace Pebblerush.Host.Tests.Commands;

/// <summary>
/// PlayOutput swaps the static consoles for the length of a run, so two tests running at once would
/// write into each other's output.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class PlayCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a run never meets the data
    /// of another test.
    /// </summary>
    private readonly TempFolder _folder = new();

    [Fact]
    public void PlayWithThreeClients_RunsEachInItsOwnInstall()
    {
        // The exit code is left unchecked: this test is about the files the clients write.
        Program.Main(["play", "--clients", "3", "--data", _folder.Path, "--seconds", "0.5", "--seed", "4"]);

        Assert.True(File.Exists(_folder.Combine("backend.db")));
        // ReadAllText throws on a missing file, so this line also proves that client1, client2 and
        // client3 each wrote an id.
        var ids = Enumerable.Range(1, 3).Select(i => File.ReadAllText(_folder.Combine("clients", "client" + i, ClientSandbox.DeviceIdFileName))).ToList();
        Assert.Equal(3, ids.Distinct().Count());
    }

    [Fact]
    public void PlayAgain_KeepsTheInstallUnlessFresh()
    {
        Program.Main(["play", "--data", _folder.Path, "--seconds", "0.1", "--seed", "1"]);
        var idFile = _folder.Combine("clients", "client1", ClientSandbox.DeviceIdFileName);
        // The runs share seed 1, so an install made anew could draw the same id again. A marker of
        // 32 letters tells a kept file from a remade one.
        File.WriteAllText(idFile, new string('e', 32));
        var unrelated = _folder.Combine("notes.txt");
        File.WriteAllText(unrelated, "mine");

        Program.Main(["play", "--data", _folder.Path, "--seconds", "0.1", "--seed", "1"]);
        // Read before the --fresh run, which replaces the file.
        var kept = File.ReadAllText(idFile);
        Program.Main(["play", "--data", _folder.Path, "--seconds", "0.1", "--seed", "1", "--fresh"]);

        Assert.Equal(new string('e', 32), kept);
        Assert.NotEqual(kept, File.ReadAllText(idFile));
        // --fresh must clear the installs without emptying the folder: a file the game did not
        // make stays.
        Assert.True(File.Exists(unrelated));
    }

    [Fact]
    public void PlayFresh_GoesToTheTutorial_ThenAgain_StraightToTheLobby()
    {
        var (exit, output) = PlayOutput.Run(["play", "--fresh", "--data", _folder.Path, "--nickname", "Pebble"]);

        // The captured output is passed as the assertion's message, so a failed run explains
        // itself in the test report.
        Assert.True(exit == 0, output);
        Assert.Contains("client1 scene roots Main -> Login -> Tutorial bundles none -> 0.0.2 (seeded, patched) reached root Tutorial", output, StringComparison.Ordinal);
        Assert.Contains(" Pebble ", output, StringComparison.Ordinal);
        Assert.Contains("overlay LoginCheck, ResourceCheck, PatchCheck, PatchDownLoad, Loading, NickName", output, StringComparison.Ordinal);

        (exit, output) = PlayOutput.Run(["play", "--data", _folder.Path]);

        Assert.True(exit == 0, output);
        Assert.Contains("client1 scene roots Main -> Login -> Lobby bundles 0.0.2 reached root Lobby", output, StringComparison.Ordinal);
        Assert.Contains(" Pebble ", output, StringComparison.Ordinal);
        // The bundles and the name were stored by the first run, so neither the seeding panel nor
        // the nickname panel may show up again.
        Assert.DoesNotContain(SceneFlowWatch.SeedingPanel, output, StringComparison.Ordinal);
        Assert.DoesNotContain(NicknameAnswer.PanelName, output, StringComparison.Ordinal);
    }

    [Fact]
    public void PlayFreshWithAMatch_PlaysTheTutorialThenTheMatchFromTheLobbyAndComesBack()
    {
        var (exit, output) = PlayOutput.Run(["play", "--fresh", "--data", _folder.Path, "--matches", "1", "--match-seconds", "15"]);

        Assert.True(exit == 0, output);
        // InGame appears twice: first straight after the tutorial, going back to the lobby without
        // a Result scene, then for the requested match, which ends through Result.
        Assert.Contains("client1 scene roots Main -> Login -> Tutorial -> InGame -> Lobby -> InGame -> Result -> Lobby ", output, StringComparison.Ordinal);
        Assert.Matches(@"client1 match 1 +TeamBattle on Map_\d: team (red|blue) (won|lost|drew), ", output);
    }

    [Fact]
    public void SixNewInstalls_FinishTheirTutorials_ThenMeetInOneMatch()
    {
        var (exit, output) = PlayOutput.Run(["play", "--fresh", "--clients", "6", "--data", _folder.Path, "--matches", "1", "--match-seconds", "20"]);

        Assert.True(exit == 0, output);
        // The groups take out the client number, mode with map, team, result and score, so the
        // lines can be compared with each other instead of with fixed values.
        var lines = Regex.Matches(output, @"client(\d) match 1 +(TeamBattle on Map_\d+): team (red|blue) (won|lost|drew), (red \d+ blue \d+),")
            .Select(static m => (Client: m.Groups[1].Value, Match: m.Groups[2].Value, Team: m.Groups[3].Value, Result: m.Groups[4].Value, Score: m.Groups[5].Value))
            .ToList();
        Assert.True(lines.Count == 6, output);

        // One map and one score for everyone; a team's players share its result, the other team the opposite one.
        Assert.Single(lines.Select(static l => (l.Match, l.Score)).Distinct());
        // Without this check the per-team one below would also pass if all six players had landed
        // on one team.
        Assert.Equal(2, lines.Select(static l => l.Team).Distinct().Count());
        Assert.All(lines.GroupBy(static l => l.Team), team => Assert.Single(team.Select(static l => l.Result).Distinct()));
        Assert.Contains("match 1 rule", output, StringComparison.Ordinal);
    }

    [Fact]
    public void FreshOnAFolderARunningGameUses_IsRefusedAndDeletesNothing_AndTheRunningGameEndsWell()
    {
        // Brings the install past the tutorial, so that the child started next can reach the
        // lobby, as the end of the test expects.
        var (exit, output) = PlayOutput.Run(["play", "--fresh", "--data", _folder.Path]);
        Assert.True(exit == 0, output);
        using var running = HostProcess.Start("play", "--data", _folder.Path, "--realtime", "--seconds", "60");
        var inUse = _folder.Combine(DataFolder.InUseFileName);
        // Starting a child takes time. Until it holds the in-use file, the second run would find
        // the folder free and wipe it.
        running.WaitUntil(() => running.Holds(inUse));
        // The in-use file is left out because it belongs to the running process and not to the
        // data that must survive.
        var files = Directory.GetFiles(_folder.Path, "*", SearchOption.AllDirectories).Where(static f => !f.EndsWith(DataFolder.InUseFileName, StringComparison.Ordinal)).ToList();

        // The running game stays where it is while the second run tries, however long that takes.
        using (running.Pause())
        {
            // Checked again once the child is paused: it could have ended between the wait and the
            // pause, and the refusal below would then have nothing to test.
            Assert.True(running.Holds(inUse), "the child let the folder go before it was paused: " + running.Output);
            (exit, output) = PlayOutput.Run(["play", "--fresh", "--data", _folder.Path]);
        }

        Assert.True(exit == ExitCodes.Failure, output);
        Assert.Contains("is in use by another run", output, StringComparison.Ordinal);
        Assert.All(files, static file => Assert.True(File.Exists(file), file + " removed"));
        // Leaving the using block ended the pause, so the child can now play on to its own end.
        var (ended, told) = running.WaitForExit();
        Assert.True(ended == 0, told);
        Assert.Contains("reached root Lobby", told, StringComparison.Ordinal);
    }

    [Fact]
    public void RedirectedRealtimeRun_WritesEachStepAsItGoes_AndAnInterruptEndsItKeepingWhatWasSettled()
    {
        // A finished tutorial lets the realtime child start from the lobby and go directly to
        // matchmaking.
        var (exit, output) = PlayOutput.Run(["play", "--fresh", "--data", _folder.Path]);
        Assert.True(exit == 0, output);
        // Two matches are asked for so that there is a second matchmaking to interrupt, with one
        // settled match behind it.
        using var running = HostProcess.Start("play", "--data", _folder.Path, "--realtime", "--matches", "2", "--match-seconds", "3");

        // Each step is a line while the run goes on; the second press of play comes after the first match was settled.
        running.WaitUntil(() => Regex.Matches(running.Output, @"^client1 at \d+\.\d s: matchmaking$", RegexOptions.Multiline).Count == 2);
        running.Interrupt();
        var (ended, told) = running.WaitForExit();

        // An interrupted run reports failure even though its first match was settled.
        Assert.Equal(ExitCodes.Failure, ended);
        foreach (var step in new[] { "signed in as player ", "in the lobby", "match started, TeamBattle on Map_", "match ended, red ", "settled, " })
        {
            // The (?m) option lets ^ match at each line start, so a step has to open a line of its
            // own, with a time such as "12.3 s".
            Assert.Matches(@"(?m)^client1 at \d+\.\d s: " + Regex.Escape(step), told);
        }

        // Only the start of the message is compared, as what follows the step's name may vary.
        Assert.Contains(running.Errors, static line => line.StartsWith("failed: interrupted (client1 matchmaking", StringComparison.Ordinal));
        var player = Regex.Match(told, "signed in as player ([0-9A-F]+)").Groups[1].Value;
        // Opened after the child has exited, on the database file it left: the settlement is read
        // from disk and not from what the run printed.
        using var backend = new BackendServer(new BackendServiceOptions
        {
            Clock = new ClockSourceTime(new VirtualClock(), WorldOptions.DefaultStartTime),
            DatabasePath = _folder.Combine("backend.db"),
        });
        var settled = backend.Settlements(player);
        // The match id is checked as well, so the assertion needs a recorded match and not just a
        // settled flag.
        Assert.True(settled.MatchId is not null && settled.Settled, told);
    }

    [Fact]
    public void PlayDev_RunsADevelopmentBuild_ThatSeedsItsBundlesWithoutAPatch()
    {
        var (exit, output) = PlayOutput.Run(["play", "--fresh", "--dev", "--data", _folder.Path, "--nickname", "Pebble"]);

        Assert.True(exit == 0, output);
        Assert.Contains("development", output, StringComparison.Ordinal);
        // A development build shows "-" for its bundles and "seeded" alone, where the ordinary
        // first run shows "none -> 0.0.2 (seeded, patched)".
        Assert.Contains("client1 scene roots Main -> Login -> Tutorial bundles - (seeded) reached root Tutorial", output, StringComparison.Ordinal);
        Assert.DoesNotContain("PatchCheck", output, StringComparison.Ordinal);
    }

    [Fact]
    public void NewInstallWhoseNicknameIsTaken_TriesADrawnNameAndGoesToTheTutorial()
    {
        // With two clients the name is numbered, so this run registers Pebble1 and Pebble2 in the
        // backend's database.
        PlayOutput.Run(["play", "--fresh", "--clients", "2", "--data", _folder.Path, "--nickname", "Pebble"]);

        // A new install on another device (another seed draws its id): its first try, Pebble2, is the old one's name.
        Directory.Delete(_folder.Combine("clients", "client2"), recursive: true);
        var (exit, output) = PlayOutput.Run(["play", "--clients", "2", "--data", _folder.Path, "--nickname", "Pebble", "--seed", "2"]);

        Assert.True(exit == 0, output);
        // Only client2's folder was deleted, so client1 still counts as a returning player and
        // skips the tutorial.
        Assert.Contains("client1 scene roots Main -> Login -> Lobby", output, StringComparison.Ordinal);
        Assert.Contains("client2 scene roots Main -> Login -> Tutorial", output, StringComparison.Ordinal);
        // The expected name is drawn here with the program's own helper, which works because a
        // draw is repeatable for the same inputs.
        Assert.Contains(" " + Nicknames.Draw(Nicknames.For(2, 2)) + " ", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void LobbyWalkOfReturningPlayers_ChangesTheirSettings_ClaimsARankReward_AndMeetsInAPartyRoom(int clients)
    {
        // The first clients of six new installs: a walk claims its reward once a season, so each row walks a copy.
        Copy(SixNewInstalls.Value.Path, _folder.Path);
        var count = clients.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var (exit, output) = PlayOutput.Run(["play", "--clients", count, "--data", _folder.Path, "--walk", "lobby"]);

        Assert.True(exit == 0, output);
        Assert.Matches("walk +lobby", output);
        // Folds line breaks, padding and table borders into one space, so a sentence split over
        // several rows of a cell can be matched whole: "gold, │ │ +20" becomes "gold, +20".
        var summary = Regex.Replace(output, @"[\s│]+", " ");
        var names = Enumerable.Range(1, clients).Select(static i => "client" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        foreach (var client in names)
        {
            var settings = File.ReadAllText(_folder.Combine("clients", client, "settings.json"));
            // [^}]* cannot cross a closing brace, so the value must stand inside the object of
            // this very setting.
            Assert.Matches("\"masterbgm\":\\s*\\{[^}]*\"value\":\\s*0.42", settings);
            Assert.Matches("\"FramePerSecond\":\\s*\\{[^}]*\"value\":\\s*60", settings);

            // Every walker's season is within the claimed reward's reach, and the summary says what it was given and got.
            Assert.Matches(client + " walk +(.* )?this season's rank set to \\d+ \\(best \\d+\\), the last one's to \\d+ \\(\\d+\\); claimed the 300 rank reward \\(\\+500 gold, \\+20 diamonds\\)", summary);
        }

        Assert.Contains("client1 walk bought a character with gold, its first head skin with diamonds and a stat level (gold ", summary, StringComparison.Ordinal);

        // The host and its first two guests meet in the party room; the others end in the lobby.
        var members = Math.Min(clients, 1 + LobbyWalk.MaxGuests);
        // The room number differs between runs, so it is captured from the host's line and then
        // required of the guests.
        var room = Regex.Match(summary, "client1 .*? in room (\\d{6}) \\(" + members + " players\\)");
        Assert.True(room.Success, output);
        foreach (var (client, order) in names.Select(static (n, i) => (n, i)))
        {
            // order counts from zero, so with three members client1 to client3 have orders 0 to 2
            // and must be in the room, while client4 has 3 and must be in the lobby.
            Assert.Contains(client + " scene roots Main -> Login -> Lobby bundles 0.0.2 reached " + (order < members ? "in room " + room.Groups[1].Value : "root Lobby"), summary, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void SecondLobbyWalkOfTheSamePlayer_SaysTheSeasonsRewardIsClaimed()
    {
        // The copy has an unclaimed reward, so the first walk succeeds and leaves the claimed
        // state that the second one runs into.
        Copy(SixNewInstalls.Value.Path, _folder.Path);
        var (exit, output) = PlayOutput.Run(["play", "--data", _folder.Path, "--walk", "lobby"]);
        Assert.True(exit == 0, output);

        (exit, output) = PlayOutput.Run(["play", "--data", _folder.Path, "--walk", "lobby"]);

        Assert.Equal(Summary.FailureExitCode, exit);
        Assert.Contains("this season's 300 rank reward is already claimed: a reward is claimed once a season, so play a --fresh run before each walk", output, StringComparison.Ordinal);
        // The walk must stop with the reason itself and not with a tap that failed because of it.
        Assert.DoesNotContain("could not tap", output, StringComparison.Ordinal);
    }

    /// <summary>A data folder after a --fresh run of six clients, made once for the walks (removed when the tests end).</summary>
    private static readonly Lazy<TempFolder> SixNewInstalls = new(static () =>
    {
        // Lazy runs this once, for whichever walk test asks first. It also keeps an exception, so
        // if the run fails, each test that needs the folder fails with the same output.
        var folder = new TempFolder();
        // A static folder outlives the test instances, so no test's Dispose can remove it; the end
        // of the process does.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => folder.Dispose();
        var (exit, output) = PlayOutput.Run(["play", "--fresh", "--clients", "6", "--data", folder.Path]);
        Assert.True(exit == 0, output);
        return folder;
    });

    private static void Copy(string from, string to)
    {
        // The in-use file marks a running game and is no part of the state a copy should carry
        // over.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories).Where(static f => !f.EndsWith(DataFolder.InUseFileName, StringComparison.Ordinal)))
        {
            // Keeps the layout: clients/client1/settings.json under the source lands at the same
            // relative path under the target.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // File.Copy without the overwrite flag throws if the target exists, so the destination
            // must not hold these files yet.
            File.Copy(file, target);
        }
    }

    [Fact]
    public void MatchesOfTwoReturningPlayers_PlayToTheResultsAndListEachMatch()
    {
        // Both players finish their tutorials here, so the next run can take them from the lobby
        // into a match.
        var (exit, output) = PlayOutput.Run(["play", "--fresh", "--clients", "2", "--data", _folder.Path]);
        Assert.True(exit == 0, output);

        (exit, output) = PlayOutput.Run(["play", "--clients", "2", "--data", _folder.Path, "--matches", "1", "--match-seconds", "15", "--mode", "GoldBattle"]);

        Assert.True(exit == 0, output);
        // GoldBattle lines name no team, unlike the TeamBattle ones: the result follows the map
        // directly, then who came first.
        Assert.Matches("client1 match 1 +GoldBattle on Map_\\d+: (won|lost) \\(first: ", output);
        Assert.Matches("client2 match 1 +GoldBattle on Map_\\d+: (won|lost) \\(first: ", output);
        Assert.Matches("match time +15 s", output);
    }

    [Fact]
    public void LobbyWalkOfAFirstRun_FailsAtTheTutorial()
    {
        // The folder is empty, so client1 is a new install that meets the tutorial before it could
        // walk the lobby.
        var (exit, output) = PlayOutput.Run(["play", "--data", _folder.Path, "--walk", "lobby", "--seconds", "20"]);

        Assert.Equal(Summary.FailureExitCode, exit);
        Assert.Contains("before every client had entered Lobby and ended its walk", output, StringComparison.Ordinal);
    }

    [Fact]
    public void TimeLimitBeforeEveryClientArrived_Fails()
    {
        var (exit, output) = PlayOutput.Run(["play", "--clients", "2", "--data", _folder.Path, "--seconds", "0.2"]);

        Assert.Equal(Summary.FailureExitCode, exit);
        Assert.Contains("time limit of 0.2 s reached before every client had entered Tutorial or Lobby", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row breaks a single option and leaves the others at their defaults; the label tells the
    /// rows apart in the test's name.
    /// </summary>
    [Theory]
    [InlineData("too many clients", "play", "--clients", "7")]
    [InlineData("no clients", "play", "--clients", "0")]
    [InlineData("no time", "play", "--seconds", "0")]
    [InlineData("no such walk", "play", "--walk", "store")]
    [InlineData("too many matches", "play", "--matches", "21")]
    [InlineData("no match length", "play", "--match-seconds", "0")]
    [InlineData("nickname too short", "play", "--nickname", "ab")]
    [InlineData("nickname with a space", "play", "--nickname", "peb ble")]
    [InlineData("nickname too long", "play", "--nickname", "abcdefghijklmnopqrstuvwxyz")]
    [InlineData("client: no time", "client", "--seconds", "0")]
    [InlineData("client: nickname with a space", "client", "--nickname", "peb ble")]
    public void BadOption_FailsWithoutRunning(string label, string command, string option, string value)
    {
        var exit = Program.Main([command, option, value, "--data", _folder.Path]);

        Assert.NotEqual(0, exit);
        // Neither a database nor a client folder may exist, which shows that the option was
        // refused before the run set anything up.
        Assert.False(File.Exists(_folder.Combine("backend.db")));
        Assert.False(Directory.Exists(_folder.Combine("clients")));
    }

    [Fact]
    public void NicknameOfSeveralClients_IsNumberedAndMustStillFit()
    {
        var one = new PlayCommand.Settings { Nickname = "Pebble" };
        var three = new PlayCommand.Settings { Nickname = "Pebble", Clients = 3 };
        // 25 letters plus the client's digit make 26, the length of the alphabet name that
        // BadOption_FailsWithoutRunning expects to be refused.
        var tooLong = new PlayCommand.Settings { Nickname = new string('p', 25), Clients = 2 };

        Assert.Equal("Pebble", PlayCommand.NicknameOf(one, 1));
        Assert.Equal("Pebble3", PlayCommand.NicknameOf(three, 3));
        // Without the option there is no name to number, and the result is null instead of a bare
        // "1".
        Assert.Null(PlayCommand.NicknameOf(new PlayCommand.Settings(), 1));
        Assert.True(one.Validate().Successful);
        Assert.False(tooLong.Validate().Successful);
    }

    public void Dispose() => _folder.Dispose();
}

/// <summary>Tests that run the program share the one terminal, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    /// <summary>
    /// A constant, because both the attribute on the tests and the collection's definition need it
    /// at compile time and must agree.
    /// </summary>
    public const string Name = "Console";
}
