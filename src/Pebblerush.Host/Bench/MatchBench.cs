using System.Diagnostics;
using System.Globalization;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Pebblerush.BackendService.Service;
using Pebblerush.Engine;
using Pebblerush.Host.Commands;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;
using Pebblerush.Realtime.Server.Transport;

namespace Pebblerush.Host.Bench;

/// <summary>How the match benchmark runs.</summary>
public sealed class MatchBenchOptions
{
    public int Seed { get; init; } = 1;

    public int Clients { get; init; } = 6;

    public string Mode { get; init; } = nameof(GameModeEnum.TeamBattle);

    /// <summary>The match length each client asks for (its saved game-time option).</summary>
    public float MatchSeconds { get; init; } = GameModes.DefaultMatchSeconds;

    /// <summary>
    /// The players' saved frame-rate option (15, 30 or 60), which paces their frames as on a device; null keeps the
    /// game's own default (30 frames a second).
    /// </summary>
    public int? FramesPerSecond { get; init; }

    /// <summary>Match seconds counted after the warm-up; the rest of the match names allocation sites.</summary>
    public double CountSeconds { get; init; } = 60;

    /// <summary>Match seconds left out at its start, while pools fill and first uses load.</summary>
    public double WarmUpSeconds { get; init; } = 10;

    /// <summary>Folder of the run's data, emptied first.</summary>
    public required string DataPath { get; init; }

    /// <summary>Receives a line as each phase starts and ends.</summary>
    public Action<string>? Progress { get; init; }
}

/// <summary>What the whole-match part of the benchmark measured.</summary>
public sealed class MatchMeasures
{
    public required WireCounter Wire { get; init; }

    public required FrameCounter Frames { get; init; }

    /// <summary>Wall seconds of the returning client's start-up to the lobby home.</summary>
    public double StartUpWallSeconds { get; set; }

    /// <summary>World and wall seconds of the counted match window.</summary>
    public double WindowWorldSeconds { get; set; }

    public double WindowWallSeconds { get; set; }

    /// <summary>World and wall seconds from the play press to every client back in the lobby.</summary>
    public double MatchWorldSeconds { get; set; }

    public double MatchWallSeconds { get; set; }

    /// <summary>CPU seconds of the whole process (every thread, user and system) over the same span and over the window.</summary>
    public double MatchCpuSeconds { get; set; }

    public double WindowCpuSeconds { get; set; }

    public int Gen0Collections { get; set; }

    /// <summary>The process's gen-0 collections from every player in the match to its end.</summary>
    public int MatchGen0Collections { get; set; }

    /// <summary>Bytes the whole process allocated in the window, the clients' frames included.</summary>
    public long ProcessAllocatedBytes { get; set; }

    public int RoomPlayers { get; set; }

    /// <summary>The types that allocated most in the window, from the runtime's samples, and their sampled bytes.</summary>
    public IReadOnlyList<(string Type, long Bytes)> AllocatingTypes { get; set; } = [];

    /// <summary>Where the clients' frames allocated after the window, summed over the clients, most first.</summary>
    public IReadOnlyList<AllocationSite> AllocationSites { get; set; } = [];

    /// <summary>Rooms open on the server once the match is on (1 when every player got into one).</summary>
    public int Rooms { get; set; }

    /// <summary>Messages the room server routed to players in the window.</summary>
    public long RoutedMessages { get; set; }

    public IReadOnlyList<string> Outcomes { get; set; } = [];

    public string? Failure { get; set; }

    /// <summary>Copies compared with their owners in the bad-network part of the match.</summary>
    public int PoseSamples { get; set; }

    public int PoseJumps { get; set; }

    public (double P99Distance, double P99Yaw, double LagSeconds) ShownPose { get; set; }

    public (double P99Distance, double P99Yaw, double LagSeconds) SnappedPose { get; set; }

    /// <summary>The clients' physics steps over the counted window.</summary>
    public MatchSteps Steps { get; set; }

    /// <summary>The served match's wire (figure 2), measured after the match, while the players move and then while they stand.</summary>
    public ServedWire Served { get; set; }

    public ServedWire ServedStanding { get; set; }

