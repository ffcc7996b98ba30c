using Pebblerush.BackendService.Service;
using Pebblerush.Engine;
using Pebblerush.Host.Remote;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;

namespace Pebblerush.Host.Bench;

/// <summary>
/// The world of the bench's served match: what <c>serve</c> runs (the room server over UDP and the backend over
/// HTTP, on loopback) and the clients' roads to it as <c>client</c> makes them, in one process on one virtual clock.
/// The UDP sides move only when stepped. The backend answers on Kestrel's threads, so each step first waits for the
/// clients' calls in flight: a slow reply on a loaded machine does not become seconds of game time.
/// </summary>
public sealed class ServedWorld : IClientWorld
{
    private static readonly TimeSpan s_replyWait = TimeSpan.FromSeconds(10);

    private readonly RemoteWorld _remote;
    private readonly WallClock _wall = new();
    private long _last;

    public ServedWorld(BackendServiceOptions backend, VirtualClock clock, int seed)
    {
        ArgumentNullException.ThrowIfNull(clock);
        Services = new ServedServices(backend, port: 0, seed, manualMode: true, patchSource: WorldOptions.BuildOutput);
        _remote = new RemoteWorld(Services.Address, clock, manualMode: true);
        _last = clock.Ticks;
    }

    public ServedServices Services { get; }

    public IClockSource Clock => _remote.Clock;

    public ClientLinks CreateLinks() => _remote.CreateLinks();

    public void Update()
    {
        var deadline = _wall.Ticks + s_replyWait.Ticks;
        while (_remote.BackendCallsInFlight > Services.Backend.WaitingReplies && _wall.Ticks < deadline)
        {
            Thread.Yield();
        }

        var now = Clock.Ticks;
        Services.Step(now / TimeSpan.TicksPerMillisecond, (now - _last) / (float)TimeSpan.TicksPerMillisecond);
        _last = now;
    }

    public void Flush()
    {
    }

    public void Dispose()
    {
        _remote.Dispose();
        Services.Dispose();
    }
}
