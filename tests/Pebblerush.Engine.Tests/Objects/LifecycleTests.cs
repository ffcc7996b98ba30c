/*
 * Pins down the order in which behaviours are created, enabled, started, stepped, updated and shut
 * down. Recorder components write each callback into the static Recorder.Journal, and a test
 * drives EngineRuntime.Frame by hand and compares the journal with an exact list. Frame lengths
 * matter: a Step entry appears once 0.02 seconds have built up, so a frame of 0.01 gives Update
 * and Late without Step, and two of them give one Step. Skip(n) drops the setup entries, so adding
 * a callback to the setup changes n.
 */
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for every test, so the journal is emptied before each one, after
    /// the EngineTest constructor has run.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void AddToActiveObject_CreatesAndEnablesAtOnce_StartsBeforeFirstStep()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        Assert.Equal(["a.Create", "a.Enabled"], Recorder.Journal);

        EngineRuntime.Frame(0.02);

        Assert.Equal(["a.Create", "a.Enabled", "a.Start", "a.Step", "a.Update", "a.Late"], Recorder.Journal);
    }

    /// <summary>
    /// The child's own flag stays on throughout; the inactive parent alone holds back Create, which
    /// then runs inside the parent's SetActive(true) call, without waiting for a frame.
    /// </summary>
    [Fact]
    public void AddToInactiveObject_CreationWaitsUntilActivated()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var recorder = child.AddComponent<Recorder>();

        Assert.Empty(Recorder.Journal);
        Assert.False(recorder.IsActiveAndEnabled);

        parent.SetActive(true);
        Assert.Equal(["c.Create", "c.Enabled"], Recorder.Journal);
    }

    /// <summary>
    /// Create depends on the object being active, while Enabled and Start also need the behaviour's
    /// own flag. The first frame therefore adds nothing after a.Create, and the second brings the
    /// rest in the usual order.
    /// </summary>
    [Fact]
    public void DisabledBehaviour_IsCreatedButNotEnabledOrStarted()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var recorder = obj.AddComponent<Recorder>();
        recorder.Enabled = false;
        obj.SetActive(true);
        EngineRuntime.Frame(0.02);

        Assert.Equal(["a.Create"], Recorder.Journal);

        recorder.Enabled = true;
        EngineRuntime.Frame(0.02);
        Assert.Equal(["a.Create", "a.Enabled", "a.Start", "a.Step", "a.Update", "a.Late"], Recorder.Journal);
    }

    [Fact]
    public void DisabledInConstructor_IsCreatedOnlyOnAdd()
    {
        var obj = new SceneObject("a");
        var off = obj.AddComponent<StartsDisabled>();
        Assert.False(off.IsActiveAndEnabled);
        off.Enabled = true;
        Assert.True(off.IsActiveAndEnabled);
    }

    /// <summary>
    /// The reads in between matter: an answer remembered from one read must not survive the next
    /// change. Each change here hits a different link of the chain, either an ancestor's flag, the
    /// leaf's parent or the life of the topmost object.
    /// </summary>
    [Fact]
    public void ActiveInHierarchy_ReadBetweenChanges_FollowsEachOne()
    {
        var top = new SceneObject("top");
        var middle = new SceneObject("middle");
        var leaf = new SceneObject("leaf");
        var elsewhere = new SceneObject("elsewhere");
        middle.Transform.SetParent(top.Transform);
        leaf.Transform.SetParent(middle.Transform);
        var seen = new List<bool>();
        void Read() => seen.Add(leaf.ActiveInHierarchy);

        Read();
        top.SetActive(false);
        Read();
        top.SetActive(true);
        Read();
        elsewhere.SetActive(false);
        leaf.Transform.SetParent(elsewhere.Transform);
        Read();
        leaf.Transform.SetParent(null);
        Read();
        leaf.Transform.SetParent(middle.Transform);
        Read();
        middle.SetActive(false);
        Read();
        // Switching middle back on first means the last false can come only from destroying top,
        // which takes the leaf with it.
        middle.SetActive(true);
        EngineObject.DestroyImmediate(top);
        Read();

        Assert.Equal([true, false, true, false, true, true, false, false], seen);
    }

    [Fact]
    public void Deactivate_DisablesWholeSubtree_AndStopsPerFrameCalls()
    {
        var parent = new SceneObject("p");
        parent.AddComponent<Recorder>();
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        // Gets the Starts out of the way and banks 0.01 seconds, so the later 0.02 frame would
        // bring Step, Update and Late entries if either behaviour were still listed.
        EngineRuntime.Frame(0.01);
        Recorder.Journal.Clear();

        parent.SetActive(false);
        EngineRuntime.Frame(0.02);

        Assert.Equal(["p.Disabled", "c.Disabled"], Recorder.Journal);
        Assert.False(child.ActiveInHierarchy);
        // Deactivating the parent leaves the child's own flag alone, which is what lets the child
        // come back when the parent does.
        Assert.True(child.ActiveSelf);
    }

    /// <summary>
    /// Create and Start happen once in a behaviour's life, Enabled and Disabled at every switch.
    /// The single a.Step comes from the second frame, when 0.01 and 0.01 add up to a full step.
    /// </summary>
    [Fact]
    public void ReEnable_DoesNotRunCreationOrStartAgain()
    {
        var obj = new SceneObject("a");
        var recorder = obj.AddComponent<Recorder>();
        EngineRuntime.Frame(0.01);
        recorder.Enabled = false;
        recorder.Enabled = true;
        EngineRuntime.Frame(0.01);

        Assert.Equal(["a.Create", "a.Enabled", "a.Start", "a.Update", "a.Late", "a.Disabled", "a.Enabled", "a.Step", "a.Update", "a.Late"], Recorder.Journal);
    }

    [Fact]
    public void AddedDuringUpdate_StartsAndUpdatesFromTheNextFrame()
    {
        var spawner = new SceneObject("s").AddComponent<Recorder>();
        spawner.OnUpdateAction = self =>
        {
            // Clears itself so that the second frame does not spawn another object and add entries
            // to the list.
            self.OnUpdateAction = null;
            new SceneObject("n").AddComponent<Recorder>();
        };
        EngineRuntime.Frame(0.01);
        // Skips Create, Enabled, Start and Update of s. The new behaviour is created inside that
        // Update but gets neither Update nor Late in the same frame.
        Assert.Equal(["n.Create", "n.Enabled", "s.Late"], Recorder.Journal.Skip(4));

        Recorder.Journal.Clear();
        EngineRuntime.Frame(0.01);
        // Start of n comes ahead of the physics step, so n takes part in the whole of its first
        // full frame, behind s, which was listed earlier.
        Assert.Equal(["n.Start", "s.Step", "n.Step", "s.Update", "n.Update", "s.Late", "n.Late"], Recorder.Journal);
    }

    [Fact]
    public void DeactivatedDuringUpdate_GetsNoFurtherCallsThatFrame()
    {
        var first = new SceneObject("a").AddComponent<Recorder>();
        var second = new SceneObject("b").AddComponent<Recorder>();
        first.OnUpdateAction = _ => second.SceneObject.SetActive(false);
        EngineRuntime.Frame(0.01);
        // Six entries are skipped: Create, Enabled and Start for a and b. The Disabled entry comes
        // from within a's Update, and b then loses both its Update and its Late.
        Assert.Equal(["a.Update", "b.Disabled", "a.Late"], Recorder.Journal.Skip(6));
    }

    [Fact]
    public void BehaviourWithoutOverrides_IsNeverListed()
    {
        new SceneObject("a").AddComponent<Plain>();
        // Counts cannot be negative, so a zero sum proves that the three lists are all empty.
        // Plain is active here, so its lack of overrides is what keeps it out.
        Assert.Equal(0, Lifecycle.Updates.Count + Lifecycle.PhysicsSteps.Count + Lifecycle.LateUpdates.Count);
        var overrides = BehaviourCallbacks.For(typeof(Recorder));
        Assert.True(overrides.HasFlag(BehaviourCallback.Update));
        Assert.False(overrides.HasFlag(BehaviourCallback.CollisionEntered));
        Assert.Equal(BehaviourCallback.None, BehaviourCallbacks.For(typeof(Plain)));
    }

    [Fact]
    public void ExceptionInUpdate_IsLogged_AndOthersStillRun()
    {
        var bad = new SceneObject("bad").AddComponent<Recorder>();
        bad.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        new SceneObject("good").AddComponent<Recorder>();

        EngineRuntime.Frame(0.01);

        Assert.Contains("good.Update", Recorder.Journal);
        Assert.True(Logs.Contains(LogType.Exception, "boom"));
    }

    /// <summary>
    /// Two failures side by side check that the pass resumes behind each throwing behaviour, not
    /// just behind the first one.
    /// </summary>
    [Fact]
    public void ExceptionsInBehavioursInARow_AreEachLogged_AndTheRestStillRun()
    {
        var first = new SceneObject("a").AddComponent<Recorder>();
        var second = new SceneObject("b").AddComponent<Recorder>();
        new SceneObject("c").AddComponent<Recorder>();
        first.OnUpdateAction = _ => throw new InvalidOperationException("first");
        second.OnUpdateAction = _ => throw new InvalidOperationException("second");
        EngineRuntime.Frame(0.01);
        Recorder.Journal.Clear();

        EngineRuntime.Frame(0.02);

        // The failing behaviours still show an Update entry because the recorder writes it before
        // running the action. They also keep their Late call and stay listed for later frames.
        Assert.Equal(["a.Step", "b.Step", "c.Step", "a.Update", "b.Update", "c.Update", "a.Late", "b.Late", "c.Late"], Recorder.Journal);
        // The actions stay set, so both frames log both messages, in list order: two exceptions
        // per frame, four in all.
        Assert.Equal(["first", "second", "first", "second"], Logs.Of(LogType.Exception).Select(static text => text.Contains("first", StringComparison.Ordinal) ? "first" : "second"));
    }

    [Fact]
    public void PausedFrameCalls_AreSkipped_AndComeBackInTheirPlace()
    {
        new SceneObject("a").AddComponent<Recorder>();
        var paused = new SceneObject("b").AddComponent<Recorder>();
        new SceneObject("c").AddComponent<Recorder>();
        paused.FrameCallsPaused = true;
        EngineRuntime.Frame(0.02);
        // Nine entries are skipped, b.Start among them: pausing holds back Step, Update and Late,
        // but not Start.
        Assert.Equal(["a.Step", "c.Step", "a.Update", "c.Update", "a.Late", "c.Late"], Recorder.Journal.Skip(9));
        Assert.True(paused.IsActiveAndEnabled);

        paused.FrameCallsPaused = false;
        Recorder.Journal.Clear();
        EngineRuntime.Frame(0.02);
        // Back between a and c, so pausing keeps the behaviour's place in the lists, unlike
        // disabling it.
        Assert.Equal(["a.Step", "b.Step", "c.Step", "a.Update", "b.Update", "c.Update", "a.Late", "b.Late", "c.Late"], Recorder.Journal);

        // Enabled again, it is listed anew (last) and stays paused.
        paused.FrameCallsPaused = true;
        paused.Enabled = false;
        paused.Enabled = true;
        Recorder.Journal.Clear();
        EngineRuntime.Frame(0.02);
        Assert.Equal(["a.Step", "c.Step", "a.Update", "c.Update", "a.Late", "c.Late"], Recorder.Journal);
    }

    /// <summary>
    /// The change is made from a's Update, ahead of b and c in the same pass: b loses its turn at
    /// once and c gains one. The frames total 0.015 seconds, so no Step entry appears.
    /// </summary>
    [Fact]
    public void PausedFrameCalls_ChangedDuringAPass_TakeEffectLaterInThatPass()
    {
        var first = new SceneObject("a").AddComponent<Recorder>();
        var second = new SceneObject("b").AddComponent<Recorder>();
        var third = new SceneObject("c").AddComponent<Recorder>();
        third.FrameCallsPaused = true;
        EngineRuntime.Frame(0.01);
        first.OnUpdateAction = _ =>
        {
            second.FrameCallsPaused = true;
            third.FrameCallsPaused = false;
        };
        Recorder.Journal.Clear();

        EngineRuntime.Frame(0.005);

        Assert.Equal(["a.Update", "c.Update", "a.Late", "c.Late"], Recorder.Journal);
    }

    [Fact]
    public void Quit_CallsQuitThenDestroysEverything()
    {
        var kept = new SceneObject("k");
        kept.AddComponent<Recorder>();
        Scenes.KeepAcrossLoads(kept);
        new SceneObject("a").AddComponent<Recorder>();
        Recorder.Journal.Clear();

        EngineRuntime.Quit();

        // The kept object was created first, yet its Quit comes second: objects in the scene are
        // called before those kept across loads.
        Assert.Equal(["a.Quit", "k.Quit"], Recorder.Journal.Take(2));
        Assert.Contains("k.Destroyed", Recorder.Journal);
        Assert.Contains("a.Destroyed", Recorder.Journal);
        Assert.False(kept.IsAlive());
        Assert.True(EngineRuntime.IsQuitting);
    }

    /// <summary>
    /// Leaves behind an object, a pending delayed call, a changed time scale and a used clock, then
    /// checks that a single new frame shows no trace of them.
    /// </summary>
    [Fact]
    public void Reset_LeavesNothingFromThePreviousRun()
    {
        var obj = new SceneObject("a");
        var recorder = obj.AddComponent<Recorder>();
        recorder.InvokeLater("Nothing", 1f);
        Time.TimeScale = 0.5f;
        EngineRuntime.Frame(0.5);

        EngineRuntime.Reset();
        // Cleared after Reset, so that entries written while the old objects are torn down do not
        // count against the new run.
        Recorder.Journal.Clear();
        EngineRuntime.Frame(1);

        Assert.False(obj.IsAlive());
        Assert.Empty(Recorder.Journal);
        Assert.Equal(1, Time.FrameCount);
        // With a time scale of 0.5 still in force this frame would add only 0.5, and with the old
        // clock the total would not start from zero.
        Assert.Equal(1f, Time.GameTime);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, new SceneObject("b").InstanceId);
    }

    private sealed class StartsDisabled : Behaviour
    {
        /// <summary>
        /// Runs while the component is still being constructed, before AddComponent can return it,
        /// so the setter has to work that early.
        /// </summary>
        public StartsDisabled() => Enabled = false;
    }
}
