using System.ComponentModel;
using System.Globalization;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Remote;
using Pebblerush.Host.Sandbox;
using Spectre.Console;
using Spectre.Console.Cli;

namespace Pebblerush.Host.Commands;

/// <summary>Runs one client, paced by the wall clock, against the services that <c>serve</c> runs at an address.</summary>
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
        [Description("How long the client runs.")]
        [DefaultValue(10.0)]
        public double Seconds { get; init; } = 10.0;

        public override ValidationResult Validate() =>
            !(Seconds > 0) ? ValidationResult.Error("--seconds must be more than 0") : ValidationResult.Success();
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
        driver.AddClient(new SandboxOptions { Name = ClientName, PersistentDataPath = folder });
        var result = RunLoop.Run(driver, settings.Seconds, console, cancellationToken);
        return Summary.Show(
            console,
            "Pebblerush client",
            [("server", settings.Server), ("backend", world.BackendAddress), ("data", folder)],
            result);
    }
}
