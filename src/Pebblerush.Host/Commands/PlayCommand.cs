using System.ComponentModel;
using System.Globalization;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Pebblerush.Engine;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;
using Pebblerush.Realtime;
using Spectre.Console;
using Spectre.Console.Cli;

namespace Pebblerush.Host.Commands;

/// <summary>
/// Runs the game headless: the embedded backend on a SQLite file and the in-memory realtime service, with one
/// or more clients from start-up, on virtual time unless paced by the wall clock. Each client's player answers
/// the nickname panel of a first run; the run succeeds once every client is on the tutorial or the lobby root, or,
/// with a walk, once every client is in the lobby and has ended its walk.
/// </summary>
public sealed class PlayCommand : Command<PlayCommand.Settings>
{
    /// <summary>The roots a run without matches or a walk goes for: where start-up ends.</summary>
    public static readonly IReadOnlyCollection<string> ArrivalRoots = [nameof(SceneName.Tutorial), nameof(SceneName.Lobby)];

    /// <summary>Where a walk takes place.</summary>
    public static readonly IReadOnlyCollection<string> WalkRoots = [nameof(SceneName.Lobby)];

    public sealed class Settings : HostSettings
    {
        [CommandOption(DataOption)]
        [Description("Folder of the backend database and of each client's persistent folder (clients/client1, ...).")]
        [DefaultValue(DefaultData)]
        public override string Data { get; init; } = DefaultData;

        [CommandOption(FreshOption)]
        [Description("Start from new installs: remove the database, the published content and the clients' folders.")]
        public override bool Fresh { get; init; }

        [CommandOption(SeedOption)]
        [Description("Fixes network latency and loss, matchmaking, the service's ids, the device ids and the nicknames (1 unless given).")]
        public override int? Seed { get; init; }

        [CommandOption("--clients <N>")]
        [Description("How many clients play, each in its own sandbox (1 to 6).")]
        [DefaultValue(1)]
        public int Clients { get; init; } = 1;

        [CommandOption("--mode <MODE>")]
        [ModeOptionDescription("The game mode the players ask for")]
        [DefaultValue("TeamBattle")]
        public string Mode { get; init; } = "TeamBattle";

        [CommandOption("--walk <WALK>")]
        [Description("A walk each client's player takes once it is in: lobby (the home's screens, then a party room).")]
        public string? Walk { get; init; }

        [CommandOption("--matches <N>")]
        [Description("Whole matches each client's player plays in a row from the lobby home, back to the lobby between them (0: only start up).")]
        [DefaultValue(0)]
        public int Matches { get; init; }

        [CommandOption("--match-seconds <SECONDS>")]
        [Description("The length of the matches the players open, stored as each client's match-length options before start-up; the options' own (their default unless changed) when not given.")]
        public float? MatchSeconds { get; init; }

        [CommandOption("--dev")]
        [Description("Run every client as a development build: no build gates at start-up or before play, and the developer tools' tuning events applied.")]
        public bool Dev { get; init; }

        [CommandOption("--realtime")]
        [Description("Pace the run by the wall clock instead of virtual time.")]
        public bool Realtime { get; init; }

        [CommandOption("--seconds <SECONDS>")]
        [Description("How long the run lasts, in seconds of game time.")]
        [DefaultValue(DefaultSeconds)]
        public double Seconds { get; init; } = DefaultSeconds;

        [CommandOption("--nickname <NAME>")]
        [Description("The name a first-time player enters (with several clients, followed by the client number); drawn from the seed unless given.")]
        public string? Nickname { get; init; }

        /// <summary>Enough game time for a first run (seeding, a patch, loading) on virtual time, where it costs little.</summary>
        public const double DefaultSeconds = 60.0;

        /// <summary>Most matches one run plays.</summary>
        public const int MaxMatches = 20;

        /// <summary>
        /// The run's time limit: --seconds, or, left at its default with matches asked for, enough for the start-up
        /// and every match (its length, the room's close, loading and results), after a first run's tutorial; on virtual
        /// time this costs little.
        /// </summary>
        public double SecondsOrGrown => Matches > 0 && Seconds == DefaultSeconds ? DefaultSeconds + TutorialPlay.Seconds + (Matches * MatchPlay.SecondsFor(MatchLength)) : Seconds;

        /// <summary>The length of each match in seconds: --match-seconds, else the default of the options.</summary>
        public double MatchLength => MatchSeconds ?? GameModes.DefaultMatchSeconds;

        /// <summary>Longest match length that can be asked for, in seconds: the longest the room server keeps and a client plays.</summary>
        public const float MaxMatchSeconds = MatchRoomRules.MaxMatchSeconds;

        /// <summary>Why a --match-seconds cannot be played as asked; null when it can (or was not given).</summary>
        public static string? MatchSecondsError(float? seconds) => seconds is { } length && !(length is >= 1 and <= MaxMatchSeconds)
            ? "--match-seconds must be 1 to " + MaxMatchSeconds.ToString(CultureInfo.InvariantCulture)
            : null;

        /// <summary>The modes a player can ask for.</summary>
        public static readonly IReadOnlyList<string> Modes = [.. GameModes.InLobby.Select(static mode => mode.Name)];

