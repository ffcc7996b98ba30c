/*
 * Checks how timed events on an animator state reach the behaviours of the animator's object. A
 * test takes its controller from WalkController, often rewrites the event list, hangs it on a
 * fresh object, mostly through NewModel, and then steps the engine with Frame or RunFrames. What
 * arrived is read from an EventRecorder, or from StepCounter where the listener itself must not
 * allocate. The walk state has length 1 and plays at normal speed, so an event's Time can be
 * compared directly with the seconds stepped.
 */
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Animation;

[Collection(EngineCollection.Name)]
public sealed class AnimationEventTests : EngineTest
{
    /// <summary>
    /// The event at 0.75 is added before the one at 0.25, so a test that expects left before right
    /// proves delivery by time and not by list position.
    /// </summary>
    private static AnimatorController WalkController(bool loop)
    {
        var layer = new AnimatorLayer { Name = "Base Layer" };
        var walk = layer.AddState("Walk", 1f, loop);
        walk.Events.Add(new AnimationEvent { Time = 0.75f, FunctionName = "OnAnimEvent", StringParameter = "R_Step_Down" });
        walk.Events.Add(new AnimationEvent { Time = 0.25f, FunctionName = "OnAnimEvent", StringParameter = "L_Step_Down" });
        var controller = new AnimatorController { Name = "Walk" };
        controller.Layers.Add(layer);
        return controller;
    }

