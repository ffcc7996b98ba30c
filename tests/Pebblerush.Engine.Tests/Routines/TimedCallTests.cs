/*
 * Checks calls scheduled by method name on a component: when they run, in what order, and how they
 * are cancelled or dropped. The tests schedule with InvokeLater, advance game time by stepping
 * frames by hand, then mostly compare the Calls list, to which the component's methods add their
 * own names. Calls keeps run order, so one comparison covers both which methods ran and their
 * order.
 */
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class TimedCallTests : EngineTest
{
    private readonly Caller _caller;

    public TimedCallTests() => _caller = new SceneObject("c").AddComponent<Caller>();

    [Fact]
    public void InvokeLater_CallsAfterTheDelayOfGameTime()
    {
        _caller.InvokeLater("Ping", 0.3f);
        // Two frames reach 0.2, short of the 0.3 delay; the third frame below makes the call due.
        RunFrames(2, 0.1);
        Assert.Empty(_caller.Calls);
        Assert.True(_caller.IsInvokePending("Ping"));

        EngineRuntime.Frame(0.1);
        Assert.Equal(["Ping"], _caller.Calls);
        Assert.False(_caller.IsInvokePending());
    }

    [Fact]
    public void DueCalls_RunInDueOrderThenScheduleOrder_AfterRoutinesBeforeLateUpdate()
    {
        _caller.TrackFrame = true;
        _caller.InvokeLater("Pong", 0.2f);
        _caller.InvokeLater("Ping", 0.1f);
        _caller.InvokeLater("Pang", 0.1f);
        _caller.InvokeLater("Private", 0f);
        // One frame passes all four due times: 0, 0.1, 0.1 and 0.2. Ping precedes Pang on the tie
        // because it was scheduled first.
        EngineRuntime.Frame(0.2);
        Assert.Equal(["Update", "Private", "Ping", "Pang", "Pong", "Late"], _caller.Calls);
    }

    [Fact]
    public void ExpiredDelay_RunsAtTheNextPass()
    {
        _caller.InvokeLater("Ping", -5f);
        // A delay already in the past needs no time to pass, so a zero-length frame is enough.
        EngineRuntime.Frame(0);
        Assert.Equal(["Ping"], _caller.Calls);
    }

    [Fact]
    public void CancelInvokes_DropsEveryPendingCall()
    {
        _caller.InvokeLater("Ping", 0.1f);
        _caller.InvokeLater("Pong", 0.2f);
        _caller.CancelInvokes();
        RunFrames(3, 0.1);
        Assert.Empty(_caller.Calls);
    }

    [Fact]
    public void DestroyedOwner_CallNeverRuns()
    {
        _caller.InvokeLater("Ping", 0.1f);
        EngineObject.DestroyImmediate(_caller);
        EngineRuntime.Frame(0.2);
        Assert.Empty(_caller.Calls);
    }

    [Fact]
    public void UnknownMethod_IsReportedAndIgnored()
    {
        _caller.InvokeLater("Missing", 0f);
        EngineRuntime.Frame(0.1);
        Assert.True(Logs.Contains(LogType.Error, "Missing"));
    }

    [Fact]
    public void CallThatReschedulesItself_RunsOncePerFrame()
    {
        _caller.InvokeLater("Again", 0f);
        // Again schedules itself with no delay while it runs; were that new call taken in the same
        // pass, the pass would not end.
        RunFrames(3, 0.1);
        Assert.Equal(3, _caller.Calls.Count(call => call == "Again"));
    }

    [Fact]
    public void InheritedMethod_IsFound()
    {
        var derived = new SceneObject("d").AddComponent<DerivedCaller>();
        derived.InvokeLater("Ping", 0f);
        EngineRuntime.Frame(0);
        Assert.Equal(["Ping"], derived.Calls.Where(call => call == "Ping"));
    }

    public class Caller : Behaviour
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Off by default, so exact comparisons of Calls are not disturbed by frame entries.
        /// </summary>
        public bool TrackFrame { get; set; }

        public void Ping() => Calls.Add("Ping");

        public void Pong() => Calls.Add("Pong");

        public void Pang() => Calls.Add("Pang");

        public void Again()
        {
            Calls.Add("Again");
            InvokeLater("Again", 0f);
        }

        protected internal override void OnUpdate()
        {
            if (TrackFrame)
            {
                Calls.Add("Update");
            }
        }

        protected internal override void OnLateUpdate()
        {
            if (TrackFrame)
            {
                Calls.Add("Late");
            }
        }

        /// <summary>
        /// Scheduled by name above, so the lookup has to reach non-public methods too.
        /// </summary>
        private void Private() => Calls.Add("Private");
    }

    public sealed class DerivedCaller : Caller
    {
    }
}
