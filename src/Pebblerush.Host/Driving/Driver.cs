using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;

namespace Pebblerush.Host.Driving;

/// <summary>
/// Steps the shared world and every client on one thread in a fixed order: the clock moves to the next moment a
/// client is due, the network delivers and the room server runs its timers, each due client runs one engine
/// frame in the order the clients were added, and what they sent that is already due is delivered. On a virtual
/// clock the moves are jumps, so a run takes no real time and repeats exactly for a seed; on the wall clock the
/// driver waits for each moment, which paces the run in real time.
/// </summary>
public sealed class Driver : IDisposable
{
    private readonly List<Entry> _entries = [];
    private readonly List<ClientSandbox> _clients = [];
    private readonly Random _deviceIds;
    private readonly long _idleStepTicks = ToTicks(1.0 / 60.0);

    /// <summary>A driver of a new in-memory world.</summary>
    public Driver(WorldOptions options)
        : this(new SharedWorld(options ?? throw new ArgumentNullException(nameof(options))), options.Seed)
    {
    }

    /// <summary>A driver of <paramref name="world"/>, which it owns from now on; the seed draws the device ids.</summary>
    public Driver(IClientWorld world, int seed)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        _deviceIds = new Random(unchecked((seed * 486187739) + 17));
        StartTicks = World.Clock.Ticks;
    }

    public IClientWorld World { get; }

    /// <summary>Sees the start and end of every client frame (a benchmark's meter); none unless set.</summary>
    public IFrameMeter? FrameMeter { get; set; }

    /// <summary>The clients in stepping order.</summary>
    public IReadOnlyList<ClientSandbox> Clients => _clients;

    /// <summary>Seconds of world time since the driver started.</summary>
    public double ElapsedSeconds => (World.Clock.Ticks - StartTicks) / (double)TimeSpan.TicksPerSecond;

    private long StartTicks { get; }

    /// <summary>Opens a client in its own sandbox against this world; it runs its first frame one frame length from now.</summary>
    public ClientSandbox AddClient(SandboxOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.DeviceId ??= NewDeviceId();
        var client = ClientSandbox.Open(options, World.CreateLinks());
        _entries.Add(new Entry(client, World.Clock.Ticks));
        _clients.Add(client);
        return client;
    }

    /// <summary>The next device id drawn from the seed: 32 lower-case hexadecimal digits.</summary>
    public string NewDeviceId()
    {
        Span<byte> bytes = stackalloc byte[16];
        _deviceIds.NextBytes(bytes);
        return Convert.ToHexStringLower(bytes);
    }

    /// <summary>Starts a script for one of the driver's clients; it runs before each of that client's frames.</summary>
    public ClientScript Script(ClientSandbox client)
    {
        var entry = _entries.Find(candidate => candidate.Client == client) ?? throw new ArgumentException("Not a client of this driver.", nameof(client));
        var script = new ClientScript(client);
        entry.Scripts.Add(script);
        return script;
    }

    /// <summary>The first failure of any client's script, or null.</summary>
    public string? ScriptFailure
    {
        get
        {
            foreach (var entry in _entries)
            {
                foreach (var script in entry.Scripts)
                {
                    if (script.Failure is not null)
                    {
                        return script.Client.Name + ": " + script.Failure;
                    }
                }
            }

            return null;
        }
    }

    /// <summary>The step of <paramref name="client"/>'s first script that has not run all its steps, or null when none is left.</summary>
    public string? StepOf(ClientSandbox client) =>
        _entries.Find(candidate => candidate.Client == client)?.Scripts.Find(static script => !script.IsDone)?.CurrentStep;

    /// <summary>True while <paramref name="client"/>'s current script step waits for other clients.</summary>
    public bool IsWaitingForOthers(ClientSandbox client) =>
        _entries.Find(candidate => candidate.Client == client)?.Scripts.Find(static script => !script.IsDone)?.IsWaitingForOthers ?? false;

    /// <summary>True when every script of every client has run all its steps.</summary>
    public bool ScriptsDone => _entries.TrueForAll(entry => entry.Scripts.TrueForAll(script => script.IsDone));

    /// <summary>True when there are clients and every one of them has quit its engine.</summary>
    public bool AllQuit => _entries.Count > 0 && _entries.TrueForAll(static entry => entry.HasQuit);

    /// <summary>Tears a client down and unloads its context; the others go on.</summary>
    public void RemoveClient(ClientSandbox client)
    {
        ArgumentNullException.ThrowIfNull(client);
        var index = _clients.IndexOf(client);
        if (index >= 0)
        {
            _clients.RemoveAt(index);
            _entries.RemoveAt(index);
        }

        client.Dispose();
    }

    /// <summary>Moves to the next moment a client is due and runs it (and every other client due then).</summary>
    public void Step()
    {
        var now = World.Clock.Ticks;
        var next = long.MaxValue;
        foreach (var entry in _entries)
        {
            if (!entry.HasQuit)
            {
                next = Math.Min(next, entry.Due);
            }
        }

        if (next == long.MaxValue)
        {
            // No client runs: the world still moves, at a frame's pace.
            next = now + _idleStepTicks;
        }

        World.Clock.WaitUntil(next);
        now = World.Clock.Ticks;
        World.Update();
        foreach (var entry in _entries)
        {
            if (entry.Due > now || entry.HasQuit)
            {
                continue;
            }

            foreach (var script in entry.Scripts)
            {
                script.Advance(ElapsedSeconds);
            }

            // The clock already stands at the frame's start, so the frame's own wait is none and its delta is
            // exactly the time that passed.
            FrameMeter?.Begin(entry.Client);
            entry.Client.Frame(0);
            FrameMeter?.End(entry.Client);
            entry.Advance(now);
        }

        World.Flush();
    }

    /// <summary>Steps until <paramref name="condition"/> holds (true) or <paramref name="limitSeconds"/> of world time passed (false).</summary>
    public bool RunUntil(Func<bool> condition, double limitSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var end = World.Clock.Ticks + ToTicks(Math.Max(0, limitSeconds));
        while (!condition())
        {
            if (World.Clock.Ticks >= end)
            {
                return false;
            }

            Step();
        }

        return true;
    }

    /// <summary>Steps for <paramref name="seconds"/> of world time.</summary>
    public void Run(double seconds) => RunUntil(static () => false, seconds);

    /// <summary>Tears every client down, then the world.</summary>
    public void Dispose()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        _clients.Clear();
        _entries.Clear();
        World.Dispose();
    }

    private static long ToTicks(double seconds) => (long)Math.Round(seconds * TimeSpan.TicksPerSecond);

    /// <summary>
    /// A client's frame schedule. Frame n is due at origin + n frame lengths, computed from n each time, so a
    /// frame length that is not a whole number of ticks (1/60 s) does not drift. The length is the client's own,
    /// read after each frame: when the client changes its pace, the schedule starts again from the frame just run.
    /// </summary>
    private sealed class Entry
    {
        private double _frameSeconds;
        private long _origin;
        private long _frames;

        public Entry(ClientSandbox client, long origin)
        {
            Client = client;
            _frameSeconds = client.FrameSeconds;
            _origin = origin;
            Due = origin + ToTicks(_frameSeconds);
        }

        public ClientSandbox Client { get; }

        public List<ClientScript> Scripts { get; } = [];

        /// <summary>A client that quit gets no more frames, as on a device.</summary>
        public bool HasQuit => Client.HasQuit;

        public long Due { get; private set; }

        public void Advance(long now)
        {
            _frames++;
            var frameSeconds = Client.HasQuit ? _frameSeconds : Client.FrameSeconds;
            if (frameSeconds != _frameSeconds)
            {
                _origin = Due;
                _frames = 0;
                _frameSeconds = frameSeconds;
            }

            Due = _origin + ToTicks((_frames + 1) * _frameSeconds);
            if (Due <= now)
            {
                // Behind the wall clock: skip the missed frames instead of running them in a burst.
                _origin = now;
                _frames = 0;
                Due = now + ToTicks(_frameSeconds);
            }
        }
    }
}