    /// <summary>
    /// The recorder sits on the same object as the animator, because that is where events look for
    /// their listeners.
    /// </summary>
    private static (Animator Animator, EventRecorder Recorder) NewModel(AnimatorController controller)
    {
        var obj = new SceneObject("Model");
        var recorder = obj.AddComponent<EventRecorder>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, recorder);
    }

    [Fact]
    public void Events_ArriveInTheFrameThatPassesTheirTime_WithTheirText()
    {
        var (_, recorder) = NewModel(WalkController(loop: true));

        // Two frames reach 0.2, just short of the event at 0.25. The next one runs to 0.4 and
        // passes it, and the recorded stamp is the game time of that frame, 0.40, not the event's
        // own time.
        RunFrames(2, 0.1);
        Assert.Empty(recorder.Received);
        EngineRuntime.Frame(0.2);
        Assert.Equal(["OnAnimEvent:L_Step_Down@0.40"], recorder.Received);
    }

    [Fact]
    public void OneLongFrame_DeliversEveryPassedEvent_InTimeOrder_AcrossLoops()
    {
        var (_, recorder) = NewModel(WalkController(loop: true));

        // From 0 to 2.3 the state passes 0.25, 0.75, 1.25, 1.75 and 2.25, while 2.75 is still
        // ahead, hence five events.
        EngineRuntime.Frame(2.3);

        // Keeps only the text between the colon and the at sign, so the game time does not matter
        // here.
        Assert.Equal(
            ["L_Step_Down", "R_Step_Down", "L_Step_Down", "R_Step_Down", "L_Step_Down"],
            recorder.Received.Select(r => r.Split(':')[1].Split('@')[0]));
    }

    [Fact]
    public void StateThatDoesNotLoop_DeliversItsEventsOnce()
    {
        var (_, recorder) = NewModel(WalkController(loop: false));

        // Five seconds cover the state's length five times, so a looping state would have
        // delivered ten events.
        RunFrames(10, 0.5);

        Assert.Equal(2, recorder.Received.Count);
    }

    [Fact]
    public void EventAtTheStartTime_ArrivesWhenPlayStartsThere()
    {
        var controller = WalkController(loop: false);
        // The start of the played range is inclusive: an event at exactly 0 belongs to the first
        // frame.
        controller.Layers[0].States[0].Events.Add(new AnimationEvent { Time = 0f, FunctionName = "JumpEnd" });
        var (animator, recorder) = NewModel(controller);
        EngineRuntime.Frame(0.1);
        Assert.Equal(["JumpEnd"], recorder.Received);

        recorder.Received.Clear();
        // Playing from 0.5 skips the events at 0 and 0.25. The frame of 0.3 ends at 0.8 and passes
        // only 0.75, and the game time is then 0.1 + 0.3 = 0.40.
        animator.Play("Walk", 0, 0.5f);
        EngineRuntime.Frame(0.3);

        Assert.Equal(["OnAnimEvent:R_Step_Down@0.40"], recorder.Received);
    }

    [Fact]
    public void Receivers_ArePrivateOrParameterless_AndEveryBehaviourOfTheObjectHearsThem()
    {
        var controller = WalkController(loop: false);
        var events = controller.Layers[0].States[0].Events;
        events.Clear();
        // The three events cover a private receiver, a receiver without parameters whose text is
        // dropped, and a name that no behaviour has, which must not log an error.
        events.Add(new AnimationEvent { Time = 0.1f, FunctionName = "OnFaceChange", StringParameter = "Smile" });
        events.Add(new AnimationEvent { Time = 0.2f, FunctionName = "JumpEnd", StringParameter = "ignored" });
        events.Add(new AnimationEvent { Time = 0.3f, FunctionName = "NobodyListens" });
        var (animator, recorder) = NewModel(controller);
        // Added after the controller was assigned, yet it must hear the same events as the first
        // recorder.
        var second = animator.SceneObject.AddComponent<EventRecorder>();

        EngineRuntime.Frame(0.5);

        Assert.Equal(["OnFaceChange:Smile", "JumpEnd"], recorder.Received);
        Assert.Equal(recorder.Received, second.Received);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void ReceiverThatSwitchesTheState_StopsTheRestOfTheOldStatesEvents()
    {
        var controller = WalkController(loop: false);
        controller.Layers[0].AddState("Other", 1f, loop: true);
        var events = controller.Layers[0].States[0].Events;
        events.Clear();
        events.Add(new AnimationEvent { Time = 0.1f, FunctionName = "Step", StringParameter = "first" });
        events.Add(new AnimationEvent { Time = 0.2f, FunctionName = "Step", StringParameter = "second" });
        var (animator, recorder) = NewModel(controller);
        // The switch happens inside the delivery of the first event. Both events lie within the
        // single frame of 0.5, so the second would still arrive if delivery did not check the
        // state again.
        recorder.OnStep = _ => animator.Play("Other");

        EngineRuntime.Frame(0.5);

        Assert.Equal(["Step:first"], recorder.Received);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Other"));
    }

    [Fact]
    public void FirstEventOfAMatch_FindsItsReceiverMadeAtSetUp_AndAllocatesNothing()
    {
        var obj = new SceneObject("Model");
        var counter = obj.AddComponent<StepCounter>();
        obj.AddComponent<Animator>().Controller = WalkController(loop: true);
        // Brings the state to 0.2, so the first event falls into the measured frame. Any receiver
        // lookup that allocates has to be over before that.
        RunFrames(2, 0.1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        EngineRuntime.Frame(0.1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, counter.Steps);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ThrowingReceiver_IsLogged_AndTheRestStillArrive()
    {
        var controller = WalkController(loop: false);
        var (_, recorder) = NewModel(controller);
        int calls = 0;
        // Both models share one controller and its event objects, so the new name is in place when
        // the second model is created.
        controller.Layers[0].States[0].Events.ForEach(e => e.FunctionName = "Step");
        var (_, thrower) = NewModel(controller);
        thrower.OnStep = _ =>
        {
            calls++;
            throw new InvalidOperationException("boom");
        };

        // One frame passes both 0.25 and 0.75. Each throw is logged on its own and stops neither
        // the thrower's second event nor the other model's events.
        EngineRuntime.Frame(1);

        Assert.Equal(2, calls);
        Assert.Equal(2, Logs.Of(LogType.Exception).Count);
        Assert.Equal(2, recorder.Received.Count);
    }

    /// <summary>
    /// Only counts, because EventRecorder builds a string for each event and would spoil the
    /// allocation check.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public int Steps { get; private set; }

        public void OnAnimEvent(string text) => Steps += text.Length > 0 ? 1 : 0;
    }
}
