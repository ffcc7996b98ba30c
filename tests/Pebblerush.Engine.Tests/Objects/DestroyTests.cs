/*
 * Checks when destruction takes effect and which callbacks it triggers. The constructor empties
 * the static Recorder.Journal, Recorder components append entries such as p.Update to it, and the
 * tests skip the setup entries and compare the rest in order. Destroy acts during a later
 * EngineRuntime.Frame call, DestroyImmediate before it returns. Journal and engine are shared
 * state, so the collection attribute keeps these tests from running in parallel with others of
 * that collection.
 */
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class DestroyTests : EngineTest
{
    public DestroyTests() => Recorder.Journal.Clear();

    [Fact]
    public void Destroy_WaitsForFrameEnd_ThenObjectAndChildrenCountAsEmpty()
    {
        var (parent, child) = Pair();
        EngineObject.Destroy(parent);

        Assert.True(parent.IsAlive());
        EngineRuntime.Frame(0.01);

        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(child.GetComponent<Recorder>().IsAlive());
        Assert.Equal(0, Scenes.ActiveScene.RootCount);
        // The six skipped entries are Create and Enabled for p and for c, then their two Starts.
        // Late still runs for the doomed pair, and both are disabled before either is destroyed.
        Assert.Equal(["p.Update", "c.Update", "p.Late", "c.Late", "p.Disabled", "c.Disabled", "p.Destroyed", "c.Destroyed"], Recorder.Journal.Skip(6));
    }

    [Fact]
    public void DestroyImmediate_RunsStepsNow_AndDetachesFromParent()
    {
        var (parent, child) = Pair();
        EngineObject.DestroyImmediate(child);

        Assert.False(child.IsAlive());
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal(["c.Disabled", "c.Destroyed"], Recorder.Journal.Skip(4));
    }

    [Fact]
    public void DestroyComponent_RemovesOnlyIt()
    {
        var obj = new SceneObject("a");
        var recorder = obj.AddComponent<Recorder>();
        var plain = obj.AddComponent<Plain>();
        EngineObject.Destroy(recorder);
        EngineRuntime.Frame(0.01);

        Assert.False(recorder.IsAlive());
        Assert.True(obj.IsAlive());
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.Same(plain, obj.GetComponent<Plain>());
    }

    /// <summary>
    /// Two frames of 0.1 reach 0.2 seconds, short of 0.25; the third reaches 0.3 and the object is
    /// gone.
    /// </summary>
    [Fact]
    public void DestroyWithDelay_WaitsGameSeconds()
    {
        var obj = new SceneObject("a");
        EngineObject.Destroy(obj, 0.25f);
        RunFrames(2, 0.1);
        Assert.True(obj.IsAlive());
        EngineRuntime.Frame(0.1);
        Assert.False(obj.IsAlive());
    }

    [Fact]
    public void NeverActivatedBehaviour_GetsNoDestroyStep()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        obj.AddComponent<Recorder>();
        EngineObject.DestroyImmediate(obj);
        // The object was inactive when the component was added, so Create never ran and no
        // Disabled or Destroyed entry may follow.
        Assert.Empty(Recorder.Journal);
    }

    [Fact]
    public void NullAndDestroyed_AreNotAlive_AndDestroyingTwiceIsHarmless()
    {
        SceneObject? none = null;
        var obj = new SceneObject("a");
        EngineObject.DestroyImmediate(obj);
        EngineObject.DestroyImmediate(obj);
        EngineObject.Destroy(obj);
        EngineRuntime.Frame(0);

        // IsAlive must be an extension method: an instance call on null would throw instead of
        // returning false.
        Assert.False(none.IsAlive());
        Assert.False(obj.IsAlive());
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Plain>());
    }

    [Fact]
    public void Transform_CannotBeDestroyedAlone()
    {
        var obj = new SceneObject("a");
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(obj.Transform));
    }

    [Fact]
    public void DestroyedDuringUpdate_SkipsNoOtherBehaviour()
    {
        var first = new SceneObject("a").AddComponent<Recorder>();
        var second = new SceneObject("b").AddComponent<Recorder>();
        new SceneObject("c").AddComponent<Recorder>();
        first.OnUpdateAction = _ => EngineObject.DestroyImmediate(second.SceneObject);
        EngineRuntime.Frame(0.01);
        // Skips three Creates, three Enableds and three Starts. Removing b in the middle of the
        // pass must not cost c its turn.
        Assert.Equal(["a.Update", "b.Disabled", "b.Destroyed", "c.Update", "a.Late", "c.Late"], Recorder.Journal.Skip(9));
    }

    private static (SceneObject Parent, SceneObject Child) Pair()
    {
        var parent = new SceneObject("p");
        parent.AddComponent<Recorder>();
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        return (parent, child);
    }
}
