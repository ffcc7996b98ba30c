using System.Runtime.CompilerServices;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Host.Sandbox;

/// <summary>One line a sandboxed client logged.</summary>
public readonly record struct SandboxLogLine(string Text, LogType Type)
{
    /// <summary>True for errors, failed assertions and exceptions.</summary>
    public bool IsFailure => Type.IsFailure();
}

/// <summary>
/// A full client in its own collectible load context, driven from the default context through its ports.
/// <see cref="Dispose"/> quits it, clears its statics and unloads the context; <see cref="ContextReference"/>
/// shows whether the context was really collected.
/// </summary>
public sealed class ClientSandbox : IDisposable
{
    /// <summary>The name of the device id file in the persistent folder; the platform's device services read it.</summary>
    public const string DeviceIdFileName = "device-id";

    private readonly List<SandboxLogLine> _log = [];
    private readonly MatchSlots _match = MatchSlots.Create();
    private readonly MatchSlots _matchSeen = MatchSlots.Create();
    private MatchFacts? _seen;
    private SandboxLoadContext? _context;
    private readonly double? _fixedFrameSeconds;
    private Func<double, bool>? _frame;
    private Func<double>? _frameInterval;
    private Func<string, string?, string>? _probe;
    private Func<string?>? _sceneRoot;
    private Func<int>? _overlayPanels;
    private Action<double[], string?[]>? _matchPort;
    private Action<double[], string?[]>? _playPort;
    private Action<string, bool>? _key;
    private Action<string, float>? _axis;
    private Func<string, float, float, bool, bool>? _stick;
    private Func<string, string, string?, bool>? _ui;
    private Func<string, bool>? _shown;
    private Action<string>? _watchBus;
    private Action<string, string, string[]>? _call;
    private Action? _close;

    private ClientSandbox(SandboxOptions options)
    {
        Name = options.Name;
        if (options.FrameSeconds is { } fixedSeconds && (!(fixedSeconds > 0) || double.IsInfinity(fixedSeconds)))
        {
            throw new ArgumentOutOfRangeException(nameof(options), fixedSeconds, "A frame lasts more than zero seconds.");
        }

        _fixedFrameSeconds = options.FrameSeconds;
        PersistentDataPath = Path.GetFullPath(options.PersistentDataPath);
        Input = new ScriptedInput(this);
    }

    public string Name { get; }

    /// <summary>One refresh of the 60 Hz screen a client is paced by when its settings set no pace.</summary>
    public const double ScreenRefreshSeconds = 1.0 / 60.0;

    /// <summary>
    /// Length of this client's next frame in seconds: the fixed length it was opened with, else what its own frame
    /// settings ask for now (its vertical sync or target frame rate, one screen refresh when neither is set).
    /// </summary>
    public double FrameSeconds => _fixedFrameSeconds ?? (Port(_frameInterval)() is var paced and > 0 ? paced : ScreenRefreshSeconds);

    public string PersistentDataPath { get; }

    /// <summary>The device id the client uses (kept in its persistent folder).</summary>
    public string DeviceId { get; private set; } = string.Empty;

    /// <summary>Scripted keys, axes, UI taps and typing for this client.</summary>
    public ScriptedInput Input { get; }

    /// <summary>Every line the client logged, in order.</summary>
    public IReadOnlyList<SandboxLogLine> Log => _log;

    /// <summary>Warnings logged so far.</summary>
    public int WarningCount { get; private set; }

    /// <summary>Errors, failed assertions and exceptions logged so far.</summary>
    public int FailureCount { get; private set; }

    /// <summary>The first error, failed assertion or exception logged, or null.</summary>
    public SandboxLogLine? FirstFailure { get; private set; }

    /// <summary>Called with every line the client logs, after it is recorded.</summary>
    public Action<ClientSandbox, SandboxLogLine>? LogListener { get; set; }

    /// <summary>Weakly holds the client's load context; dead once the context was unloaded and collected.</summary>
    public WeakReference ContextReference { get; private set; } = new(null);

    /// <summary>False once disposed.</summary>
    public bool IsOpen => _context is not null;

    /// <summary>The client's state now (the probe <see cref="ClientProbes.Client"/>).</summary>
    public ClientFacts Facts => Probe<ClientFacts>(ClientProbes.Client);

    /// <summary>What the backend answered the client's settlements paid (the result screen shows the player's own view).</summary>
    public SettlementTap? Settlements { get; private set; }

    /// <summary>The client's active engine scene.</summary>
    public string Scene => Facts.Scene;

    /// <summary>The top scene root of the game, once one finished its set-up; null before.</summary>
    public string? SceneRoot => Port(_sceneRoot)();

    /// <summary>The boot overlay's panels that show now, bit i for panel i of <see cref="Pebblerush.Content.Flow.BootOverlay.Panels"/>.</summary>
    public int OverlayPanels => Port(_overlayPanels)();