        public override ValidationResult Validate() =>
            base.Validate() is { Successful: false } shared ? shared
            : Clients is < 1 or > 6 ? ValidationResult.Error("--clients must be 1 to 6")
            : SecondsError(Seconds) is { } badSeconds ? ValidationResult.Error(badSeconds)
            : !Modes.Contains(Mode, StringComparer.Ordinal) ? ValidationResult.Error("--mode must be one of " + string.Join(", ", Modes))
            : Walk is not null && Walk != LobbyWalk.Name ? ValidationResult.Error("--walk must be " + LobbyWalk.Name)
            : Matches is < 0 or > MaxMatches ? ValidationResult.Error("--matches must be 0 to " + MaxMatches)
            : Matches > 0 && Walk is not null ? ValidationResult.Error("--matches and --walk cannot be combined")
            : Fresh && Walk is not null ? ValidationResult.Error("--walk " + Walk + " walks returning players, and --fresh starts new installs, which go to the tutorial: play a --fresh run first, then the walk")
            : MatchSecondsError(MatchSeconds) is { } badLength ? ValidationResult.Error(badLength)
            : Nickname is not null && !Nicknames.IsValid(NicknameOf(this, Clients))
                ? ValidationResult.Error("--nickname must be " + Nicknames.MinLength + " to " + Nicknames.MaxLength + " characters without spaces (with the client number)")
            : ValidationResult.Success();
    }

    /// <summary>The nickname client <paramref name="client"/> (from 1) tries first: --nickname, numbered when several play; null draws one.</summary>
    public static string? NicknameOf(Settings settings, int client)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.Nickname is null ? null
            : settings.Clients == 1 ? settings.Nickname
            : settings.Nickname + client.ToString(CultureInfo.InvariantCulture);
    }

    public override int Execute(CommandContext context, Settings settings, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var data = new DataFolder(settings.Data);
        using var taken = data.Take();
        data.Prepare(settings.Fresh);
        var console = AnsiConsole.Console;
        var world = new WorldOptions
        {
            Seed = settings.SeedOrDefault,
            Clock = settings.Realtime ? new WallClock() : new VirtualClock(),
            // On virtual time the run starts at a fixed instant too, so a seed repeats it exactly.
            StartTime = settings.Realtime ? HostClock.UtcNow() : WorldOptions.DefaultStartTime,
            DatabasePath = data.DatabasePath,
            ContentRoot = data.ContentRoot,
        };

        using var driver = data.Open(() => new Driver(world));
        var clients = new List<ClientSandbox>();
        for (var i = 1; i <= settings.Clients; i++)
        {
            var name = "client" + i.ToString(CultureInfo.InvariantCulture);
            var client = driver.AddClient(new SandboxOptions
            {
                Name = name,
                PersistentDataPath = data.ClientPath(name),
                DevelopmentBuild = settings.Dev,
                // The clients play to the end of the process, so their code is loaded for good (see Unloadable).
                Unloadable = false,
                Settings = settings.MatchSeconds is { } length ? MatchPlay.MatchLength(length) : new Dictionary<string, float>(StringComparer.Ordinal),
            });
            new NicknameAnswer(NicknameOf(settings, i), Nicknames.For(settings.SeedOrDefault, i), IsArrived).AddTo(driver.Script(client));
            clients.Add(client);
        }

        // A walk starts in the lobby, so only the lobby counts as arrived; the run ends when every walk has.
        var walking = settings.Walk is not null;
        var walk = walking ? LobbyWalk.AddTo(driver, clients) : null;

        // Matches start in the lobby home and end back in it, after the last settled result; a new install plays
        // the tutorial its start-up leads to first.
        var play = new MatchPlay(settings.SeedOrDefault);
        foreach (var (client, order) in clients.Select(static (c, i) => (c, i)))
        {
            // One script per client, so its matches follow one another.
            var script = driver.Script(client);
            if (settings.Matches > 0)
            {
                TutorialPlay.AddTo(script, unchecked((settings.SeedOrDefault * 31) + order));
            }

            for (var n = 0; n < settings.Matches; n++)
            {
                play.AddTo(script, settings.Mode, settings.MatchLength);
            }
        }

        var scripted = walking || settings.Matches > 0;
        var goal = scripted ? WalkRoots : ArrivalRoots;
        using var interruption = new Interruption(cancellationToken);
        var result = RunLoop.Run(driver, settings.SecondsOrGrown, console, interruption.Token, goal, untilScriptsDone: scripted, scriptsGoal: walking ? "ended its walk" : "played its matches")
            .FailedBy(play.Unsettled);
        return Summary.Show(
            console,
            "Pebblerush play",
            [
                ("clients", settings.Clients.ToString(CultureInfo.InvariantCulture)),
                ("mode", settings.Mode),
                ("walk", settings.Walk ?? "none"),
                ("matches", settings.Matches.ToString(CultureInfo.InvariantCulture)),
                ("match time", settings.MatchSeconds is { } asked ? asked.ToString(CultureInfo.InvariantCulture) + " s" : "the options'"),
                ("seed", settings.SeedOrDefault.ToString(CultureInfo.InvariantCulture)),
                ("pace", settings.Realtime ? "wall clock" : "virtual time"),
                ("build", HostBuild.Configuration + (settings.Dev ? ", clients as development builds" : ", clients as release builds")),
                ("data", data.Path),
                .. play.Summary(),
                .. walk?.Summary() ?? [],
            ],
            result);
    }

    internal static bool IsArrived(ClientSandbox client) => client.SceneRoot is { } root && ArrivalRoots.Contains(root);
}
