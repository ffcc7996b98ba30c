using System.ComponentModel;
using System.Globalization;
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
            !(Seconds > 0) ? ValidationResult.Error("--seconds must be more than 0")
            : Nickname is not null && !Nicknames.IsValid(Nickname)
                ? ValidationResult.Error("--nickname must be " + Nicknames.MinLength + " to " + Nicknames.MaxLength + " characters without spaces")
            : ValidationResult.Success();
    }

    public override int Execute(CommandContext context, Settings settings, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var data = new DataFolder(settings.Data);

        // A client started fresh loses only its own folder, even beside a served database.
        var folder = data.PrepareClient(ClientName, settings.Fresh);
        var console = AnsiConsole.Console;
        RemoteWorld world;
        try
        {
            world = new RemoteWorld(settings.Server);
        }
        catch (ArgumentException exception)
        {
            console.MarkupLine("[red]" + Markup.Escape(exception.Message) + "[/]");
            return Summary.FailureExitCode;
        }

        using var driver = new Driver(world, settings.Seed);
        var client = driver.AddClient(new SandboxOptions { Name = ClientName, PersistentDataPath = folder });
        new NicknameAnswer(settings.Nickname, Nicknames.For(settings.Seed, 1), PlayCommand.IsArrived).AddTo(driver.Script(client));
        var result = RunLoop.Run(driver, settings.Seconds, console, cancellationToken, PlayCommand.ArrivalRoots);
        return Summary.Show(
            console,
            "Pebblerush client",
            [("server", settings.Server), ("backend", world.BackendAddress), ("data", folder)],
            result);
    }
}
