/*
 * Checks two things a game relies on: that incoming messages are handed out in order and can be
 * held back, and that clients agree on one server clock. Pair builds a seeded world with two
 * clients in a room, optionally over a link with latency, jitter and loss. Run and Step then move
 * simulated time, during which messages travel and callbacks are raised. Most tests act on a and
 * observe b.
 */
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Tests.Client;

public class QueueAndClockTests
{
    private static (RealtimeWorld World, RealtimeClient A, RealtimeClient B) Pair(LinkConditions? conditions = null)
    {
        var world = new RealtimeWorld(seed: 5, conditions: conditions);
        var (a, b) = world.TwoInARoom();
        return (world, a, b);
    }

    [Fact]
    public void PausedQueue_HoldsMessagesUntilResumed()
    {
        var (world, a, b) = Pair();
        var recorder = RealtimeRecorder.On(b);
        // Pausing stops the handing out of messages, not the connection: b stays in the room for
        // the 500 ms below.
        b.IsMessageQueueRunning = false;

        a.RaiseEvent(1, 10, EventReceivers.Others);
        a.CurrentRoom!.SetCustomProperties(new PropertyTable { ["m"] = "Map_3" });
        a.RaiseEvent(2, 20, EventReceivers.Others);
        world.Run(500);
        Assert.Empty(recorder.Lines);
        // Room state waits in the same queue as events. If it were applied early, b would see the
        // new map before the event 1 sent ahead of it.
        Assert.False(b.CurrentRoom!.CustomProperties.ContainsKey("m"));

        b.IsMessageQueueRunning = true;
        // One step is enough to hand out everything that was held, in the order sent.
        world.Step();
        Assert.Equal(["event 1 from 1", "room props m", "event 2 from 1"], recorder.Lines);
    }

    /// <summary>
    /// A handler may pause the queue while messages are being handed out; the rest of that batch
    /// must wait, not only the next one.
    /// </summary>
    [Fact]
    public void PauseDuringDispatch_StopsAtOnce()
    {
        var (world, a, b) = Pair();
        var recorder = RealtimeRecorder.On(b);
        var pauser = new PauseOnEvent(b);
        b.AddListener(pauser);

        a.RaiseEvent(1, null, EventReceivers.Others);
        a.RaiseEvent(2, null, EventReceivers.Others);
        world.Run(300);
        Assert.Equal(["event 1 from 1"], recorder.Lines);

        b.IsMessageQueueRunning = true;
        world.Step();
        Assert.Equal(["event 1 from 1", "event 2 from 1"], recorder.Lines);
    }

    /// <summary>
    /// Pauses again on each event, so every resume lets exactly one event through.
    /// </summary>
    private sealed class PauseOnEvent(RealtimeClient client) : IEventListener
    {
        public void OnEvent(RoomEvent roomEvent) => client.IsMessageQueueRunning = false;
    }

    [Fact]
    public void SharedClock_AgreesAcrossClientsWithinTheLatency()
    {
        // 40 ms each way, with no jitter or loss, which is why the round trip below is expected
        // near 80.
        var (world, a, b) = Pair(new LinkConditions(40, 0, 0));
        world.Run(3000);

        // Replies are handled at frame granularity (16 ms here), which bounds the error by half a frame each.
        var difference = Math.Abs(a.ServerTimestamp - b.ServerTimestamp);
        Assert.InRange(difference, 0, 16);
        Assert.InRange(Math.Abs(a.ServerTimestamp - world.Server.ServerTimestamp), 0, 8);
        Assert.InRange(a.Traffic.RoundTripTime, 75, 90);
    }

    [Fact]
    public void SharedClock_WrapsAroundTheIntRange()
    {
        var world = new RealtimeWorld();
        // Starts the server clock 500 ms before the largest int. Connecting must finish before the
        // wrap for the first reading to be positive, and the 1000 ms run then carries it over.
        world.Settings.ClockOffsetMilliseconds = int.MaxValue - 500;
        var a = world.Connected("a");
        var before = a.ServerTimestamp;
        world.Run(1000);

        Assert.True(before > 0);
        Assert.True(a.ServerTimestamp < 0);
        // Read as unsigned, the wrapped value goes on growing, so the time in seconds does not
        // jump to a negative number at the wrap.
        Assert.Equal((uint)a.ServerTimestamp / 1000.0, a.Time);
    }

    [Fact]
    public void EventSendTime_LetsTheReceiverMeasureTravel()
    {
        var (world, a, b) = Pair(new LinkConditions(50, 0, 0));
        // Gives both clocks time to settle, since the travel time is a difference between a's and
        // b's estimates.
        world.Run(2000);
        var recorder = RealtimeRecorder.On(b);

        a.RaiseEvent(2, a.ServerTimestamp + 1000, EventReceivers.Others);
        world.RunUntil(() => recorder.Events.Count == 1);

        var travel = b.ServerTimestamp - recorder.Events[0].SentServerTimestamp;
        // The event crosses two links of 50 ms, a to server and server to b, so about 100 plus
        // frame waits.
        Assert.InRange(travel, 90, 150);
    }

    [Fact]
    public void LatencyAndLoss_ReliableEventsAllArriveInOrder()
    {
        var (world, a, b) = Pair(new LinkConditions(60, 30, 0.25));
        var recorder = RealtimeRecorder.On(b);

        for (var i = 0; i < 30; i++)
        {
            a.RaiseEvent(4, i, EventReceivers.Others, reliable: true);
            a.RaiseEvent(5, i, EventReceivers.Others, reliable: false);
            world.Step();
        }

        world.Run(3000);
        var reliable = recorder.Events.Where(e => e.Code == 4).Select(e => (int)e.Content!).ToList();
        var unreliable = recorder.Events.Count(e => e.Code == 5);
        // Reliable events must show no gap, no repeat and no swap, despite a quarter of the
        // traffic being lost and jitter mixing arrival times.
        Assert.Equal(Enumerable.Range(0, 30), reliable);
        // At most 29 of 30: at least one must be missing, which proves the loss was really at
        // work.
        Assert.InRange(unreliable, 5, 29);
    }

    [Fact]
    public void TrafficStatistics_CountBothWays()
    {
        var (world, a, b) = Pair();
        a.Traffic.Enabled = true;
        a.Traffic.Reset(a.LocalTime);

        // All includes the sender, so the event comes back and gives a an incoming message to
        // count.
        a.RaiseEvent(1, "hello", EventReceivers.All);
        world.Run(200);

        Assert.True(a.Traffic.OutgoingMessages >= 1);
        Assert.True(a.Traffic.IncomingMessages >= 1);
        Assert.True(a.Traffic.OutgoingBytes > 5);
        // Counting was switched on for a alone; each client keeps its own statistics.
        Assert.Equal(0, b.Traffic.OutgoingMessages);
    }
}
