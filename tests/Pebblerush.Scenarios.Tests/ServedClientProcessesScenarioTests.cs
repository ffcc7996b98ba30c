using Pebblerush.BackendService.Service;
using Pebblerush.Engine;
using Pebblerush.Host.Commands;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Remote;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;
using Pebblerush.Testing;

namespace Pebblerush.Scenarios.Tests;

/// <summary>
/// Two <c>client</c> processes, as the README starts them (each its own driver and --data, no --seed), against one
/// <c>serve</c> over loopback: the UDP sides in manual mode on one virtual clock, the backend over HTTP.
/// </summary>
public sealed class ServedClientProcessesScenarioTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly VirtualClock _clock = new();
    private readonly ServedServices _services;
    private readonly List<Driver> _processes = [];

    public ServedClientProcessesScenarioTests()
    {
        _services = new ServedServices(
            new BackendServiceOptions
            {
                Clock = new ClockSourceTime(_clock, WorldOptions.DefaultStartTime),
                ContentRoot = _folder.Combine("serve", "content"),
                Seed = 3,
            },
            port: 0,
            seed: 3,
            manualMode: true,
            patchSource: WorldOptions.BuildOutput);
    }

    [Fact]
    public void TwoClientProcessesWithTheirOwnFolders_ReachTheirRootsAsTwoPlayers()
    {
        var first = Start("first");
        var second = Start("second");

        RunUntil(() => IsArrived(first) && IsArrived(second));

        Assert.NotEqual(first.DeviceId, second.DeviceId);
        Assert.NotEqual(first.Facts.PlayerId, second.Facts.PlayerId);
        Assert.NotNull(first.Facts.PlayerId);
        Assert.DoesNotContain(first.Log.Concat(second.Log), line => line.IsFailure);
    }

    [Fact]
    public void SeededDeviceIds_RepeatForAFolderAndDifferBetweenFolders()
    {
        var folder = _folder.Combine("a", "clients", "client");

        Assert.Equal(ClientCommand.SeededDeviceId(1, folder), ClientCommand.SeededDeviceId(1, folder));
        Assert.NotEqual(ClientCommand.SeededDeviceId(1, folder), ClientCommand.SeededDeviceId(1, _folder.Combine("b", "clients", "client")));
        Assert.NotEqual(ClientCommand.SeededDeviceId(1, folder), ClientCommand.SeededDeviceId(2, folder));
        Assert.Matches("^[0-9a-f]{32}$", ClientCommand.SeededDeviceId(1, folder));
    }

    public void Dispose()
    {
        foreach (var process in _processes)
        {
            process.Dispose();
        }

        _services.Dispose();
        _folder.Dispose();
    }

    private static bool IsArrived(ClientSandbox client) => client.SceneRoot is { } root && PlayCommand.ArrivalRoots.Contains(root);

    /// <summary>What one <c>client --data DIR</c> process sets up, with its world on the shared virtual clock.</summary>
    private ClientSandbox Start(string name)
    {
        var process = new Driver(new RemoteWorld(_services.Address, _clock, manualMode: true), HostSettings.DefaultSeed);
        _processes.Add(process);
        var data = new DataFolder(_folder.Combine(name));
        return ClientCommand.AddClient(process, new ClientCommand.Settings(), data.PrepareClient("client", fresh: false));
    }

    private void RunUntil(Func<bool> condition)
    {
        var last = _clock.Ticks;
        for (var i = 0; i < 200_000 && !condition(); i++)
        {
            foreach (var process in _processes)
            {
                process.Step();
            }

            var now = _clock.Ticks;
            _services.Step(now / TimeSpan.TicksPerMillisecond, (now - last) / (float)TimeSpan.TicksPerMillisecond);
            last = now;
            Thread.Yield();
        }

        Assert.True(condition(), string.Join(Environment.NewLine, _processes.SelectMany(process => process.Clients)
            .SelectMany(client => client.Log.Select(line => client.Name + ": " + line.Text))));
    }
}
