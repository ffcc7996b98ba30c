using System.ComponentModel;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Remote;
using Pebblerush.Host.Sandbox;
using Spectre.Console;
using Spectre.Console.Cli;

namespace Pebblerush.Host.Commands;

/// <summary>
/// Runs one client, paced by the wall clock, against the services that <c>serve</c> runs at an address; like
/// <c>play</c>, it answers the nickname panel and succeeds once the client is on the tutorial or the lobby root.
/// </summary>
public sealed class ClientCommand : Command<ClientCommand.Settings>
{
    private const string ClientName = "client";

    public sealed class Settings : HostSettings
    {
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

        public override ValidationResult Validate() =>
            base.Validate() is { Successful: false } shared ? shared
            : !RemoteWorld.IsAddress(Server) ? ValidationResult.Error("--server must be HOST:PORT with a port of 1 to 65535")
            : !(Seconds > 0) ? ValidationResult.Error("--seconds must be more than 0")
            : Nickname is not null && !Nicknames.IsValid(Nickname)
                ? ValidationResult.Error("--nickname must be " + Nicknames.MinLength + " to " + Nicknames.MaxLength + " characters without spaces")
            : ValidationResult.Success();
    }

    /// <summary>
    /// Opens the process's one client on <paramref name="folder"/> and its script. Its first run draws its device id
    /// (a phone keeps the id it got, so later runs read the folder's): at random, so that two installs never share
    /// an account, unless a seed is given; then from the seed and the folder, so a run repeats and folders differ.
    /// </summary>
    public static ClientSandbox AddClient(Driver driver, Settings settings, string folder)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(settings);
        var client = driver.AddClient(new SandboxOptions
        {
            Name = ClientName,
            PersistentDataPath = folder,
            DeviceId = settings.Seed is { } seed ? SeededDeviceId(seed, folder) : RandomNumberGenerator.GetHexString(32, lowercase: true),
        });
        new NicknameAnswer(settings.Nickname, Nicknames.For(settings.SeedOrDefault, 1), PlayCommand.IsArrived).AddTo(driver.Script(client));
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
        var folder = data.PrepareClient(ClientName, settings.Fresh);
        var console = AnsiConsole.Console;
        var world = new RemoteWorld(settings.Server);
        using var driver = new Driver(world, settings.SeedOrDefault);
        AddClient(driver, settings, folder);
        var result = RunLoop.Run(driver, settings.Seconds, console, cancellationToken, PlayCommand.ArrivalRoots, () => world.Unreachable);
        return Summary.Show(
            console,
            "Pebblerush client",
            [("server", settings.Server), ("backend", world.BackendAddress), ("data", folder)],
            result);
    }
}
