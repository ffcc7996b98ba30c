using System.ComponentModel;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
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
        [CommandOption(DataOption)]
        [Description("Folder of the backend database and the content it publishes.")]
        [DefaultValue(DefaultData)]
        public override string Data { get; init; } = DefaultData;

        [CommandOption(FreshOption)]
        [Description("Start with a new database: remove the database and the published content.")]
        public override bool Fresh { get; init; }

        [CommandOption(SeedOption)]
        [Description("Fixes the service's ids and the room server's random choices (1 unless given).")]
        public override int? Seed { get; init; }

        [CommandOption("--port <PORT>")]
        [Description("Port of the room server (UDP) and of the backend (HTTP) on 127.0.0.1; 0 picks a free one.")]
        [DefaultValue(DefaultPort)]
        public int Port { get; init; } = DefaultPort;

        [CommandOption("--seconds <SECONDS>")]
        [Description("Stop after this many seconds; 0 serves until Ctrl+C.")]
        [DefaultValue(0.0)]
        public double Seconds { get; init; }

        public override ValidationResult Validate() =>
            base.Validate() is { Successful: false } shared ? shared
            : Port is < 0 or > 65535 ? ValidationResult.Error("--port must be 0 to 65535")
            : SecondsError(Seconds, zeroIsNoLimit: true) is { } badSeconds ? ValidationResult.Error(badSeconds)
            : ValidationResult.Success();
    }

    /// <summary>Starts the services; a port another program holds is one line that says so, not a stack trace.</summary>
    internal static ServedServices Start(int port, DataFolder data, Func<ServedServices> start)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return data.Open(start);
        }
        catch (Exception exception) when (IsAddressInUse(exception))
        {
            throw PortInUse(port, exception);
        }
    }

    /// <summary>
    /// Binds the port as the services will (UDP, and TCP with address reuse as the HTTP host does) and lets it go, so
    /// that a port in use is refused before the data folder is touched. Port 0 picks a free one and is never refused.
    /// </summary>
    internal static void RefuseBusyPort(int port)
    {
        if (port == 0)
        {
            return;
        }

        try
        {
            using var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            udp.Bind(new IPEndPoint(IPAddress.Loopback, port));
            using var tcp = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            tcp.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            tcp.Bind(new IPEndPoint(IPAddress.Loopback, port));
            tcp.Listen();
        }
        catch (SocketException exception) when (IsAddressInUse(exception))
        {
            throw PortInUse(port, exception);
        }
    }

    private static CommandFailure PortInUse(int port, Exception exception) => new(
        "port " + port.ToString(CultureInfo.InvariantCulture) + " is in use (another serve?): stop it, or give another --port",
        exception);

    private static bool IsAddressInUse(Exception? exception)
    {
        for (; exception is not null; exception = exception.InnerException)
        {
            // The UDP host and Kestrel pass the socket's error on; the managed HTTP listener reports the errno.
            if (exception is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }
                || exception is System.ComponentModel.Win32Exception { NativeErrorCode: AddressInUseErrno })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>EADDRINUSE on Linux.</summary>
    private const int AddressInUseErrno = 98;

    public override int Execute(CommandContext context, Settings settings, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // A serve that cannot start leaves its folder as it was; a port taken between this check and the services'
        // own bind is still refused below, after the folder was prepared.
        RefuseBusyPort(settings.Port);
        var data = new DataFolder(settings.Data);
        using var taken = data.Take();
        data.Prepare(settings.Fresh);
        var console = AnsiConsole.Console;
        var clock = new WallClock();
        using var services = Start(settings.Port, data, () => new ServedServices(
            new BackendServiceOptions
            {
                Clock = new ClockSourceTime(clock, HostClock.UtcNow()),
                DatabasePath = data.DatabasePath,
                ContentRoot = data.ContentRoot,
                Seed = settings.SeedOrDefault,
                // What the services log are refusals and failures: stderr, beside the clients' own.
                Log = static line => HostConsole.Problem("[yellow]backend:[/]", line),
            },
            settings.Port,
            settings.SeedOrDefault,
            static line => HostConsole.Problem("[yellow]rooms:[/]", line),
            patchSource: WorldOptions.BuildOutput));
        data.MarkServed();
        var rooms = services.Rooms;
        var http = services.Http;

        // The HTTP host takes SIGTERM for itself and would leave this loop running: both signals end the loop, which
        // then shuts everything down in order.
        using var stop = new Interruption(cancellationToken);
        console.MarkupLine("Serving rooms on [bold]udp " + services.Address + "[/] and the backend on [bold]" + Markup.Escape(http.Address) + "[/]; Ctrl+C stops.");
        // In seconds, not ticks: a long limit in ticks would overflow.
        var (start, end) = (clock.Ticks, settings.Seconds > 0 ? settings.Seconds : double.PositiveInfinity);
        console.Status().Start("serving", status =>
        {
            var nextShow = 0L;
            while (!stop.Token.IsCancellationRequested && (double)(clock.Ticks - start) / TimeSpan.TicksPerSecond < end)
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

        console.MarkupLine("Stopped after " + rooms.RoutedMessages.ToString(CultureInfo.InvariantCulture) + " routed messages and "
            + http.Answered.ToString(CultureInfo.InvariantCulture) + " backend calls.");
        return 0;
    }
}
