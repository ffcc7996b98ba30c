/*
 * Checks the animator as a state machine: parameters and triggers, conditional and exit-time
 * transitions, direct Play and CrossFade calls, and playback speed. CharacterController builds the
 * shared graph, which tests may extend before NewAnimator assigns it to a new object. A test then
 * sets parameters, steps frames and reads layer 0 through GetCurrentStateInfo. Within a frame the
 * transitions are checked first and the time advances afterwards, in the state just entered, and
 * the expected times and frame counts depend on that order.
 */
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Animation;

[Collection(EngineCollection.Name)]
public sealed class AnimatorTests : EngineTest
{
    /// <summary>
    /// Builds a new graph for each call, so a test can change its states, transitions and defaults
    /// without touching another test. Transitions are tried in list order, which is why tests
    /// insert theirs at index 0 when it has to win over the ones here.
    /// </summary>
    private static AnimatorController CharacterController()
    {
        var controller = new AnimatorController { Name = "Character" }
            .AddParameter("Run", AnimatorParameterKind.Trigger)
            .AddParameter("Jump", AnimatorParameterKind.Trigger)
            .AddParameter("IsGrabUp", AnimatorParameterKind.Bool)
            .AddParameter("KnockedOutSpeedFactor", AnimatorParameterKind.Float);
        var layer = new AnimatorLayer { Name = "Base Layer", DefaultState = "Idle" };
        layer.AddState("Idle", 1f, loop: true);
        layer.AddState("Run", 0.5f, loop: true);
        layer.AddState("Jump", 1f, loop: false);
        layer.AddState("Grab", 1f, loop: true);
        // The empty From does not bind the transition to one state, so the trigger works from Idle
        // without naming it.
        layer.Transitions.Add(Transition("", "Run", "Run", AnimatorConditionMode.If));
        layer.Transitions.Add(Transition("", "Jump", "Jump", AnimatorConditionMode.If));
        layer.Transitions.Add(Transition("Idle", "Grab", "IsGrabUp", AnimatorConditionMode.If));
        // Has no condition: once Jump has played to its end the animator returns to Idle by
        // itself.
        layer.Transitions.Add(new AnimatorTransition { From = "Jump", To = "Idle", HasExitTime = true, ExitTime = 1f });
        controller.Layers.Add(layer);
        return controller;
    }

    /// <summary>
    /// Makes a transition with a single condition. The threshold only matters for the comparing
    /// modes Greater and Less.
    /// </summary>
    private static AnimatorTransition Transition(string from, string to, string parameter, AnimatorConditionMode mode, float threshold = 0f) =>
        new() { From = from, To = to, Conditions = [new AnimatorCondition { Parameter = parameter, Mode = mode, Threshold = threshold }] };

    /// <summary>
    /// Assigning the controller already puts the animator into its default state, so tests may read
    /// the state before the first frame.
    /// </summary>
    private static Animator NewAnimator(AnimatorController controller, out EventRecorder recorder)
    {
        var obj = new SceneObject("Model");
        recorder = obj.AddComponent<EventRecorder>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void Trigger_TakesTransitionInTheSameFrame_AndIsConsumed()
    {
        var animator = NewAnimator(CharacterController(), out _);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));

        animator.SetTrigger("Run");
        EngineRuntime.Frame(0.1);