    /// <summary>Figures measured beside the match (<see cref="SideBenches"/>).</summary>
    public RelayRates RelayedInMemory { get; set; } = new([], []);

    public RelayRates RelayedOverUdp { get; set; } = new([], []);

    public BackendMeasure Backend { get; set; }

    /// <summary>Wall seconds of a fresh process that starts one returning client to the lobby home, launch to exit.</summary>
    public double FreshStartUpSeconds { get; set; }
}

/// <summary>
/// What the served match's wire carried over its counted window: the datagrams through the room server's socket each
/// way (in: from the players) with their bytes, the messages' own bytes and those of the streams, the payloads of the
/// characters' pose samples and of the other views' entries in the streams going in, the samples
/// and the characters that streamed, the players and the world seconds counted.
/// </summary>
public readonly record struct ServedWire(
    UdpTraffic Traffic,
    long MessageBytesIn,
    long MessageBytesOut,
    long StreamBytesIn,
    long StreamBytesOut,
    long PosePayloadBytes,
    long OtherPayloadBytes,
    long Samples,
    int Moving,
    int Players,
    double Seconds);

/// <summary>
/// The match's own physics steps over the counted window: the mean wall time of a step over every client's steps
/// and that of the slowest client, in milliseconds, with the bodies and colliders its scene had.
/// </summary>
public readonly record struct MatchSteps(double MeanMilliseconds, double SlowestMilliseconds, int Bodies, int Colliders, long Steps);

/// <summary>
/// The benchmark's whole match: each client installs fresh (nickname, first landing), quits, and starts again as a
/// returning player with a short saved match length; then every player presses through the lobby into one room
/// with bots and plays the match to its results and back. Traffic and frames are counted over the match once it
/// is warm, on virtual time; wall time is read only to measure.
/// </summary>
public sealed class MatchBench
{
    private const double InstallLimitSeconds = 300;
    private const double StartLimitSeconds = 120;
    private const double PressSpacingSeconds = 1;
    private const double CheckSeconds = 0.25;
    private const double EndMarginSeconds = 3;
    private const double PoseSettleSeconds = 3;
    private const double PoseSeconds = 10;
    private const double PoseSampleSeconds = 1.0 / 60.0;

    /// <summary>
    /// 100 +- 20 ms from owner to copy with about 2 % lost: an update crosses two links (owner to server, server to
    /// copy), each 40 to 60 ms and losing 1 %.
    /// </summary>
    public static readonly LinkConditions PoseConditions = new(40, 20, 0.01);

    /// <summary>The served match: its length, the seconds left out at its start and the seconds counted.</summary>
    private const float ServedMatchSeconds = 90;
    private const double ServedWarmUpSeconds = 10;
    private const double ServedCountSeconds = 30;

    /// <summary>Then the players stop playing and let go of their sticks: seconds for the characters to come to rest, and seconds counted standing.</summary>
    private const double ServedSettleSeconds = 3;
    private const double ServedStandingSeconds = 15;

    /// <summary>IPv4 and UDP headers of each datagram, which the socket's own counts leave out.</summary>
    public const int DatagramHeaderBytes = 28;

    private readonly MatchBenchOptions _options;
    private readonly WallClock _wall = new();
    private readonly Dictionary<string, string> _deviceIds = new(StringComparer.Ordinal);
    private readonly List<string> _names;

