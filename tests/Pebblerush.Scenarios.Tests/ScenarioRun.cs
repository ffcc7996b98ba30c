using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing;

namespace Pebblerush.Scenarios.Tests;

/// <summary>A driver with its world and clients in temporary folders; the clients can run this assembly's scripts.</summary>
public sealed class ScenarioRun : IDisposable
{
    private readonly TempFolder _folder = new();

    public ScenarioRun(int seed = 1, LinkConditions? conditions = null)
    {
        World = new SharedWorld(new WorldOptions { Seed = seed, Conditions = conditions, ContentRoot = _folder.Combine("content") });
        Driver = new Driver(World, seed);
    }

    public SharedWorld World { get; }

    public Driver Driver { get; }

    /// <summary>A client with its own persistent folder; it runs no frame until the driver steps.</summary>
    public ClientSandbox AddClient(string name) => Driver.AddClient(new SandboxOptions
    {
        Name = name,
        PersistentDataPath = _folder.Combine("clients", name),
        DataPath = _folder.Combine("data"),
        ScriptAssemblies = [typeof(ScenarioRun).Assembly.Location],
    });

    /// <summary>Steps until the condition holds; fails the test after <paramref name="limitSeconds"/> of world time.</summary>
    public void RunUntil(Func<bool> condition, double limitSeconds = 30)
    {
        if (!Driver.RunUntil(condition, limitSeconds))
        {
            var logs = string.Join(Environment.NewLine, Driver.Clients.SelectMany(client => client.Log.Select(line => client.Name + ": " + line.Text)));
            Assert.Fail("condition not reached within " + limitSeconds + " s of world time" + Environment.NewLine + logs);
        }
    }

    public void Dispose()
    {
        Driver.Dispose();
        _folder.Dispose();
    }
}