        Assert.True(animator.GetCurrentStateInfo(0).IsName("Run"));
        // A state answers to its bare name and to the name with the layer in front.
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.Run"));
        // Taking the transition used the trigger up, otherwise it would fire again in a later
        // frame.
        Assert.False(animator.IsTriggerSet("Run"));
    }

    [Fact]
    public void ResetTrigger_BeforeTheFrame_KeepsTheState()
    {
        var animator = NewAnimator(CharacterController(), out _);
        animator.SetTrigger("Jump");
        // Transitions are only looked at during a frame, so a trigger set and reset before it
        // leaves no trace.
        animator.ResetTrigger("Jump");
        EngineRuntime.Frame(0.1);

        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void TriggerWithoutATransitionFromTheState_StaysSetUntilOneIsPossible()
    {
        var controller = CharacterController().AddParameter("Land", AnimatorParameterKind.Trigger);
        // Land is used by this transition alone, and only from Jump, so nothing can consume the
        // trigger while Idle plays.
        controller.Layers[0].Transitions.Insert(0, Transition("Jump", "Grab", "Land", AnimatorConditionMode.If));
        var animator = NewAnimator(controller, out _);

        animator.SetTrigger("Land");
        EngineRuntime.Frame(0.1);
        Assert.True(animator.IsTriggerSet("Land"));

        // The trigger is not set again: the one left over from the first frame takes Jump to Grab
        // as soon as Jump is the current state.
        animator.Play("Jump");
        EngineRuntime.Frame(0.1);

        Assert.True(animator.GetCurrentStateInfo(0).IsName("Grab"));
        Assert.False(animator.IsTriggerSet("Land"));
    }

    [Fact]
    public void ResettingEveryTriggerBeforeSettingOne_LeavesOnlyThatOne()
    {
        var animator = NewAnimator(CharacterController(), out _);
        animator.SetTrigger("Jump");
        var triggers = new List<AnimatorParameter>();
        // Fills the caller's list with the parameters of that kind in the order they were
        // declared, so Run comes before Jump and the bool and the float are left out.
        animator.GetParameters(AnimatorParameterKind.Trigger, triggers);
        foreach (var trigger in triggers)
        {
            animator.ResetTrigger(trigger.Name);
        }

        // Has to follow the loop, which would otherwise clear this trigger too.
        animator.SetTrigger("Run");
        EngineRuntime.Frame(0.1);

        Assert.Equal(["Run", "Jump"], triggers.Select(p => p.Name));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Run"));
        Assert.False(animator.IsTriggerSet("Jump"));
    }

    [Fact]
    public void ResetAllTriggers_ClearsEveryTrigger_AndLeavesBools()
    {
        var animator = NewAnimator(CharacterController(), out _);
        animator.SetTrigger("Run");
        animator.SetTrigger("Jump");
        animator.SetBool("IsGrabUp", true);

        animator.ResetAllTriggers();
        EngineRuntime.Frame(0.1);

        Assert.False(animator.IsTriggerSet("Run"));
        Assert.False(animator.IsTriggerSet("Jump"));
        // Run and Jump stand before the Grab transition in the list, so reaching Grab shows that
        // both triggers were gone while the bool kept its value.
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Grab"));
    }

    [Fact]
    public void WhileATriggerWaitsForAnotherState_TheCurrentStatesExitStillFires()
    {
        var controller = CharacterController().AddParameter("Land", AnimatorParameterKind.Trigger);
        controller.Layers[0].Transitions.Insert(0, Transition("Idle", "Grab", "Land", AnimatorConditionMode.If));
        // Belongs to Run and has an exit time of 0, so it would lead to Grab at once if exits of
        // states other than the current one were considered.
        controller.Layers[0].Transitions.Insert(1, new AnimatorTransition { From = "Run", To = "Grab", HasExitTime = true, ExitTime = 0f });
        var animator = NewAnimator(controller, out _);
        animator.Play("Jump");
        animator.SetTrigger("Land");

        // Jump is at 0.5 after this frame. The next one carries it past its end, but its
        // transitions were checked before that, so only the third frame leaves for Idle.
        EngineRuntime.Frame(0.5);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Jump"));
        EngineRuntime.Frame(0.6);
        EngineRuntime.Frame(0.1);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        // One frame takes one transition here: arriving in Idle does not use up Land yet, the
        // following frame does.
        Assert.True(animator.IsTriggerSet("Land"));
        EngineRuntime.Frame(0.1);

        Assert.True(animator.GetCurrentStateInfo(0).IsName("Grab"));
        Assert.False(animator.IsTriggerSet("Land"));
    }

    [Fact]
    public void FloatsSetInTurn_EachKeepItsValue()
    {
        var controller = CharacterController().AddParameter("Blend", AnimatorParameterKind.Float);
        var animator = NewAnimator(controller, out _);

        animator.SetFloat("KnockedOutSpeedFactor", 0.5f);
        animator.SetFloat("Blend", 2f);
        animator.SetFloat("KnockedOutSpeedFactor", 0.25f);
        // Setting an unknown name must neither throw nor disturb the neighbouring values, and
        // reading it gives 0.
        animator.SetFloat("Missing", 9f);
        animator.SetFloat("Blend", 3f);

        Assert.Equal(0.25f, animator.GetFloat("KnockedOutSpeedFactor"));
        Assert.Equal(3f, animator.GetFloat("Blend"));
        Assert.Equal(0f, animator.GetFloat("Missing"));
    }

    [Fact]
    public void ExitTimeTransition_WaitsForTheEndOfTheState()
    {
        var animator = NewAnimator(CharacterController(), out _);
        animator.SetTrigger("Jump");
        // The first frame enters Jump and already advances it by 0.1, so five frames give 0.5 and
        // not 0.4.
        RunFrames(5, 0.1);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Jump"));
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);

        // The tenth frame in total brings Jump to 1.0, and the eleventh finds the exit time
        // reached and switches to Idle.
        RunFrames(6, 0.1);

        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void ExitTimeOfALoopingState_IsReachedInEveryPass()
    {
        var controller = CharacterController();
        controller.Layers[0].Transitions.Insert(0, new AnimatorTransition
        {
            From = "Idle",
            To = "Run",
            HasExitTime = true,
            ExitTime = 0.75f,
            Conditions = [new AnimatorCondition { Parameter = "IsGrabUp", Mode = AnimatorConditionMode.IfNot }],
        });
        // IsGrabUp is held true below and would otherwise pull the animator out of Idle into Grab.
        controller.Layers[0].Transitions.RemoveAll(t => t.From == "Idle" && t.To == "Grab");
        var animator = NewAnimator(controller, out _);
        // The IfNot condition keeps the exit shut while Idle runs to 2.5, two and a half passes.
        // Compared with the total time, 0.75 would be long past and the exit would open in the
        // first frame after the bool is cleared.
        animator.SetBool("IsGrabUp", true);
        RunFrames(25, 0.1);
        animator.SetBool("IsGrabUp", false);

        // Checked before each step: at 2.5, 2.6 and 2.7 the pass is below 0.75, at 2.8 it is past it.
        RunFrames(3, 0.1);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        EngineRuntime.Frame(0.1);

        Assert.True(animator.GetCurrentStateInfo(0).IsName("Run"));
    }

    [Fact]
    public void Play_AtNormalisedTime_StartsThere_AndKeepsCounting()
    {
        var animator = NewAnimator(CharacterController(), out _);

        // Play takes effect at once, without a frame. Idle has length 1, so the frame of 0.1 then
        // moves it from 0.4 to 0.5.
        Assert.True(animator.Play("Idle", 0, 0.4f));
        Assert.Equal(0.4f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        EngineRuntime.Frame(0.1);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);

        // The hash is made from the name with the layer in front, and a layer of -1 leaves the
        // animator to find the layer itself.
        Assert.True(animator.Play(AnimationHash.Of("Base Layer.Run"), -1, 0f));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Run"));
    }

    [Fact]
    public void Play_WithTheDefaultTime_KeepsAStateThatAlreadyPlays()
    {
        var animator = NewAnimator(CharacterController(), out _);
        RunFrames(3, 0.1);

        // Without an explicit time a state that is already playing goes on, so it stays at 0.3.
        // With a time given, Play moves even the current state to that point.
        animator.Play("Idle");

        Assert.Equal(0.3f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Theory]
    [InlineData("Idle.Idle")]
    [InlineData("Base Layer.Idle")]
    public void Play_ByDottedName_FindsTheState(string name)
    {
        var animator = NewAnimator(CharacterController(), out _);
        // Leaves Idle first, so that finding it again is a visible change.
        animator.Play("Run");

        Assert.True(animator.Play(name, -1, 0.25f));

        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0.25f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void SyncingTwoAnimators_RestartsBothInTheStateAtTheLaterTime()
    {
        var first = NewAnimator(CharacterController(), out _);
        var second = NewAnimator(CharacterController(), out _);
        first.Play("Idle", 0, 0.4f);
        second.Play("Run");

        // Collects the latest time among the animators that are in Idle. The second one is in Run
        // and does not count, so the result is 0.4.
        float t = 0f;
        foreach (var animator in new[] { first, second })
        {
            var state = animator.GetCurrentStateInfo(0);
            // The split yields plain Idle, the part before the dot, while the Play calls below use
            // the whole dotted name.
            if (state.IsName("Idle.Idle".Split('.')[0]) && state.NormalizedTime > t)
            {
                t = state.NormalizedTime;
            }
        }

        first.Play("Idle.Idle", -1, t);
        second.Play("Idle.Idle", -1, t);

        Assert.All(new[] { first, second }, a => Assert.True(a.GetCurrentStateInfo(0).IsName("Idle")));
        Assert.All(new[] { first, second }, a => Assert.Equal(0.4f, a.GetCurrentStateInfo(0).NormalizedTime, 4));
    }

    [Fact]
    public void Play_UnknownState_WarnsAndChangesNothing()
    {
        var animator = NewAnimator(CharacterController(), out _);

        // An unknown name is reported by the return value and by a warning that contains it, not
        // by an exception.
        Assert.False(animator.Play("Nope"));

        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.True(Logs.Contains(LogType.Warning, "Nope"));
    }

    [Fact]
    public void CrossFade_IsInTransitionForItsDuration()
    {
        var animator = NewAnimator(CharacterController(), out _);

        animator.CrossFade("Run", 0.25f);
        // After 0.1 the fade of 0.25 is still under way, and after 0.3 in total it is over.
        EngineRuntime.Frame(0.1);
        Assert.True(animator.IsInTransition(0));
        RunFrames(2, 0.1);

        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Run"));
    }

    [Fact]
    public void Speed_ScalesPlayback_AndZeroHolds()
    {
        var animator = NewAnimator(CharacterController(), out _);
        animator.Speed = 2f;
        // A frame of 0.1 at speed 2 advances a state of length 1 by 0.2. At speed 0 the time stays
        // there and does not return to the start.
        EngineRuntime.Frame(0.1);
        Assert.Equal(0.2f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);

        animator.Speed = 0f;
        EngineRuntime.Frame(0.1);
        Assert.Equal(0.2f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void SpeedParameter_MultipliesTheStatesSpeed()
    {
        var controller = CharacterController();
        // The first state is Idle. Its speed is multiplied by the parameter, so 0.1 seconds at 1.2
        // give 0.12.
        controller.Layers[0].States[0].SpeedParameter = "KnockedOutSpeedFactor";
        var animator = NewAnimator(controller, out _);

        animator.SetFloat("KnockedOutSpeedFactor", 1.2f);
        EngineRuntime.Frame(0.1);

        Assert.Equal(0.12f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void ControllerSwap_StartsTheNewControllerAfresh()
    {
        var animator = NewAnimator(CharacterController(), out _);
        animator.SetBool("IsGrabUp", true);
        var other = new AnimatorController { Name = "Weapon" }.AddParameter("Attack", AnimatorParameterKind.Trigger);
        // The layer names no default state, so the animator starts in the only state there is.
        other.Layers.Add(new AnimatorLayer { States = [new AnimatorState { Name = "Hold", Length = 2f, Loop = true }] });

        // The swap replaces state and parameters at once: IsGrabUp is unknown afterwards although
        // it had been set.
        animator.Controller = other;

        Assert.True(animator.GetCurrentStateInfo(0).IsName("Hold"));
        Assert.False(animator.HasParameter("IsGrabUp"));
        Assert.Equal(["Attack"], animator.Parameters.Select(p => p.Name));
    }

    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.4f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.4f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.6f, false)]
    public void FloatCondition_ComparesWithTheThreshold(AnimatorConditionMode mode, float value, bool taken)
    {
        var controller = CharacterController();
        // The other transitions out of Idle need a trigger or IsGrabUp, and neither is set, so Run
        // can only be reached through this comparison.
        controller.Layers[0].Transitions.Insert(0, Transition("Idle", "Run", "KnockedOutSpeedFactor", mode, 0.5f));
        var animator = NewAnimator(controller, out _);

        animator.SetFloat("KnockedOutSpeedFactor", value);
        EngineRuntime.Frame(0.1);

        Assert.Equal(taken, animator.GetCurrentStateInfo(0).IsName("Run"));
    }

    [Theory]
    [InlineData(true, true, 0.6f, true)]
    [InlineData(true, true, 0.4f, false)]
    [InlineData(true, false, 0.6f, false)]
    [InlineData(false, true, 0.6f, true)]
    [InlineData(false, true, 0.4f, false)]
    [InlineData(false, false, 0.6f, false)]
    public void BoolAndFloatConditions_BothMustHold_InEitherOrder(bool boolFirst, bool grabUp, float value, bool taken)
    {
        var controller = CharacterController();
        var onBool = new AnimatorCondition { Parameter = "IsGrabUp", Mode = AnimatorConditionMode.If };
        var onFloat = new AnimatorCondition { Parameter = "KnockedOutSpeedFactor", Mode = AnimatorConditionMode.Greater, Threshold = 0.5f };
        // Without a From it is open to Idle, and at index 0 it comes before Idle to Grab, which a
        // true IsGrabUp opens as well. With true and 0.4 the animator therefore ends in Grab,
        // which counts as not taken.
        controller.Layers[0].Transitions.Insert(0, new AnimatorTransition { To = "Jump", Conditions = boolFirst ? [onBool, onFloat] : [onFloat, onBool] });
        var animator = NewAnimator(controller, out _);

        animator.SetBool("IsGrabUp", grabUp);
        animator.SetFloat("KnockedOutSpeedFactor", value);
        EngineRuntime.Frame(0.1);

        Assert.Equal(taken, animator.GetCurrentStateInfo(0).IsName("Jump"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void BoolGate_OpensItsTransition_WhetherSetByDefaultOrAfterATriggerSetTwice(bool byDefault, bool triggerFirst)
    {
        var controller = CharacterController();
        // The default has to be changed before the controller is assigned, because the animator
        // starts with the values it finds then.
        controller.Parameters.Find(p => p.Name == "IsGrabUp")!.DefaultBool = byDefault;
        var animator = NewAnimator(controller, out _);
        if (triggerFirst)
        {
            // Setting a trigger twice must count once. The jump takes eleven frames to get back to
            // Idle, and a second pending one would win over Grab in the last frame, since Jump
            // comes first in the list.
            animator.SetTrigger("Jump");
            animator.SetTrigger("Jump");
            RunFrames(11, 0.1);
            Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
            animator.SetBool("IsGrabUp", true);
        }

        EngineRuntime.Frame(0.1);

        Assert.True(animator.GetCurrentStateInfo(0).IsName("Grab"));
    }

    [Fact]
    public void Disabled_HoldsPlayback()
    {
        var animator = NewAnimator(CharacterController(), out _);
        // A disabled animator does not advance at all, so the time is compared with exactly 0.
        animator.Enabled = false;
        RunFrames(3, 0.1);

        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime);
    }
}
