using System.ComponentModel;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Remote;
using Pebblerush.Host.Sandbox;
using Spectre.Console;
using Spectre.Console.Cli;

namespace Pebblerush.Host.Commands;

/// <summary>
/// Runs one client, paced by the wall clock, against the services that <c>serve</c> runs at an address; like
/// <c>play</c>, it answers the nickname panel and succeeds once the client is on the tutorial or the lobby root, or
/// with --matches once its player has played them from the lobby home and is back in the lobby.
/// </summary>
public sealed class ClientCommand : Command<ClientCommand.Settings>
{
    private const string ClientName = "client";

    public sealed class Settings : HostSettings
    {
        [CommandOption(DataOption)]
        [Description("Folder whose clients/client is this client's persistent folder (its settings, bundles and device id); give each client process its own.")]
        [DefaultValue(DefaultData)]
        public override string Data { get; init; } = DefaultData;

        [CommandOption(FreshOption)]
        [Description("Start from a new install: remove only this client's folder.")]
        public override bool Fresh { get; init; }

        [CommandOption(SeedOption)]
        [Description("Fixes a new install's device id (drawn from the seed and the folder), its nickname and its player's reactions; without it a new install draws its device id at random.")]
        public override int? Seed { get; init; }

        [CommandOption("--server <HOST:PORT>")]
        [Description("Address of the served services.")]
        [DefaultValue("127.0.0.1:5055")]
        public string Server { get; init; } = "127.0.0.1:" + ServeCommand.DefaultPort.ToString(CultureInfo.InvariantCulture);

        [CommandOption("--seconds <SECONDS>")]
        [Description("How long the client may take to reach the tutorial or the lobby.")]
        [DefaultValue(PlayCommand.Settings.DefaultSeconds)]
        public double Seconds { get; init; } = PlayCommand.Settings.DefaultSeconds;

        [CommandOption("--nickname <NAME>")]
        [Description("The name a first-time player enters; drawn from the seed unless given.")]
        public string? Nickname { get; init; }

        [CommandOption("--mode <MODE>")]
        [ModeOptionDescription("The game mode the player picks for its matches")]
        [DefaultValue("TeamBattle")]
        public string Mode { get; init; } = "TeamBattle";

        [CommandOption("--matches <N>")]
        [Description("Whole matches the player plays in a row from the lobby home, back to the lobby between them (0: only start up).")]
        [DefaultValue(0)]
        public int Matches { get; init; }

        [CommandOption("--match-seconds <SECONDS>")]
        [Description("Length of the matches the player opens, stored as the client's match-length options before start-up; the options' own unless given.")]
        public float? MatchSeconds { get; init; }

        /// <summary>The time limit: --seconds, or, left at its default with matches asked for, enough for a first run's tutorial and every match too.</summary>
        public double SecondsOrGrown => Matches > 0 && Seconds == PlayCommand.Settings.DefaultSeconds
            ? Seconds + TutorialPlay.Seconds + (Matches * MatchPlay.SecondsFor(MatchSeconds ?? GameModes.DefaultMatchSeconds))
            : Seconds;

        /// <summary>Most matches one run plays.</summary>
        public const int MaxMatches = 20;

        public override ValidationResult Validate() =>
            base.Validate() is { Successful: false } shared ? shared
            : !RemoteWorld.IsAddress(Server) ? ValidationResult.Error("--server must be HOST:PORT with a port of 1 to 65535")
            : SecondsError(Seconds) is { } badSeconds ? ValidationResult.Error(badSeconds)
            : !PlayCommand.Settings.Modes.Contains(Mode, StringComparer.Ordinal) ? ValidationResult.Error("--mode must be one of " + string.Join(", ", PlayCommand.Settings.Modes))
            : Matches is < 0 or > MaxMatches ? ValidationResult.Error("--matches must be 0 to " + MaxMatches.ToString(CultureInfo.InvariantCulture))
            : PlayCommand.Settings.MatchSecondsError(MatchSeconds) is { } badLength ? ValidationResult.Error(badLength)
            : Nickname is not null && !Nicknames.IsValid(Nickname)
                ? ValidationResult.Error("--nickname must be " + Nicknames.MinLength + " to " + Nicknames.MaxLength + " characters without spaces")
            : ValidationResult.Success();
    }

    /// <summary>
    /// Opens the process's one client on <paramref name="folder"/> and its script. Its first run draws its device id
    /// (a phone keeps the id it got, so later runs read the folder's): at random, so that two installs never share
    /// an account, unless a seed is given; then from the seed and the folder, so a run repeats and folders differ.
    /// </summary>
    /// <remarks>With --matches, <paramref name="play"/> keeps what the player saw of each match.</remarks>
    public static ClientSandbox AddClient(Driver driver, Settings settings, string folder, MatchPlay? play = null)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(settings);
        var client = driver.AddClient(new SandboxOptions
        {
            Name = ClientName,
            PersistentDataPath = folder,
            DeviceId = settings.Seed is { } seed ? SeededDeviceId(seed, folder) : RandomNumberGenerator.GetHexString(32, lowercase: true),
            Settings = settings.MatchSeconds is { } length ? MatchPlay.MatchLength(length) : new Dictionary<string, float>(StringComparer.Ordinal),
        });
        var script = driver.Script(client);
        new NicknameAnswer(settings.Nickname, Nicknames.For(settings.SeedOrDefault, 1), PlayCommand.IsArrived).AddTo(script);
        play ??= new MatchPlay(settings.SeedOrDefault);
        if (settings.Matches > 0)
        {
            // A new install plays the tutorial its start-up leads to before it can reach the lobby home.
            TutorialPlay.AddTo(script, unchecked(settings.SeedOrDefault * 31));
        }

        for (var n = 0; n < settings.Matches; n++)
        {
            play.AddTo(script, settings.Mode, settings.MatchSeconds ?? GameModes.DefaultMatchSeconds);
        }

        return client;
    }

    /// <summary>32 lower-case hexadecimal digits from the seed and the folder's full path.</summary>
    public static string SeededDeviceId(int seed, string folder) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(seed.ToString(CultureInfo.InvariantCulture) + "\n" + Path.GetFullPath(folder))).AsSpan(0, 16));

    public override int Execute(CommandContext context, Settings settings, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var data = new DataFolder(settings.Data);

        // A client started fresh loses only its own folder, even beside a served database.
        using var taken = data.TakeClient(ClientName);
        var folder = data.PrepareClient(ClientName, settings.Fresh);
        var console = AnsiConsole.Console;
        var world = new RemoteWorld(settings.Server);
        using var driver = new Driver(world, settings.SeedOrDefault);
        var play = new MatchPlay(settings.SeedOrDefault);
        AddClient(driver, settings, folder, play);
        var matches = settings.Matches > 0;
        using var interruption = new Interruption(cancellationToken);
        var result = RunLoop.Run(
            driver,
            settings.SecondsOrGrown,
            console,
            interruption.Token,
            matches ? PlayCommand.WalkRoots : PlayCommand.ArrivalRoots,
            () => world.Unreachable,
            untilScriptsDone: matches,
            scriptsGoal: "played its matches").FailedBy(play.Unsettled);
        return Summary.Show(
            console,
            "Pebblerush client",
            [
                ("server", settings.Server),
                ("backend", world.BackendAddress),
                ("data", folder),
                .. play.Summary(),
            ],
            result);
    }
}
