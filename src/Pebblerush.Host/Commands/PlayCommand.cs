using System.ComponentModel;
using System.Globalization;
using Pebblerush.Engine;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;
using Spectre.Console;
using Spectre.Console.Cli;

namespace Pebblerush.Host.Commands;

/// <summary>
/// Runs the game headless: the embedded backend on a SQLite file and the in-memory realtime service, with one
/// or more clients from start-up, on virtual time unless paced by the wall clock.
/// </summary>
public sealed class PlayCommand : Command<PlayCommand.Settings>
{
    public sealed class Settings : HostSettings
    {
        [CommandOption("--clients <N>")]
        [Description("How many clients play, each in its own sandbox (1 to 6).")]
        [DefaultValue(1)]
        public int Clients { get; init; } = 1;

        [CommandOption("--mode <MODE>")]
        [Description("The game mode the players ask for.")]
        [DefaultValue("TeamBattle")]
        public string Mode { get; init; } = "TeamBattle";

        [CommandOption("--realtime")]
        [Description("Pace the run by the wall clock instead of virtual time.")]
        public bool Realtime { get; init; }

        [CommandOption("--seconds <SECONDS>")]
        [Description("How long the run lasts, in seconds of game time.")]
        [DefaultValue(10.0)]
        public double Seconds { get; init; } = 10.0;

        public override ValidationResult Validate() =>
            Clients is < 1 or > 6 ? ValidationResult.Error("--clients must be 1 to 6")
            : !(Seconds > 0) ? ValidationResult.Error("--seconds must be more than 0")
            : ValidationResult.Success();
    }

    public override int Execute(CommandContext context, Settings settings, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var data = new DataFolder(settings.Data);
        data.Prepare(settings.Fresh);
        var console = AnsiConsole.Console;
        var world = new WorldOptions
        {
            Seed = settings.Seed,
            Clock = settings.Realtime ? new WallClock() : new VirtualClock(),
            // On virtual time the run starts at a fixed instant too, so a seed repeats it exactly.
            StartTime = settings.Realtime ? HostClock.UtcNow() : WorldOptions.DefaultStartTime,
            DatabasePath = data.DatabasePath,
            ContentRoot = data.ContentRoot,
        };

        using var driver = new Driver(world);
        for (var i = 1; i <= settings.Clients; i++)
        {
            var name = "client" + i.ToString(CultureInfo.InvariantCulture);
            driver.AddClient(new SandboxOptions { Name = name, PersistentDataPath = data.ClientPath(name) });
        }

        var result = RunLoop.Run(driver, settings.Seconds, console, cancellationToken);
        return Summary.Show(
            console,
            "Pebblerush play",
            [
                ("clients", settings.Clients.ToString(CultureInfo.InvariantCulture)),
                ("mode", settings.Mode),
                ("seed", settings.Seed.ToString(CultureInfo.InvariantCulture)),
                ("pace", settings.Realtime ? "wall clock" : "virtual time"),
                ("data", data.Path),
            ],
            result);
    }
}
