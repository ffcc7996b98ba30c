using Pebblerush.BackendService.Service;
using Pebblerush.Engine;
using Pebblerush.Host.Commands;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Remote;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;
using Xunit;

namespace Pebblerush.Testing.Scenarios;

/// <summary>
/// One <c>serve</c> and the <c>client</c> processes started against it, as the README starts them (each its own driver
/// and --data): rooms over UDP and the backend over HTTP on loopback, the UDP sides in manual mode on one virtual clock.
/// </summary>
public sealed class ServedProcesses : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly VirtualClock _clock = new();
    private static readonly TimeSpan ReplyWait = TimeSpan.FromSeconds(10);

    private readonly List<Driver> _processes = [];
    private readonly WallClock _wall = new();
    private bool _servicesGone;

    /// <param name="seed">Seed of the service's ids and the room server's choices.</param>
    /// <param name="log">Receives the room server's log lines, which <c>serve</c> writes to its standard error; null drops them.</param>
    public ServedProcesses(int seed, Action<string>? log = null)
    {
        Services = new ServedServices(
            new BackendServiceOptions
            {
                Clock = new ClockSourceTime(_clock, WorldOptions.DefaultStartTime),
                ContentRoot = _folder.Combine("serve", "content"),
                Seed = seed,
            },
            port: 0,
            seed: seed,
            log: log,
            manualMode: true,
            patchSource: WorldOptions.BuildOutput);
    }

    public ServedServices Services { get; }

    /// <summary>Runs once per step after the processes, before the services (a raw peer of the test services its client here).</summary>
    public Action? EachStep { get; set; }

    /// <summary>The running client processes, in start order.</summary>
    public IReadOnlyList<Driver> Processes => _processes;

    /// <summary>
    /// What one <c>client --data DIR</c> process with <paramref name="settings"/> sets up; a name is one data folder.
    /// With matches, <paramref name="play"/> (the process's own) keeps what its player saw.
    /// </summary>
    public ClientSandbox Start(string name, ClientCommand.Settings? settings = null, MatchPlay? play = null)
    {
        var process = new Driver(new RemoteWorld(Services.Address, _clock, manualMode: true), HostSettings.DefaultSeed);
        _processes.Add(process);
        var data = new DataFolder(_folder.Combine(name));
        return ClientCommand.AddClient(process, settings ?? new ClientCommand.Settings(), data.PrepareClient("client", fresh: false), play);
    }

    /// <summary>
    /// The backend answers over real HTTP on its own threads: the virtual clock waits for the replies, so a slow
    /// loopback on a loaded machine does not become seconds of game time (a room's wait for players running out
    /// before the second player has signed in). A settlement waiting for its match's other views waits for game
    /// time, so it is not waited for.
    /// </summary>
    private void AwaitBackendReplies()
    {
        var deadline = _wall.Ticks + ReplyWait.Ticks;
        while (_processes.Sum(static process => (process.World as RemoteWorld)?.BackendCallsInFlight ?? 0) > Services.Backend.WaitingReplies - RawCallsWaiting
            && _wall.Ticks < deadline)
        {
            Thread.Yield();
        }
    }

    /// <summary>Ends <c>serve</c> while the clients run on, as when its process is killed: rooms and backend are gone.</summary>
    public void KillServices()
    {
        if (!_servicesGone)
        {
            _servicesGone = true;
            Services.Dispose();
        }
    }

    /// <summary>Replies that wait for their match but belong to calls of the test itself, made in process (no process has them in flight).</summary>
    public int RawCallsWaiting { get; set; }

    /// <summary>Ends every client process, as its player closes it.</summary>
    public void StopAll()
    {
        foreach (var process in _processes)
        {
            process.Dispose();
        }

        _processes.Clear();
    }

    /// <summary>Steps every process and the services in turn until the condition holds; fails the test with every client's log.</summary>
    public void RunUntil(Func<bool> condition, int steps = 400_000)
    {
        var last = _clock.Ticks;
        for (var i = 0; i < steps && !condition(); i++)
        {
            AwaitBackendReplies();
            foreach (var process in _processes)
            {
                process.Step();
            }

            EachStep?.Invoke();

            // The processes move the shared clock; without one, time still passes for the services and a raw peer.
            if (_processes.Count == 0)
            {
                _clock.Advance(TimeSpan.FromMilliseconds(16));
            }

            var now = _clock.Ticks;
            if (!_servicesGone)
            {
                Services.Step(now / TimeSpan.TicksPerMillisecond, (now - last) / (float)TimeSpan.TicksPerMillisecond);
            }

            last = now;
            Thread.Yield();
        }

        Assert.True(condition(), string.Join(Environment.NewLine, _processes.SelectMany(process => process.Clients)
            .SelectMany(client => client.Log.Select(line => client.Name + ": " + line.Text))));
    }

    public void Dispose()
    {
        StopAll();
        KillServices();
        _folder.Dispose();
    }
}
