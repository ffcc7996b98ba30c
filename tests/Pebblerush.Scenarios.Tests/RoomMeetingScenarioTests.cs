/*
 * Plays two sandboxed clients into one room through a scenario run, stepping its driver and then
 * comparing what the clients report. The first test waits on conditions and checks identities,
 * actor numbers and the server's room count. The second reduces a whole run on a lossy network to
 * a list of strings and compares lists across seeds.
 */
using Pebblerush.Host.Sandbox;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

public sealed class RoomMeetingScenarioTests
{
    [Fact]
    public void TwoClients_MeetInARoomOfTheSharedServer()
    {
        using var run = new ScenarioRun();
        var host = run.AddClient("host");
        var guest = run.AddClient("guest");

        host.Start<RoomScript>(RoomScript.Create("meet", 4));
        run.RunUntil(() => host.Facts.Room == "meet");
        // Joins only once the host reports the room, so the host is actor 1 and the guest actor 2.
        guest.Start<RoomScript>(RoomScript.Join("meet"));
        run.RunUntil(() => host.Facts.Players == 2 && guest.Facts.Players == 2);

        var (hostFacts, guestFacts) = (host.Facts, guest.Facts);
        var seen = host.Probe<RoomFacts>(RoomScript.ProbeName);
        Assert.NotEqual(hostFacts.LoadContext, guestFacts.LoadContext);
        Assert.NotEqual(host.DeviceId, guest.DeviceId);
        Assert.NotEqual(hostFacts.PlayerId, guestFacts.PlayerId);
        Assert.Equal("meet", guestFacts.Room);
        // Exactly one entry: the host's own arrival must not appear in its list.
        Assert.Equal([new PlayerSeen(2, guestFacts.PlayerId)], seen.Entered);
        Assert.Equal((1, 2), (hostFacts.ActorNumber, guestFacts.ActorNumber));
        Assert.Empty(seen.Errors);
        Assert.Equal(1, run.World.RoomServer.RoomCount);
        new[] { host, guest }.AssertNoFailure();
    }

    [Fact]
    public void SameSeed_GivesTheSameRun()
    {
        var first = Meet(seed: 7);
        var second = Meet(seed: 7);
        var other = Meet(seed: 8);

        Assert.Equal(first, second);
        // Guards the check above, which a record that ignored the seed would also pass.
        Assert.NotEqual(first, other);
    }

    /// <summary>What both clients saw, their logs and the moment they met, on a lossy, jittery network.</summary>
    private static List<string> Meet(int seed)
    {
        using var run = new ScenarioRun(seed, new LinkConditions(LatencyMs: 40, JitterMs: 30, LossRate: 0.2));
        var host = run.AddClient("host");
        var guest = run.AddClient("guest");
        host.Start<RoomScript>(RoomScript.Create("meet", 4));
        guest.Start<RoomScript>(RoomScript.Join("meet"));

        // The guest may try before the room exists; it keeps whatever the network made of that.
        run.RunUntil(() => host.Facts.Room == "meet");
        run.Run(3);

        // Adding the loss count makes runs differ even when only the number of dropped messages
        // does.
        return [.. run.Record(RoomScript.ProbeName), "lost " + run.World.Network.LostMessages];
    }
}
