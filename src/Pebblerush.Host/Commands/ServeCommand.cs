using System.ComponentModel;
using System.Globalization;
using Pebblerush.BackendService.Service;
using Pebblerush.Engine;
using Pebblerush.Host.Remote;
using Pebblerush.Host.World;
using Spectre.Console;
using Spectre.Console.Cli;

namespace Pebblerush.Host.Commands;

/// <summary>Runs the services for clients in other processes: the room server over UDP and the backend over HTTP, both on 127.0.0.1.</summary>
public sealed class ServeCommand : Command<ServeCommand.Settings>
{
    /// <summary>The port both services use unless told otherwise (UDP for rooms, TCP for the backend).</summary>
    public const int DefaultPort = 5055;

    /// <summary>How often the loop polls the network, in milliseconds.</summary>
    private const int PollMilliseconds = 2;

    public sealed class Settings : HostSettings
    {
        [CommandOption("--port <PORT>")]
        [Description("Port of the room server (UDP) and of the backend (HTTP) on 127.0.0.1; 0 picks a free one.")]
        [DefaultValue(DefaultPort)]
        public int Port { get; init; } = DefaultPort;

        [CommandOption("--seconds <SECONDS>")]
        [Description("Stop after this many seconds; 0 serves until Ctrl+C.")]
        [DefaultValue(0.0)]
        public double Seconds { get; init; }

        public override ValidationResult Validate() =>
            Port is < 0 or > 65535 ? ValidationResult.Error("--port must be 0 to 65535") : ValidationResult.Success();
    }

    public override int Execute(CommandContext context, Settings settings, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var data = new DataFolder(settings.Data);
        data.Prepare(settings.Fresh);
        var console = AnsiConsole.Console;
        var clock = new WallClock();
        using var services = new ServedServices(
            new BackendServiceOptions
            {
                Clock = new ClockSourceTime(clock, HostClock.UtcNow()),
                DatabasePath = data.DatabasePath,
                ContentRoot = data.ContentRoot,
                Seed = settings.Seed,
                Log = line => console.MarkupLine("[grey]backend:[/] " + Markup.Escape(line)),
            },
            settings.Port,
            settings.Seed,
            line => console.MarkupLine("[grey]rooms:[/] " + Markup.Escape(line)),
            patchSource: WorldOptions.BuildOutput);
        var rooms = services.Rooms;
        var http = services.Http;

        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            console.MarkupLine("Serving rooms on [bold]udp " + services.Address + "[/] and the backend on [bold]" + Markup.Escape(http.Address) + "[/]; Ctrl+C stops.");
            var end = settings.Seconds > 0 ? clock.Ticks + (long)(settings.Seconds * TimeSpan.TicksPerSecond) : long.MaxValue;
            console.Status().Start("serving", status =>
            {
                var nextShow = 0L;
                while (!stop.IsCancellationRequested && clock.Ticks < end)
                {
                    services.Step(clock.Ticks / TimeSpan.TicksPerMillisecond);
                    if (clock.Ticks >= nextShow)
                    {
                        nextShow = clock.Ticks + TimeSpan.TicksPerSecond;
                        status.Status(rooms.RoomCount.ToString(CultureInfo.InvariantCulture) + " rooms, "
                            + rooms.RoutedMessages.ToString(CultureInfo.InvariantCulture) + " messages routed, "
                            + http.Answered.ToString(CultureInfo.InvariantCulture) + " backend calls");
                    }

                    clock.WaitUntil(clock.Ticks + (PollMilliseconds * TimeSpan.TicksPerMillisecond));
                }
            });
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }

        console.MarkupLine("Stopped after " + rooms.RoutedMessages.ToString(CultureInfo.InvariantCulture) + " routed messages and "
            + http.Answered.ToString(CultureInfo.InvariantCulture) + " backend calls.");
        return 0;
    }
}
