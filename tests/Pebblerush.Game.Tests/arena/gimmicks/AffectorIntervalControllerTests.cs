/*
 * Checks the hazard cycle that a Work call starts: a first wait that makes up for the call's
 * travel time, then 2 s on and 3 s off for as long as it runs. Hazard builds the controller with a
 * RecordingAffector below it on one network view, and an in-process match delivers Work between
 * the game and its peers. The tests read the switch log, the calls the peers received and the
 * refusals counted for calls that were not accepted.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Game.Tests.Arena.Gimmicks;

[Collection(EngineCollection.Name)]
public sealed class AffectorIntervalControllerTests : GameTest
{
    private const int ViewId = 50;

    /// <summary>
    /// The expected wait is the period minus the elapsed time, with whole periods added until it is
    /// no longer negative. For 7.5 that is 5 - 7.5 = -2.5, then 2.5. An exact multiple gives 0, yet
    /// zero elapsed gives a full period, and a negative elapsed time waits longer than one period.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 2.5f)]
    [InlineData(5f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(0.25f, 4.75f)]
    [InlineData(0f, 5f)]
    [InlineData(-0.5f, 5.5f)]
    [InlineData(3600.1f, 4.9f)]
    public void FirstWait_BringsTheTravelTimeIntoThePeriod(float elapsed, float expected) =>
        Assert.Equal(expected, AffectorIntervalController.FirstWait(elapsed, period: 5f), 2);

    [Fact]
    public void MasterSendsWorkOnce_AndTheHazardCyclesTwoOnThreeOff()
    {
        using var match = new InProcessMatch(2);
        // With owner 0 the view belongs to the local game, which sends Work by itself; the test
        // makes no call.
        var (controller, box) = Hazard(owner: 0);

        match.RunUntil(() => match.Peers[0].CallsOf(ViewId, "Work").Any());
        Assert.True(controller.IsCycling);
        var sent = match.Peers[0].CallsOf(ViewId, "Work").Single().SentServerTimestamp;
        // The fourth switch is due about 12 s after the send (on at 5, off at 7, on at 10, off at
        // 12), well within the limit.
        match.RunUntil(() => box.Switches.Count >= 4, limitMilliseconds: 20_000);

        var onAt = box.Switches.Where(static s => s.On).Select(static s => s.At).ToArray();
        var offAt = box.Switches.Where(static s => !s.On).Select(static s => s.At).ToArray();
        // Each switch lands in the first frame (16 ms) at or after its deadline.
        Assert.InRange(onAt[1] - onAt[0], 5.0 - 0.017, 5.0 + 0.017);
        Assert.InRange(offAt[0] - onAt[0], 2.0 - 0.017, 2.0 + 0.017);
        Assert.Single(match.Peers[1].CallsOf(ViewId, "Work"));
        // Both peers hold one call with the same send time, so they received the same message and
        // can time the cycle alike.
        Assert.Equal(sent, match.Peers[1].CallsOf(ViewId, "Work").Single().SentServerTimestamp);
    }

    [Fact]
    public void WorkFromAPeerThatDoesNotOwnTheView_IsIgnored()
    {
        using var match = new InProcessMatch(2);
        var (controller, _) = Hazard(owner: match.Peers[0].ActorNumber);

        match.Peers[1].Call(ViewId, "Work", CallTarget.All);
        match.Run(300);

        Assert.False(controller.IsCycling);
        Assert.Equal(1, match.Game.Refusals.CountOf("Work", ViewAuthority.NonOwner));
    }

    [Fact]
    public void WorkRepeatedByTheOwner_StartsNoSecondCycle()
    {
        using var match = new InProcessMatch(2);
        var owner = match.Peers[0];
        var (controller, box) = Hazard(owner: owner.ActorNumber);

        owner.Call(ViewId, "Work", CallTarget.All);
        match.Run(1000);
        // This call arrives during the first wait, before any switch. A second cycle would add
        // switches to the four expected by 12 s.
        owner.Call(ViewId, "Work", CallTarget.All);
        match.Run(11_000);

        Assert.True(controller.IsCycling);
        Assert.Equal(1, match.Game.Refusals.CountOf(AffectorIntervalController.Repeated));
        Assert.Equal([true, false, true, false], box.Switches.Select(static s => s.On));
    }

    [Fact]
    public void WorkArrivingLate_SwitchesOnAtTheSendTimePlusOnePeriodOfTheSharedClock()
    {
        using var match = new InProcessMatch(1, conditions: new LinkConditions(400, 0, 0));
        var owner = match.Peers[0];
        var (controller, box) = Hazard(owner: owner.ActorNumber);
        match.Run(3000);

        owner.Call(ViewId, "Work", CallTarget.All);
        // Read right after the call with no frame in between, so it matches the time at which the
        // call was sent.
        var sent = owner.Client.ServerTimestamp;
        var onAtShared = 0;
        match.RunUntil(() =>
        {
            // Keeps the shared time of the first working frame only; 0 means the box has not been
            // seen on yet.
            if (box.IsWorking && onAtShared == 0)
            {
                onAtShared = match.Game.ServerTimestamp;
            }

            return onAtShared != 0;
        }, limitMilliseconds: 10_000);

        Assert.True(controller.IsCycling);
        // The expected gap is one period of 2 + 3 s counted from the send, not from the late
        // arrival. The unchecked subtraction stays right when the integer timestamp wraps round.
        Assert.InRange(unchecked(onAtShared - sent), 5000 - 40, 5000 + 40);
    }

    private static (AffectorIntervalController Controller, RecordingAffector Box) Hazard(int owner)
    {
        var root = new SceneObject("Hazard");
        // The root stays inactive until the view's id and owner and the controller's times are
        // set, so nothing starts with defaults.
        root.SetActive(false);
        var view = root.AddComponent<NetworkView>();
        view.ViewId = ViewId;
        view.OwnerActorNumber = owner;
        var boxObject = new SceneObject("Box");
        boxObject.Transform.SetParent(root.Transform, keepWorldPose: false);
        var box = boxObject.AddComponent<RecordingAffector>();
        var container = root.AddComponent<AffectorContainer>();
        var controller = root.AddComponent<AffectorIntervalController>();
        controller.AffectTime = 2f;
        controller.WaitTime = 3f;
        controller.AffectorContainers = container;
        root.SetActive(true);
        return (controller, box);
    }
}
