using System.ComponentModel;
using System.Globalization;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Pebblerush.Engine;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;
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
    /// <summary>The roots a run goes for: where start-up ends (no match can be played from here yet).</summary>
    public static readonly IReadOnlyCollection<string> ArrivalRoots = [nameof(SceneName.Tutorial), nameof(SceneName.Lobby)];

    /// <summary>Where a walk takes place.</summary>
    public static readonly IReadOnlyCollection<string> WalkRoots = [nameof(SceneName.Lobby)];

    public sealed class Settings : HostSettings
    {
        [CommandOption("--clients <N>")]
        [Description("How many clients play, each in its own sandbox (1 to 6).")]
        [DefaultValue(1)]
        public int Clients { get; init; } = 1;

        [CommandOption("--mode <MODE>")]
        [Description("The game mode the players ask for: TeamBattle, TeamBattle_Football or GoldBattle.")]
        [DefaultValue("TeamBattle")]
        public string Mode { get; init; } = "TeamBattle";

        [CommandOption("--walk <WALK>")]
        [Description("A walk each client's player takes once it is in: lobby (the home's screens, then a party room).")]
        public string? Walk { get; init; }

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

        /// <summary>The modes a player can ask for.</summary>
        public static readonly IReadOnlyList<string> Modes = [nameof(GameModeEnum.TeamBattle), nameof(GameModeEnum.TeamBattle_Football), nameof(GameModeEnum.GoldBattle)];

        public override ValidationResult Validate() =>
            base.Validate() is { Successful: false } shared ? shared
            : Clients is < 1 or > 6 ? ValidationResult.Error("--clients must be 1 to 6")
            : !(Seconds > 0) ? ValidationResult.Error("--seconds must be more than 0")
            : !Modes.Contains(Mode, StringComparer.Ordinal) ? ValidationResult.Error("--mode must be one of " + string.Join(", ", Modes))
            : Walk is not null && Walk != LobbyWalk.Name ? ValidationResult.Error("--walk must be " + LobbyWalk.Name)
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
            var client = driver.AddClient(new SandboxOptions { Name = name, PersistentDataPath = data.ClientPath(name) });
            new NicknameAnswer(NicknameOf(settings, i), Nicknames.For(settings.SeedOrDefault, i), IsArrived).AddTo(driver.Script(client));
            clients.Add(client);
        }

        // A walk starts in the lobby, so only the lobby counts as arrived; the run ends when every walk has.
        var walking = settings.Walk is not null;
        if (walking)
        {
            LobbyWalk.AddTo(driver, clients);
        }

        var goal = walking ? WalkRoots : ArrivalRoots;
        var result = RunLoop.Run(driver, settings.Seconds, console, cancellationToken, goal, untilScriptsDone: walking);
        return Summary.Show(
            console,
            "Pebblerush play",
            [
                ("clients", settings.Clients.ToString(CultureInfo.InvariantCulture)),
                ("mode", settings.Mode),
                ("walk", settings.Walk ?? "none"),
                ("seed", settings.SeedOrDefault.ToString(CultureInfo.InvariantCulture)),
                ("pace", settings.Realtime ? "wall clock" : "virtual time"),
                ("data", data.Path),
            ],
            result);
    }

    internal static bool IsArrived(ClientSandbox client) => client.SceneRoot is { } root && ArrivalRoots.Contains(root);
}
