/*
 * Covers the manager that hands out fixed 0.02 s ticks and runs hooks after each physics step.
 * Tests subscribe handlers that record into a list or a counter, drive time with
 * EngineRuntime.Frame and compare what was recorded. The tick tests first run one frame, because
 * the tick counter starts there and yields nothing. The hook tests use frame lengths that are
 * multiples of 0.02 s, so the number of physics steps is known. The last group checks HookList's
 * rules for removal, for changes during a pass and for allocation.
 */
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core;

/// <summary>Records its physics steps into a shared trace, to order them against the after-physics hook.</summary>
public sealed class StepRecorder : Behaviour
{
    /// <summary>
    /// Static because the engine creates the component and the test cannot hand it a list. The test
    /// constructor sets it and Dispose clears it; while it is null, steps are not recorded.
    /// </summary>
    public static List<string>? Trace;

    protected override void OnPhysicsStep() => Trace?.Add("step");
}

[Collection(EngineCollection.Name)]
public sealed class FrameUpdateManagerTests : GameTest
{
    private readonly List<float> _ticks = [];
    private readonly List<string> _trace = [];

    public FrameUpdateManagerTests()
    {
        StepRecorder.Trace = _trace;
    }

    [Fact]
    public void Instance_IsOneKeptObjectNamedFrameUpdateManager()
    {
        var manager = FrameUpdateManager.Instance;

        Assert.Same(manager, FrameUpdateManager.Instance);
        Assert.Equal("FrameUpdateManager", manager.SceneObject.Name);
        Assert.Same(Scenes.KeptScene, manager.SceneObject.Scene);
    }

    [Theory]
    [InlineData(0.1, 5)]
    [InlineData(1.0, 50)]
    [InlineData(0.01, 0)]
    [InlineData(0.05, 2)]
    public void FrameAfterTheFirst_RunsOneTickPerElapsedInterval(double frameSeconds, int expectedTicks)
    {
        FrameUpdateManager.Instance.OnUpdateCall += _ticks.Add;
        // This frame only starts the tick counter. In the next one a frame of 0.05 s holds two
        // whole intervals, so two ticks run and 0.01 s is left over; each tick reports 0.02 and
        // not the frame's length.
        EngineRuntime.Frame(0.02);

        EngineRuntime.Frame(frameSeconds);

        Assert.Equal(expectedTicks, _ticks.Count);
        Assert.All(_ticks, tick => Assert.Equal(0.02f, tick));
    }

    [Fact]
    public void ShortFrames_CatchUpOnTheInterval()
    {
        FrameUpdateManager.Instance.OnUpdateCall += _ticks.Add;
        EngineRuntime.Frame(0.02);

        // The leftovers of short frames must add up: 100 × 0.013 / 0.02 is 65. A count of 64 is
        // accepted for when rounding leaves the last tick just short.
        RunFrames(100, 0.013);

        // 1.3 s handed out in 0.02 s ticks, never more than time allows.
        Assert.InRange(_ticks.Count, 64, 65);
    }

    [Fact]
    public void ZeroTimeScale_RunsNoTick()
    {
        FrameUpdateManager.Instance.OnUpdateCall += _ticks.Add;
        EngineRuntime.Frame(0.02);
        Time.TimeScale = 0;

        RunFrames(10, 0.1);

        Assert.Empty(_ticks);
    }

    [Fact]
    public void TickCounter_StartsAtTheFirstFrameNotAtStartUp()
    {
        // One second passes before this test first touches the manager. Counted from start-up,
        // that would be owed as some 50 ticks in the next frame.
        RunFrames(10, 0.1);
        FrameUpdateManager.Instance.OnUpdateCall += _ticks.Add;
        EngineRuntime.Frame(0.02);

        Assert.Empty(_ticks);
    }

    [Fact]
    public void AfterPhysicsHooks_RunAfterEachStepInOrder()
    {
        new SceneObject("body").AddComponent<StepRecorder>();
        var manager = FrameUpdateManager.Instance;
        manager._onLateFixedUpdateCall += () => _trace.Add("late A");
        manager._onLateFixedUpdateCall += () => _trace.Add("late B");
        manager._onAfterLateFixedUpdateCall += () => _trace.Add("after");

        // A frame of 0.04 s holds two physics steps, so the trace shows the full order twice: the
        // step, the late hooks in order of subscription, then the after hook.
        EngineRuntime.Frame(0.04);

        Assert.Equal(["step", "late A", "late B", "after", "step", "late A", "late B", "after"], _trace);
    }

