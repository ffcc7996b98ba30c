using Pebblerush.Host.Sandbox;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Scenarios.Tests.Scripts;

namespace Pebblerush.Scenarios.Tests;

public sealed class RoomMeetingScenarioTests
{
    private static readonly string Script = typeof(RoomScript).FullName!;

    [Fact]
    public void TwoClients_MeetInARoomOfTheSharedServer()
    {
        using var run = new ScenarioRun();
        var host = run.AddClient("host");
        var guest = run.AddClient("guest");

        host.Call(Script, nameof(RoomScript.Start), "create", "meet");
        run.RunUntil(() => host.Query(SandboxPorts.Queries.Room) == "meet");
        guest.Call(Script, nameof(RoomScript.Start), "join", "meet");
        run.RunUntil(() => host.Query(SandboxPorts.Queries.Players) == "2" && guest.Query(SandboxPorts.Queries.Players) == "2");

        Assert.NotEqual(host.Query(SandboxPorts.Queries.LoadContext), guest.Query(SandboxPorts.Queries.LoadContext));
        Assert.NotEqual(host.DeviceId, guest.DeviceId);
        Assert.NotEqual(host.Query(SandboxPorts.Queries.PlayerId), guest.Query(SandboxPorts.Queries.PlayerId));
        Assert.Equal("meet", guest.Query(SandboxPorts.Queries.Room));
        Assert.True(host.HasLogged("Script: entered 2 " + guest.Query(SandboxPorts.Queries.PlayerId)));
        Assert.Equal(1, run.World.RoomServer.RoomCount);
        Assert.DoesNotContain(host.Log.Concat(guest.Log), line => line.IsFailure);
    }

    [Fact]
    public void SameSeed_GivesTheSameRun()
    {
        var first = Meet(seed: 7);
        var second = Meet(seed: 7);
        var other = Meet(seed: 8);

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    /// <summary>Both clients' logs and the moment they met, on a lossy, jittery network.</summary>
    private static List<string> Meet(int seed)
    {
        using var run = new ScenarioRun(seed, new LinkConditions(LatencyMs: 40, JitterMs: 30, LossRate: 0.2));
        var host = run.AddClient("host");
        var guest = run.AddClient("guest");
        host.Call(Script, nameof(RoomScript.Start), "create", "meet");
        guest.Call(Script, nameof(RoomScript.Start), "join", "meet");

        // The guest may try before the room exists; it keeps whatever the network made of that.
        run.RunUntil(() => host.Query(SandboxPorts.Queries.Room) == "meet");
        run.Driver.Run(3);

        var lines = new List<string> { "time " + run.Driver.ElapsedSeconds.ToString("R", System.Globalization.CultureInfo.InvariantCulture) };
        lines.AddRange(host.Log.Select(line => "host " + line.Type + " " + line.Text));
        lines.AddRange(guest.Log.Select(line => "guest " + line.Type + " " + line.Text));
        lines.Add("lost " + run.World.Network.LostMessages);
        return lines;
    }
}