    public MatchBench(MatchBenchOptions options)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _names = [.. Enumerable.Range(1, _options.Clients).Select(static i => "client" + i.ToString(CultureInfo.InvariantCulture))];
    }

    /// <summary>
    /// The whole match in memory (figures 1 and 3 to 7), then a returning client's start-up in a fresh process, then
    /// the served match over UDP and HTTP (figure 2).
    /// </summary>
    public MatchMeasures Run()
    {
        var measures = RunInMemory(out var worldSeconds);
        if (measures.Failure is not null)
        {
            return measures;
        }

        Say("starting one returning client in a fresh process");
        measures.FreshStartUpSeconds = SideBenches.FreshStartUpSeconds(_options.DataPath, _options.Seed);
        measures.Served = RunServed(worldSeconds + 60, measures);
        return measures;
    }

    private string PathOf(string name) => Path.Combine(_options.DataPath, "clients", name);

    // The returning clients play to the end of the process, so their code is loaded for good (see Unloadable).
    private SandboxOptions Returning(string name) => new() { Name = name, PersistentDataPath = PathOf(name), DeviceId = _deviceIds[name], Unloadable = false };

    private MatchMeasures RunInMemory(out double worldSeconds)
    {
        worldSeconds = 0;
        var root = _options.DataPath;
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }

        Directory.CreateDirectory(root);
        var world = new SharedWorld(new WorldOptions
        {
            Seed = _options.Seed,
            Clock = new VirtualClock(),
            DatabasePath = Path.Combine(root, "backend.db"),
            ContentRoot = Path.Combine(root, "content"),
        });
        var wire = new WireCounter();
        world.Network.Tap = wire;
        var frames = new FrameCounter(_options.Clients * 60 * ((int)_options.MatchSeconds + 120));
        using var sampler = new AllocationSampler();
        var measures = new MatchMeasures { Wire = wire, Frames = frames };
        using var driver = new Driver(world, _options.Seed) { FrameMeter = frames };
        var names = _names;

        Say("installing " + names.Count + " clients (first run: nickname, first landing)");
        var fresh = new List<ClientSandbox>();
        for (var i = 0; i < names.Count; i++)
        {
            var client = AddEchoed(driver, new SandboxOptions { Name = names[i], PersistentDataPath = PathOf(names[i]) });
            new NicknameAnswer(null, Nicknames.For(_options.Seed, i + 1), PlayCommand.IsArrived).AddTo(driver.Script(client));
            _deviceIds[names[i]] = client.DeviceId;
            fresh.Add(client);
        }

        if (!driver.RunUntil(() => fresh.TrueForAll(PlayCommand.IsArrived) || Failed(driver, measures), InstallLimitSeconds) || measures.Failure is not null)
        {
            measures.Failure ??= "the first runs did not arrive within " + InstallLimitSeconds + " s";
            return measures;
        }

        foreach (var client in fresh)
        {
            driver.RemoveClient(client);
        }

        foreach (var name in names)
        {
            foreach (var (key, seconds) in MatchPlay.MatchLength(_options.MatchSeconds))
            {
                ClientSettingsFile.SetFloat(PathOf(name), key, seconds);
            }

            if (_options.FramesPerSecond is { } fps)
            {
                ClientSettingsFile.SetInt(PathOf(name), GameOptionManager.FramePerSecondKey, fps);
            }
        }

        Say("starting the returning clients");
        var clients = new List<ClientSandbox>();
        var started = _wall.Ticks;
        clients.Add(AddEchoed(driver, Returning(names[0])));
        if (!driver.RunUntil(() => InLobby(clients[0]) || Failed(driver, measures), StartLimitSeconds))
        {
            measures.Failure ??= "the returning client did not reach the lobby within " + StartLimitSeconds + " s";
            return measures;
        }

        measures.StartUpWallSeconds = WallSecondsSince(started);
        for (var i = 1; i < names.Count; i++)
        {
            clients.Add(AddEchoed(driver, Returning(names[i])));
        }

        if (!driver.RunUntil(() => clients.TrueForAll(InLobby) || Failed(driver, measures), StartLimitSeconds))
        {
            measures.Failure ??= "the returning clients did not reach the lobby within " + StartLimitSeconds + " s";
            return measures;
        }

        Say("playing one " + _options.Mode + " match of " + _options.MatchSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        var play = new MatchPlay();
        var matchStartWorld = driver.ElapsedSeconds;
        var matchStartWall = _wall.Ticks;
        var matchStartCpu = CpuSeconds();

        // Players who press play on the same frame each find no room and each open one; a second apart, as people
        // press, the first opens the room and the others join it.
        foreach (var client in clients)
        {
            play.AddTo(driver.Script(client), _options.Mode, _options.MatchSeconds);
            driver.Run(PressSpacingSeconds);
        }

        if (!driver.RunUntil(() => clients.TrueForAll(InMatch) || Failed(driver, measures), MatchPlay.HomeTimeoutSeconds + MatchPlay.RoomTimeoutSeconds))
        {
            measures.Failure ??= "the players did not all enter the match";
            return measures;
        }

        var inMatchAt = driver.ElapsedSeconds;
        var matchGen0 = GC.CollectionCount(0);
        frames.CountingMatch = true;

        // Warm-up: the first seconds of a match fill the pools and load what is used for the first time.
        var steering = new Steering(clients, _options.Seed);
        var warmEnd = driver.ElapsedSeconds + _options.WarmUpSeconds;
        driver.RunUntil(() => Steered(steering, driver) && driver.ElapsedSeconds >= warmEnd, _options.WarmUpSeconds + 1);
        measures.Rooms = world.RoomServer.RoomCount;
        Say("counting the match");
        var windowWorld = driver.ElapsedSeconds;
        // The pose views are read before the wall clock starts: the probe is the harness's, not the match's.
        wire.PoseViews.UnionWith(clients.SelectMany(static c => c.Probe<PoseFacts>(ClientProbes.Poses).Characters.Select(static p => p.ViewId)));
        var stepsAtStart = clients.ConvertAll(static c => c.Probe<PhysicsFacts>(ClientProbes.Physics));
        var windowCpu = CpuSeconds();
        var windowWall = _wall.Ticks;
        var gen0 = GC.CollectionCount(0);
        var allocated = GC.GetTotalAllocatedBytes(precise: false);
        wire.Counting = frames.Counting = sampler.Counting = true;
        var routed = world.RoomServer.RoutedMessages;
        var nextCheck = 0.0;
        var countEnd = windowWorld + _options.CountSeconds;
        bool Over()
        {
            // Reading a client's scene crosses into its sandbox: a few times a second is enough.
            steering.Steer(driver.ElapsedSeconds);
            if (driver.ElapsedSeconds < nextCheck)
            {
                return false;
            }

            nextCheck = driver.ElapsedSeconds + CheckSeconds;
            return !clients.TrueForAll(InMatch) || Failed(driver, measures);
        }

        driver.RunUntil(() => Over() || driver.ElapsedSeconds >= countEnd, _options.CountSeconds + 1);
        wire.Counting = frames.Counting = sampler.Counting = false;
        measures.WindowWorldSeconds = driver.ElapsedSeconds - windowWorld;
        measures.WindowWallSeconds = WallSecondsSince(windowWall);
        measures.WindowCpuSeconds = CpuSeconds() - windowCpu;
        measures.Gen0Collections = GC.CollectionCount(0) - gen0;
        measures.ProcessAllocatedBytes = GC.GetTotalAllocatedBytes(precise: false) - allocated;
        measures.RoomPlayers = clients.Count;
        measures.RoutedMessages = world.RoomServer.RoutedMessages - routed;
        measures.AllocatingTypes = sampler.Top(8);
        measures.Steps = StepsOf(stepsAtStart, clients.ConvertAll(static c => c.Probe<PhysicsFacts>(ClientProbes.Physics)));

        // Then the network turns bad for a while, and every frame the copies are compared with their owners.
        Say("measuring remote poses at 100 +- 20 ms from owner to copy and 2 % loss");
        world.Network.SetAllConditions(PoseConditions);
        var settled = driver.ElapsedSeconds + PoseSettleSeconds;
        driver.RunUntil(() => Over() || driver.ElapsedSeconds >= settled, PoseSettleSeconds + 1);
        var poses = new PoseErrorMeter(PoseSampleSeconds);
        var nextPose = driver.ElapsedSeconds;
        var posesEnd = nextPose + PoseSeconds;
        driver.RunUntil(
            () =>
            {
                if (driver.ElapsedSeconds >= nextPose)
                {
                    nextPose += PoseSampleSeconds;
                    poses.Read(clients);
                }

                return Over() || driver.ElapsedSeconds >= posesEnd;
            },
            PoseSeconds + 1);
        world.Network.SetAllConditions(LinkConditions.Perfect);
        measures.PoseSamples = poses.Samples;
        measures.PoseJumps = poses.Jumps;
        measures.ShownPose = poses.Shown();
        measures.SnappedPose = poses.Snapped();

        // The rest of the match names where frames allocate; attributing costs a little per call, so it stays out
        // of the counted window.
        Say("naming allocation sites for the rest of the match");
        foreach (var client in clients)
        {
            client.Probe<AllocationFacts>(ClientProbes.Allocations, "start");
        }

        // It stops a little before the match's end, so the result screen's loading is not taken for the match's.
        var sitesEnd = inMatchAt + _options.MatchSeconds - EndMarginSeconds;
        driver.RunUntil(() => Over() || driver.ElapsedSeconds >= sitesEnd, _options.MatchSeconds);
        measures.AllocationSites = MergeSites(clients.Select(static c => c.Probe<AllocationFacts>(ClientProbes.Allocations, "stop")));
        driver.RunUntil(Over, _options.MatchSeconds + MatchPlay.AroundMatchSeconds);
        frames.CountingMatch = false;
        measures.MatchGen0Collections = GC.CollectionCount(0) - matchGen0;
        steering.Release();

        Say("finishing: results and back to the lobby");
        driver.RunUntil(() => driver.ScriptsDone || Failed(driver, measures), MatchPlay.AroundMatchSeconds * 2);
        measures.MatchWorldSeconds = driver.ElapsedSeconds - matchStartWorld;
        measures.MatchWallSeconds = WallSecondsSince(matchStartWall);
        measures.MatchCpuSeconds = CpuSeconds() - matchStartCpu;
        measures.Outcomes = [.. play.Outcomes.SelectMany(static pair => pair.Value.Select(outcome => pair.Key + ": " + MatchPlay.Describe(outcome)))];
        if (measures.Failure is null && !driver.ScriptsDone)
        {
            measures.Failure = "the players did not all get back to the lobby";
        }

        worldSeconds = driver.ElapsedSeconds;
        return measures;
    }

    /// <summary>
    /// The same returning players in a shorter match served as <c>serve</c> serves it, over UDP and HTTP on loopback,
    /// the backend on the same SQLite file; once warm, every datagram through the room server's socket is counted, both
    /// ways, with the messages the socket carried. The match is left before its end: only its wire is wanted.
    /// </summary>
    private ServedWire RunServed(double backendSeconds, MatchMeasures measures)
    {
        Say("serving a " + ServedMatchSeconds.ToString(CultureInfo.InvariantCulture) + " s match over UDP and HTTP on loopback to count its wire");
        foreach (var name in _names)
        {
            foreach (var (key, seconds) in MatchPlay.MatchLength(ServedMatchSeconds))
            {
                ClientSettingsFile.SetFloat(PathOf(name), key, seconds);
            }
        }

        var clock = new VirtualClock();
        var backend = new BackendServiceOptions
        {
            // The backend's time goes on from where the in-memory match left it.
            Clock = new ClockSourceTime(clock, WorldOptions.DefaultStartTime.AddSeconds(backendSeconds)),
            DatabasePath = Path.Combine(_options.DataPath, "backend.db"),
            ContentRoot = Path.Combine(_options.DataPath, "content"),
            Seed = _options.Seed,
        };
        using var driver = new Driver(new ServedWorld(backend, clock, _options.Seed), _options.Seed);
        var served = (ServedWorld)driver.World;
        var clients = _names.ConvertAll(name => AddEchoed(driver, Returning(name)));
        if (!driver.RunUntil(() => clients.TrueForAll(InLobby) || Failed(driver, measures), StartLimitSeconds))
        {
            measures.Failure ??= "the served clients did not reach the lobby within " + StartLimitSeconds + " s";
            return default;
        }

        var play = new MatchPlay();
        foreach (var client in clients)
        {
            play.AddTo(driver.Script(client), _options.Mode, ServedMatchSeconds);
            driver.Run(PressSpacingSeconds);
        }

        if (!driver.RunUntil(() => clients.TrueForAll(InMatch) || Failed(driver, measures), MatchPlay.HomeTimeoutSeconds + MatchPlay.RoomTimeoutSeconds))
        {
            measures.Failure ??= "the served players did not all enter the match";
            return default;
        }

        var steering = new Steering(clients, _options.Seed);
        var warmEnd = driver.ElapsedSeconds + ServedWarmUpSeconds;
        driver.RunUntil(() => Steered(steering, driver) && driver.ElapsedSeconds >= warmEnd, ServedWarmUpSeconds + 1);
        var views = clients.SelectMany(static c => c.Probe<PoseFacts>(ClientProbes.Poses).Characters.Select(static p => p.ViewId)).ToList();
        var udp = served.Services.Udp;
        udp.CountingTraffic = true;
        ServedWire Count(double countSeconds, bool steered)
        {
            var wire = new WireCounter();
            wire.PoseViews.UnionWith(views);
            udp.Tap = wire;
            var before = udp.Traffic;
            var start = driver.ElapsedSeconds;
            wire.Counting = true;
            driver.RunUntil(() => (!steered || Steered(steering, driver)) && driver.ElapsedSeconds >= start + countSeconds, countSeconds + 1);
            wire.Counting = false;
            udp.Tap = null;
            return new ServedWire(udp.Traffic - before, wire.BytesToServer, wire.BytesFromServer, wire.StreamBytesToServer, wire.StreamBytesFromServer, wire.SamplePayloadBytes, wire.OtherPayloadBytes, wire.Samples, wire.StreamingViews, clients.Count, driver.ElapsedSeconds - start);
        }

        var moving = Count(ServedCountSeconds, steered: true);
        play.Plays = false;
        steering.Release();
        driver.Run(ServedSettleSeconds);
        var standing = Count(ServedStandingSeconds, steered: false);
        if (!clients.TrueForAll(InMatch) || Failed(driver, measures))
        {
            measures.Failure ??= "the served match did not last through its counted windows";
            return default;
        }

        measures.ServedStanding = standing;
        return moving;
    }

    private static MatchSteps StepsOf(List<PhysicsFacts> before, List<PhysicsFacts> after)
    {
        long steps = 0, ticks = 0;
        var slowest = 0.0;
        var slowestAt = 0;
        for (var i = 0; i < before.Count; i++)
        {
            var clientSteps = after[i].Steps - before[i].Steps;
            var clientTicks = after[i].WallTicks - before[i].WallTicks;
            steps += clientSteps;
            ticks += clientTicks;
            var mean = clientTicks / (double)Math.Max(clientSteps, 1);
            if (mean > slowest)
            {
                (slowest, slowestAt) = (mean, i);
            }
        }

        return new MatchSteps(
            ticks / (double)Math.Max(steps, 1) / TimeSpan.TicksPerMillisecond,
            slowest / TimeSpan.TicksPerMillisecond,
            after[slowestAt].Bodies,
            after[slowestAt].Colliders,
            steps);
    }

    private static bool Steered(Steering steering, Driver driver)
    {
        steering.Steer(driver.ElapsedSeconds);
        return true;
    }

    private static List<AllocationSite> MergeSites(IEnumerable<AllocationFacts> facts) =>
    [
        .. facts.SelectMany(static f => f.Sites)
            .GroupBy(static s => s.Site, StringComparer.Ordinal)
            .Select(static g => new AllocationSite(g.Key, g.Sum(static s => s.Bytes), g.Sum(static s => s.Calls)))
            .OrderByDescending(static s => s.Bytes)
            .Take(16),
    ];

    // A bench run's clients report their warnings and errors on stderr as they log them, as play's do.
    private static ClientSandbox AddEchoed(Driver driver, SandboxOptions options)
    {
        var client = driver.AddClient(options);
        HostConsole.EchoProblems(client);
        return client;
    }

    private static bool InLobby(ClientSandbox client) => client.SceneRoot == nameof(SceneName.Lobby);

    private static bool InMatch(ClientSandbox client) => client.SceneRoot == nameof(SceneName.InGame);

    private static bool Failed(Driver driver, MatchMeasures measures)
    {
        if (driver.ScriptFailure is { } script)
        {
            measures.Failure = "script of " + script;
            return true;
        }

        foreach (var client in driver.Clients)
        {
            if (client.FirstFailure is { } line)
            {
                measures.Failure = client.Name + " logged " + line.Type + ": " + line.Text;
                return true;
            }
        }

        return false;
    }

    /// <summary>The process's CPU time so far: on a shared core, wall time also holds the other processes' turns.</summary>
    public static double CpuSeconds()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime.TotalSeconds;
    }

    private double WallSecondsSince(long ticks) => (_wall.Ticks - ticks) / (double)TimeSpan.TicksPerSecond;

    private void Say(string line) => _options.Progress?.Invoke(line);
}