    [Fact]
    public void DisabledManager_PausesHooksUntilEnabledAgain()
    {
        var manager = FrameUpdateManager.Instance;
        var calls = 0;
        manager._onLateFixedUpdateCall += () => calls++;
        EngineRuntime.Frame(0.02);
        Assert.Equal(1, calls);

        manager.Enabled = false;
        // Five steps pass while the manager is disabled and none reaches the hook. The next 0.1 s
        // adds five calls, giving 1 + 5 = 6, so the missed steps are not made up.
        EngineRuntime.Frame(0.1);
        Assert.Equal(1, calls);

        manager.Enabled = true;
        EngineRuntime.Frame(0.1);
        Assert.Equal(6, calls);
    }

    [Fact]
    public void RemovingAHandlerNeverAdded_LeavesTheOthers()
    {
        var manager = FrameUpdateManager.Instance;
        Action first = () => _trace.Add("first");
        Action second = () => _trace.Add("second");
        Action stranger = () => _trace.Add("stranger");
        manager._onLateFixedUpdateCall += first;
        manager._onLateFixedUpdateCall += second;

        manager._onLateFixedUpdateCall -= stranger;
        EngineRuntime.Frame(0.02);

        Assert.Equal(["first", "second"], _trace);
    }

    [Fact]
    public void RemovingATwiceAddedHandler_RemovesItsLastRegistration()
    {
        var manager = FrameUpdateManager.Instance;
        Action first = () => _trace.Add("first");
        Action second = () => _trace.Add("second");
        manager._onLateFixedUpdateCall += first;
        manager._onLateFixedUpdateCall += second;
        manager._onLateFixedUpdateCall += first;

        // The registrations are first, second, first. Taking away the last match leaves first,
        // second; taking away the earliest would leave second, first. C# delegates follow the same
        // rule.
        manager._onLateFixedUpdateCall -= first;
        EngineRuntime.Frame(0.02);

        Assert.Equal(["first", "second"], _trace);
    }

    [Fact]
    public void HandlersSubscribedAndUnsubscribedEachStep_AllocateNothingOnceWarm()
    {
        var manager = FrameUpdateManager.Instance;
        var calls = 0;
        Action kept = () => calls++;
        Action other = () => calls += 10;
        manager._onLateFixedUpdateCall += other;

        // One round runs a step with both handlers, 1 + 10, and a step with only the other, 10,
        // which makes 21. The total below therefore also proves that 60 rounds ran and no call was
        // lost.
        Action step = () =>
        {
            manager._onLateFixedUpdateCall += kept;
            EngineRuntime.Frame(0.02);
            manager._onLateFixedUpdateCall -= kept;
            EngineRuntime.Frame(0.02);
        };
        Allocations.AssertSteadyState(step);

        Assert.Equal(60 * 21, calls);
    }

    [Fact]
    public void HandlerRemovedDuringAStep_StillRunsInIt_AndOneAddedWaitsForTheNext()
    {
        var manager = FrameUpdateManager.Instance;
        Action late = () => _trace.Add("late");
        Action added = () => _trace.Add("added");
        // Declared before it is assigned, so that the lambda can refer to itself when it
        // unsubscribes.
        Action first = null!;
        first = () =>
        {
            _trace.Add("first");
            manager._onLateFixedUpdateCall -= first;
            manager._onLateFixedUpdateCall -= late;
            manager._onLateFixedUpdateCall += added;
        };
        manager._onLateFixedUpdateCall += first;
        manager._onLateFixedUpdateCall += late;

        // Two steps run. The first still calls late, although it was just removed, and does not
        // yet call added; the second finds only added. Each pass thus works on the handlers
        // present when it began.
        EngineRuntime.Frame(0.04);

        Assert.Equal(["first", "late", "added"], _trace);
    }

    [Fact]
    public void PassGrownForMoreHandlers_IsAnAllocationSiteOfItsOwn()
    {
        var hook = new HookList("test hook");
        Action handler = static () => { };
        hook += handler;
        // The first pass is sized for one handler. Two more are then added, so the next pass has
        // to grow.
        hook.Invoke();
        hook += handler;
        hook += handler;

        // Recording is on only around this Invoke, so allocations made while subscribing are not
        // counted. The finally block switches the static flag off even when the call throws.
        AllocationSites.Enabled = true;
        try
        {
            hook.Invoke();
        }
        finally
        {
            AllocationSites.Enabled = false;
        }

        Assert.Equal("test hook pass", Assert.Single(AllocationSites.Top(8)).Site);
    }

    public override void Dispose()
    {
        // Cleared before the base teardown, so that a later physics step cannot write into this
        // test's list.
        StepRecorder.Trace = null;
        base.Dispose();
    }
}
