/*
 * Checks the lag, jitter and loss that a client can impose on its own traffic. Each test starts
 * from two clients in one room of a simulated world, changes the settings on a, and watches
 * through a recorder on b what arrives and when. Time moves only as the world is stepped, so the
 * bounds are in simulated milliseconds.
 */
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Tests.Client;

public class LagSimulationTests
{
    private static (RealtimeWorld World, RealtimeClient A, RealtimeClient B) Pair()
    {
        var world = new RealtimeWorld(seed: 3);
        var (a, b) = world.TwoInARoom();
        return (world, a, b);
    }

    [Fact]
    public void SimulatedLag_ShowsInTheRoundTripAndDelaysEvents()
    {
        var (world, a, b) = Pair();
        var recorder = RealtimeRecorder.On(b);
        a.LagSimulation.OutgoingLag = 100;
        a.LagSimulation.IncomingLag = 100;
        a.LagSimulation.Enabled = true;

        // The long run gives the measured round trip time to settle on the simulated lag before it
        // is checked.
        world.Run(20_000);
        a.RaiseEvent(1, null, EventReceivers.Others);
        var sentAt = world.Now;
        // Stops just short of the 100 ms outgoing lag, so nothing may have arrived yet.
        world.Run(96);
        Assert.Empty(recorder.Lines);
        world.RunUntil(() => recorder.Lines.Count > 0, 2000);

        // The outgoing lag plus the wait for the next flush and a frame or two of dispatch.
        Assert.InRange(world.Now - sentAt, 100, 200);
        // Both directions count here: 100 out and 100 in make 200, plus up to 60 for flushes and
        // frames.
        Assert.InRange(a.Traffic.RoundTripTime, 200, 260);
    }

    [Fact]
    public void SimulatedLoss_DropsOnlyUnreliableTrafficAndKeepsOrder()
    {
        var (world, a, b) = Pair();
        var recorder = RealtimeRecorder.On(b);
        a.LagSimulation.Seed(7);
        a.LagSimulation.Jitter = 40;
        a.LagSimulation.OutgoingLossPercent = 50;
        a.LagSimulation.Enabled = true;

        for (var i = 0; i < 40; i++)
        {
            a.RaiseEvent(4, i, EventReceivers.Others, reliable: true);
            a.RaiseEvent(5, i, EventReceivers.Others, reliable: false);
            world.Step();
        }

        world.Run(1000);
        // All 40 reliable events must arrive in sequence, though jitter gives them different
        // delays and half the outgoing traffic is subject to loss.
        Assert.Equal(Enumerable.Range(0, 40), recorder.Events.Where(e => e.Code == 4).Select(e => (int)e.Content!));
        // Half of 40 is 20; the wide range allows for chance while still failing if nothing or
        // everything is dropped.
        Assert.InRange(recorder.Events.Count(e => e.Code == 5), 8, 32);
    }

    [Fact]
    public void SwitchingOff_ReleasesWhatWasHeld()
    {
        var (world, a, b) = Pair();
        var recorder = RealtimeRecorder.On(b);
        a.LagSimulation.OutgoingLag = 5000;
        a.LagSimulation.Enabled = true;
        a.RaiseEvent(1, null, EventReceivers.Others);
        world.Run(200);
        Assert.Empty(recorder.Lines);

        a.LagSimulation.Enabled = false;
        // Far less than the 5000 ms lag, so the event can arrive only if switching off lets it go
        // early.
        world.Run(200);

        Assert.Equal(["event 1 from 1"], recorder.Lines);
    }
}
