using Pebblerush.BackendService.Service;
using Pebblerush.Engine;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Remote;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;
using Pebblerush.Testing;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>
/// What <c>serve</c> and <c>client</c> do, in one process over real loopback sockets: the UDP sides in manual
/// mode on a virtual clock, the backend over HTTP. Only the HTTP replies take real time, so the loop yields.
/// </summary>
public sealed class ServedScenarioTests : IDisposable
{
    private static readonly TimeSpan ReplyWait = TimeSpan.FromSeconds(10);

    private readonly TempFolder _folder = new();
    private readonly VirtualClock _clock = new();
    private readonly WallClock _wall = new();
    private readonly ServedServices _services;
    private readonly RemoteWorld _world;
    private readonly Driver _driver;

    public ServedScenarioTests()
    {
        _services = new ServedServices(
            new BackendServiceOptions { Clock = new ClockSourceTime(_clock, WorldOptions.DefaultStartTime), Seed = 3 },
            port: 0,
            seed: 3,
            manualMode: true);
        _world = new RemoteWorld(_services.Address, _clock, manualMode: true);
        _driver = new Driver(_world, seed: 3);
    }

    [Fact]
    public void ClientsOfAnotherProcess_SignInAndMeetInAServedRoom()
    {
        var host = Add("host");
        var guest = Add("guest");

        host.Start<RoomScript>(RoomScript.Create("served", 4));
        RunUntil(() => host.Facts.Room == "served");
        guest.Start<RoomScript>(RoomScript.Join("served"));
        RunUntil(() => host.Facts.Players == 2 && guest.Facts.Players == 2);

        Assert.True(host.IsSignedIn && guest.IsSignedIn);
        Assert.Equal(1, _services.Rooms.RoomCount);
        Assert.True(_services.Http.Answered >= 4);
        new[] { host, guest }.AssertNoFailure();
    }

    public void Dispose()
    {
        _driver.Dispose();
        _services.Dispose();
        _folder.Dispose();
    }

    private ClientSandbox Add(string name) => _driver.AddClient(new SandboxOptions
    {
        Name = name,
        PersistentDataPath = _folder.Combine(name),
        DataPath = _folder.Combine("data"),
        ScriptAssemblies = ScenarioRun.ScriptPaths(),
    });

    private void RunUntil(Func<bool> condition)
    {
        var last = _clock.Ticks;
        for (var i = 0; i < 200_000 && !condition(); i++)
        {
            AwaitBackendReplies();
            _driver.Step();
            var now = _clock.Ticks;
            _services.Step(now / TimeSpan.TicksPerMillisecond, (now - last) / (float)TimeSpan.TicksPerMillisecond);
            last = now;
            Thread.Yield();
        }

        Assert.True(condition(), string.Join(Environment.NewLine, _driver.Clients.SelectMany(client => client.Log.Select(line => client.Name + ": " + line.Text))));
    }

    /// <summary>
    /// The backend answers over real HTTP on its own threads: the virtual clock waits for its replies, so a slow
    /// loopback on a loaded machine does not become seconds of game time and a call's time limit.
    /// </summary>
    private void AwaitBackendReplies()
    {
        var deadline = _wall.Ticks + ReplyWait.Ticks;
        while (_world.BackendCallsInFlight > _services.Backend.WaitingReplies && _wall.Ticks < deadline)
        {
            Thread.Yield();
        }
    }
}
