using Pebblerush.BackendService.Service;
using Pebblerush.Engine;
using Pebblerush.Host.Sandbox;
using Pebblerush.Realtime.Server;
using Pebblerush.Realtime.Server.Transport;

namespace Pebblerush.Host.World;

/// <summary>
/// What every client of one process shares, in the default context: one clock, the in-memory network, the room
/// server behind it and the backend service. The driver steps it; clients reach it only through their
/// <see cref="ClientLinks"/>.
/// </summary>
public sealed class SharedWorld : IClientWorld
{
    public SharedWorld(WorldOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        Clock = options.Clock ?? new VirtualClock();
        Network = new InMemoryNetwork(options.Seed, options.Conditions);
        Backend = new BackendServer(new BackendServiceOptions
        {
            Clock = new ClockSourceTime(Clock, options.StartTime),
            DatabasePath = options.DatabasePath,
            ContentRoot = options.ContentRoot,
            Seed = options.Seed,
        });
        if (options.PatchSource is { } patch)
        {
            PatchPublishing.Publish(Backend, patch);
        }

        RoomServer = new RoomServer(
            new ServerSettings
            {
                Seed = options.Seed,
                TokenValidator = options.CheckRealtimeTokens ? Backend.RealtimeTokenValidator : null,
                Log = options.ServerLog,
            }.WiredTo(Backend),
            Network);
        Network.Bind(RoomServer);
    }

    public WorldOptions Options { get; }

    /// <summary>The one clock of the world: virtual, or the wall clock when paced in real time.</summary>
    public IClockSource Clock { get; }

    public InMemoryNetwork Network { get; }

    public RoomServer RoomServer { get; }

    public BackendServer Backend { get; }

    /// <summary>The world's time in milliseconds since it began.</summary>
    public long NowMilliseconds => Clock.Ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>New roads into the world for one client: its own network link and backend connection.</summary>
    public ClientLinks CreateLinks() => new(Clock, Network.CreateClient(), Backend.Connect()) { ContentFolder = Options.ContentRoot, LocalTimeStart = Options.StartTime };

    /// <summary>Delivers what is due on the network by now and lets the room server's timers run.</summary>
    public void Update()
    {
        var now = NowMilliseconds;
        Network.Update(now);
        RoomServer.Update(now);
    }

    /// <summary>Delivers what the clients sent this step that is already due.</summary>
    public void Flush() => Network.Update(NowMilliseconds);

    public void Dispose() => Backend.Dispose();
}
