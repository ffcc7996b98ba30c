using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;
using Pebblerush.Realtime.Server.Transport;
using Xunit;

namespace Pebblerush.Testing.Scenarios;

/// <summary>
/// A driver with its world and clients in temporary folders, on the virtual clock. Every client loads this
/// harness, the engine doubles and the given script assemblies, so scripts started in it resolve to its own copies.
/// </summary>
public sealed class ScenarioRun : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string[] _scripts;
    private readonly string _build;

    /// <param name="seed">Fixes the network's draws, the service's ids and the device ids.</param>
    /// <param name="conditions">Every client's network link; perfect unless set.</param>
    /// <param name="scripts">Assemblies holding the scripts the clients run (the test's own, usually).</param>
    /// <param name="build">A content build's folder the game clients install and the world publishes the patch of; the host's own unless set.</param>
    public ScenarioRun(int seed = 1, LinkConditions? conditions = null, IEnumerable<Assembly>? scripts = null, string? build = null)
    {
        Seed = seed;
        _build = build ?? WorldOptions.BuildOutput;
        World = new SharedWorld(new WorldOptions { Seed = seed, Conditions = conditions, ContentRoot = _folder.Combine("content"), PatchSource = _build });
        Driver = new Driver(World, seed);
        _scripts = ScriptPaths(scripts);
    }

    /// <summary>The files a client of a scenario loads: this harness, the engine doubles and <paramref name="scripts"/>.</summary>
    public static string[] ScriptPaths(IEnumerable<Assembly>? scripts = null) =>
        [.. new[] { typeof(ScenarioRun).Assembly, typeof(TempFolder).Assembly }.Concat(scripts ?? []).Select(static a => a.Location).Distinct()];

    public int Seed { get; }

    public SharedWorld World { get; }

    public Driver Driver { get; }

    public IReadOnlyList<ClientSandbox> Clients => Driver.Clients;

    /// <summary>
    /// A client with its own persistent folder and an empty data folder, so it starts an empty engine (no game):
    /// scripts build what they need. It runs no frame until the driver steps.
    /// </summary>
    public ClientSandbox AddClient(string name) => Add(name, _folder.Combine("data"), null, developmentBuild: false);

    /// <summary>A game client: the installed content's first scene starts the game, as on a device.</summary>
    /// <param name="name">The client's name; its persistent folder is kept under it, so a second client of one name is the same install.</param>
    /// <param name="settings">Float settings stored before start-up (see <see cref="MatchPlay.MatchLength"/>).</param>
    /// <param name="developmentBuild">Runs the client as a development build.</param>
    public ClientSandbox AddGameClient(string name, IReadOnlyDictionary<string, float>? settings = null, bool developmentBuild = false) =>
        Add(name, _build, settings, developmentBuild);

    /// <summary>Steps until the condition holds; fails the test after <paramref name="limitSeconds"/> of world time, with every client's log.</summary>
    public void RunUntil(Func<bool> condition, double limitSeconds = 30)
    {
        if (!Driver.RunUntil(condition, limitSeconds))
        {
            Assert.Fail("condition not reached within " + limitSeconds + " s of world time" + Environment.NewLine + Logs());
        }
    }

    /// <summary>Fails the test when a client's script failed, with every client's log.</summary>
    public void AssertNoScriptFailure()
    {
        if (Driver.ScriptFailure is { } failure)
        {
            Assert.Fail(failure + Environment.NewLine + Logs());
        }
    }

    /// <summary>Steps for <paramref name="seconds"/> of world time.</summary>
    public void Run(double seconds) => Driver.Run(seconds);

    /// <summary>
    /// The run as lines to compare with another run's: the world time, then each client's facts (without what
    /// differs between processes: real time and load context names), the answers of <paramref name="probes"/> and
    /// its whole log.
    /// </summary>
    public List<string> Record(params string[] probes)
    {
        ArgumentNullException.ThrowIfNull(probes);
        var lines = new List<string> { "time " + Driver.ElapsedSeconds.ToString("R", CultureInfo.InvariantCulture) };
        foreach (var client in Driver.Clients)
        {
            lines.Add(client.Name + " " + JsonSerializer.Serialize(client.Facts with { RealTime = 0, LoadContext = null }));
            lines.AddRange(probes.Select(probe => client.Name + " " + probe + " " + JsonSerializer.Serialize(client.Probe<JsonElement>(probe))));
            lines.AddRange(client.Log.Select(line => client.Name + " " + line.Type + " " + line.Text));
        }

        return lines;
    }

    /// <summary>Every client's log, one line each, prefixed with the client's name.</summary>
    public string Logs() =>
        string.Join(Environment.NewLine, Driver.Clients.SelectMany(client => client.Log.Select(line => client.Name + ": " + line.Type + " " + line.Text)));

    public void Dispose()
    {
        Driver.Dispose();
        _folder.Dispose();

        // The clients' contexts are unloading; let that finish here, before the next run loads and compiles its
        // own, so no test's start overlaps another's unloading.
        for (var pass = 0; pass < 2; pass++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    private ClientSandbox Add(string name, string dataPath, IReadOnlyDictionary<string, float>? settings, bool developmentBuild) => Driver.AddClient(new SandboxOptions
    {
        DevelopmentBuild = developmentBuild,
        Settings = settings ?? new Dictionary<string, float>(StringComparer.Ordinal),
        Name = name,
        PersistentDataPath = _folder.Combine("clients", name),
        DataPath = dataPath,
        ScriptAssemblies = _scripts,
    });
}