    /// <summary>The engine frames the client has run.</summary>
    public int FrameCount => Facts.FrameCount;

    /// <summary>True once the client's backend SDK holds a session.</summary>
    public bool IsSignedIn => Facts.SignedIn;

    /// <summary>Loads a new client into its own context and starts it against the world.</summary>
    public static ClientSandbox Open(SandboxOptions options, ClientLinks links)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(links);
        var sandbox = new ClientSandbox(options);
        sandbox.Start(options, links);
        return sandbox;
    }

    /// <summary>Runs one engine frame that starts <paramref name="seconds"/> after the last.</summary>
    public void Frame(double seconds) => HasQuit = Port(_frame)(seconds);

    /// <summary>True once a frame ended with the client's engine quitting (as the game's quit button does).</summary>
    public bool HasQuit { get; private set; }

    /// <summary>
    /// Reads the probe <paramref name="name"/> that the client or a script inside it registered, as the record
    /// <typeparamref name="T"/> (declared in a file both sides compile); an unknown probe is an
    /// <see cref="ArgumentException"/>.
    /// </summary>
    public T Probe<T>(string name, string? argument = null) => ProbeJson.Parse<T>(name, Port(_probe)(name, argument));

    /// <summary>Names of the active children of the active element with that name or path, in child order; empty when it is missing.</summary>
    public IReadOnlyList<string> ActiveChildren(string nameOrPath) => Probe<ChildrenFacts>(ClientProbes.Children, nameOrPath).Names;

    /// <summary>The text the client's settings store keeps under <paramref name="key"/>, or null.</summary>
    public string? Setting(string key) => Probe<SettingFacts>(ClientProbes.Setting, key).Value;

    /// <summary>True when a logged line contains <paramref name="text"/>.</summary>
    public bool HasLogged(string text) => _log.Exists(line => line.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>The match the client is in, as its player sees it (<see cref="MatchFacts.None"/> outside one).</summary>
    public MatchFacts Match
    {
        get
        {
            // Read at every frame of a scripted player: the facts are made again only when a slot changed.
            Port(_matchPort)(_match.Numbers, _match.Texts);
            if (_seen is null || !_match.SameAs(_matchSeen))
            {
                _match.CopyTo(_matchSeen);
                _seen = _match.ToFacts();
            }

            return _seen;
        }
    }

    /// <summary>
    /// The match as a player in play looks at it each frame, read into <paramref name="slots"/> (returned): the facts
    /// of <see cref="Match"/> but the clock (0), the result screen's winner ("") and the item on offer (none).
    /// </summary>
    public MatchSlots PlayMatch(MatchSlots slots)
    {
        Port(_playPort)(slots.Numbers, slots.Texts);
        return slots;
    }

    /// <summary>Starts counting messages of that class on the client's bus; see <see cref="BusCount"/>.</summary>
    public void WatchBus(string className) => Port(_watchBus)(className);

    /// <summary>How many watched messages of that class the client's bus delivered (0 when not watched).</summary>
    public int BusCount(string className) => Probe<BusFacts>(ClientProbes.Bus, className).Count;

    /// <summary>The peer messages the client refused so far, of every cause.</summary>
    public long RefusalCount => Probe<RefusalFacts>(ClientProbes.Refusals).Total;

    /// <summary>
    /// The client's refusals of <paramref name="cause"/> (of <paramref name="subject"/>, for a shared cause): the
    /// test's own copy of the cause names the client's.
    /// </summary>
    public long RefusalsOf(RefusalCause cause, string? subject = null)
    {
        ArgumentNullException.ThrowIfNull(cause);
        return Probe<RefusalFacts>(ClientProbes.Refusals, cause.KeyOf(subject)).Count;
    }

    /// <summary>
    /// Runs a public static method of the client's assemblies (a scenario script loaded through
    /// <see cref="SandboxOptions.ScriptAssemblies"/>) with string arguments, inside the client. What it finds comes
    /// back through a probe (<see cref="Probe{T}"/>), never as text.
    /// </summary>
    public void Call(string typeName, string methodName, params string[] arguments) => Port(_call)(typeName, methodName, arguments);

    internal void SetKey(string key, bool down) => Port(_key)(key, down);

    internal void SetAxis(string axis, float value) => Port(_axis)(axis, value);

    internal bool SetStick(string name, float x, float y, bool hold) => Port(_stick)(name, x, y, hold);

    internal bool IsShown(string nameOrPath) => Port(_shown)(nameOrPath);

    internal bool Ui(string verb, string target, string? text = null) => Port(_ui)(verb, target, text);

    /// <summary>Quits the client, clears its statics and unloads its context.</summary>
    public void Dispose()
    {
        if (_context is null)
        {
            return;
        }

        try
        {
            _close?.Invoke();
        }
        finally
        {
            Unload();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Start(SandboxOptions options, ClientLinks links)
    {
        Settlements = links.Settlements;
        Directory.CreateDirectory(PersistentDataPath);
        DeviceId = KeepDeviceId(PersistentDataPath, options.DeviceId ?? throw new ArgumentException("The sandbox needs a device id.", nameof(options)));
        var folder = Path.GetDirectoryName(typeof(ClientSandbox).Assembly.Location)!;
        _context = new SandboxLoadContext("client " + Name, folder, options.ScriptAssemblies, options.Unloadable);
        ContextReference = new WeakReference(_context);

        var world = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [SandboxPorts.Name] = Name,
            [SandboxPorts.PersistentDataPath] = PersistentDataPath,
            [SandboxPorts.DataPath] = Path.GetFullPath(options.DataPath),
            [SandboxPorts.StreamingAssetsPath] = Path.GetFullPath(options.StreamingAssetsPath ?? Path.Combine(options.DataPath, "StreamingAssets")),
            [SandboxPorts.DeviceId] = DeviceId,
            [SandboxPorts.FirstScene] = options.FirstScene,
            [SandboxPorts.DevelopmentBuild] = options.DevelopmentBuild ? "true" : "false",
            [SandboxPorts.Settings] = new Dictionary<string, float>(options.Settings, StringComparer.Ordinal),
            [SandboxPorts.LogLine] = (Action<string, int>)OnLogged,
        };
        links.ToPorts(world);

        try
        {
            var entry = _context.LoadFromAssemblyName(typeof(ClientSandbox).Assembly.GetName())
                .GetType(typeof(Inside.SandboxEntry).FullName!, throwOnError: true)!
                .GetMethod(nameof(Inside.SandboxEntry.Open))!;
            var ports = (IReadOnlyDictionary<string, Delegate>)entry.Invoke(null, [world])!;
            _frame = Take<Func<double, bool>>(ports, SandboxPorts.Frame);
            _frameInterval = Take<Func<double>>(ports, SandboxPorts.FrameInterval);
            _probe = Take<Func<string, string?, string>>(ports, SandboxPorts.Probe);
            _sceneRoot = Take<Func<string?>>(ports, SandboxPorts.SceneRoot);
            _overlayPanels = Take<Func<int>>(ports, SandboxPorts.OverlayPanels);
            _matchPort = Take<Action<double[], string?[]>>(ports, SandboxPorts.Match);
            _playPort = Take<Action<double[], string?[]>>(ports, SandboxPorts.PlayMatch);
            _key = Take<Action<string, bool>>(ports, SandboxPorts.Key);
            _axis = Take<Action<string, float>>(ports, SandboxPorts.Axis);
            _stick = Take<Func<string, float, float, bool, bool>>(ports, SandboxPorts.Stick);
            _ui = Take<Func<string, string, string?, bool>>(ports, SandboxPorts.Ui);
            _shown = Take<Func<string, bool>>(ports, SandboxPorts.Shown);
            _watchBus = Take<Action<string>>(ports, SandboxPorts.WatchBus);
            _call = Take<Action<string, string, string[]>>(ports, SandboxPorts.Call);
            _close = Take<Action>(ports, SandboxPorts.Close);
        }
        catch
        {
            Unload();
            throw;
        }
    }

    /// <summary>The id already kept in the folder, else <paramref name="firstRunId"/>, written where the device services read it.</summary>
    private static string KeepDeviceId(string folder, string firstRunId)
    {
        var path = Path.Combine(folder, DeviceIdFileName);
        if (File.Exists(path))
        {
            var kept = File.ReadAllText(path).Trim();
            if (kept.Length == 32 && kept.All(char.IsAsciiHexDigitLower))
            {
                return kept;
            }
        }

        File.WriteAllText(path, firstRunId);
        return firstRunId;
    }

    private void Unload()
    {
        _frame = null;
        _frameInterval = null;
        _probe = null;
        _sceneRoot = null;
        _overlayPanels = null;
        _matchPort = null;
        _playPort = null;
        _key = null;
        _axis = null;
        _stick = null;
        _ui = null;
        _shown = null;
        _watchBus = null;
        _call = null;
        _close = null;
        if (_context is { IsCollectible: true })
        {
            _context.Unload();
        }

        _context = null;
    }

    private void OnLogged(string text, int type)
    {
        var line = new SandboxLogLine(text, (LogType)type);
        _log.Add(line);
        if (line.IsFailure)
        {
            FailureCount++;
            FirstFailure ??= line;
        }
        else if (line.Type == LogType.Warning)
        {
            WarningCount++;
        }

        LogListener?.Invoke(this, line);
    }

    private T Port<T>(T? port)
        where T : Delegate => port ?? throw new ObjectDisposedException("client sandbox " + Name);

    private static T Take<T>(IReadOnlyDictionary<string, Delegate> ports, string key)
        where T : Delegate =>
        ports.TryGetValue(key, out var port) && port is T typed ? typed : throw new InvalidOperationException("The sandbox offers no port '" + key + "'.");
}
