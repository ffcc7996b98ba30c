/*
 * Exercises the MonoSingleton base through CountingManager, whose hooks count initialisations and
 * releases. Reading Instance returns the living manager, adopts one already placed in a scene, or
 * creates a kept object, while isAlive only looks. The tests tell these paths apart by comparing
 * log lines, counters and object identity. Counters and the caller's result are static, so the
 * test constructor resets them, and tests that load scenes or destroy objects run a frame before
 * asserting.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core;

public sealed class CountingManager : MonoSingleton<CountingManager>
{
    /// <summary>
    /// Static, so the count spans instances: destroying a manager and asking for another brings it
    /// to 2.
    /// </summary>
    public static int InitCount;
    public static int ReleaseCount;

    protected override void Init() => InitCount++;

    protected override void Release() => ReleaseCount++;
}

/// <summary>Asks for the manager from its creation step, before later objects of the same scene have run theirs.</summary>
public sealed class EarlyCaller : Behaviour
{
    public static CountingManager? Found;

    protected override void OnCreate() => Found = CountingManager.Instance;
}

[Collection(EngineCollection.Name)]
public sealed class MonoSingletonTests : GameTest
{
    private const string TypeName = "Pebblerush.Game.Tests.Core.CountingManager";

    public MonoSingletonTests()
    {
        // xUnit builds a new test class instance for each test, so this runs every time and stops
        // static values carrying over from the previous test.
        CountingManager.InitCount = 0;
        CountingManager.ReleaseCount = 0;
        EarlyCaller.Found = null;
    }

    [Fact]
    public void InstanceWithNone_CreatesKeptObjectNamedAfterType()
    {
        Assert.False(CountingManager.isAlive);

        var manager = CountingManager.Instance;

        Assert.True(CountingManager.isAlive);
        Assert.Equal(TypeName, manager.SceneObject.Name);
        Assert.Same(Scenes.KeptScene, manager.SceneObject.Scene);
        Assert.Equal(1, CountingManager.InitCount);
        Assert.Same(manager, CountingManager.Instance);
        var id = manager.InstanceId;
        // Comparing the whole list pins the order as well: the Awake line falls between Begin and
        // End, so the creation step runs inside the Instance call. It also shows that the second
        // read of Instance logged nothing.
        Assert.Equal(
            [
                "Create Singleton-instance. - Begin - Type: " + TypeName,
                "Awake Singleton-instance. - OK - Type: " + TypeName + ", InstanceID: " + id,
                "Create Singleton-instance. - End - Type: " + TypeName + ", InstanceID: " + id,
            ],
            Logs.Of(LogType.Log));
    }

    [Fact]
    public void IsAlive_NeverCreates()
    {
        Assert.False(CountingManager.isAlive);
        Assert.Null(Scenes.FindFirstOfType<CountingManager>());
        // Creation writes log lines, so an empty log confirms that reading isAlive did not start
        // it.
        Assert.Empty(Logs.Lines);
    }

    [Fact]
    public void InstanceBeforeCreationStep_FindsItAndInitsOnce()
    {
        Scenes.Register("Boot", _ =>
        {
            // The caller must be added first, so that its OnCreate asks for Instance before the
            // placed manager has run its own creation step.
            new SceneObject("caller").AddComponent<EarlyCaller>();
            new SceneObject("placed").AddComponent<CountingManager>();
        });

        Scenes.Load("Boot");
        EngineRuntime.Frame(0.02);

        Assert.NotNull(EarlyCaller.Found);
        Assert.Equal("placed", EarlyCaller.Found.SceneObject.Name);
        Assert.Same(EarlyCaller.Found, CountingManager.Instance);
        Assert.True(EarlyCaller.Found.IsAlive());
        // The early lookup and the manager's own later creation step must lead to one Init between
        // them, not two.
        Assert.Equal(1, CountingManager.InitCount);
        Assert.Equal(
            ["Find Singleton-instance. Type: " + TypeName + ", InstanceID: " + EarlyCaller.Found.InstanceId],
            Logs.Of(LogType.Log));
    }

    [Fact]
    public void SecondCopy_LogsDuplicateAndDestroysItsWholeObject()
    {
        var first = CountingManager.Instance;
        // Drops the first manager's creation lines, leaving only what the duplicate writes.
        Logs.Clear();

        var copyRoot = new SceneObject("copy");
        var child = new SceneObject("child");
        // The child shows that the duplicate's whole object goes, not just the extra component.
        child.Transform.SetParent(copyRoot.Transform);
        var copy = copyRoot.AddComponent<CountingManager>();
        EngineRuntime.Frame(0.02);

        Assert.False(copyRoot.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Same(first, CountingManager.Instance);
        // The duplicate gets neither Init nor Release, so its removal cannot disturb what the
        // first manager set up.
        Assert.Equal(1, CountingManager.InitCount);
        Assert.Equal(0, CountingManager.ReleaseCount);
        Assert.Equal(
            ["Awake Singleton-instance. - Duplicate - Type: " + TypeName + ", InstanceID: " + first.InstanceId + ", This: " + copy.InstanceId],
            Logs.Of(LogType.Log));
    }

    [Fact]
    public void DestroyedInstance_ReleasesThenNextInstanceCreatesAnew()
    {
        var first = CountingManager.Instance;
        // Read while the manager is still alive, because the expected destroy line needs it
        // afterwards.
        var firstId = first.InstanceId;
        Logs.Clear();

        EngineObject.Destroy(first.SceneObject);
        EngineRuntime.Frame(0.02);

        Assert.Equal(1, CountingManager.ReleaseCount);
        Assert.False(CountingManager.isAlive);
        Assert.Equal(["Destroy : " + TypeName + ", InstanceID: " + firstId], Logs.Of(LogType.Log));

        Logs.Clear();
        var second = CountingManager.Instance;

        Assert.NotSame(first, second);
        Assert.Equal(TypeName, second.SceneObject.Name);
        Assert.Equal(2, CountingManager.InitCount);
        Assert.Contains("Create Singleton-instance. - Begin - Type: " + TypeName, Logs.Of(LogType.Log));
        Assert.Contains("Create Singleton-instance. - End - Type: " + TypeName + ", InstanceID: " + second.InstanceId, Logs.Of(LogType.Log));
    }

    [Fact]
    public void SceneLoad_KeepsTheManager()
    {
        Scenes.Register("Next", _ => new SceneObject("other"));
        var manager = CountingManager.Instance;

        Scenes.Load("Next");
        EngineRuntime.Frame(0.02);

        Assert.True(manager.IsAlive());
        Assert.Same(manager, CountingManager.Instance);
        // Together with the identity check, this shows the manager was carried over the scene
        // change rather than released and rebuilt.
        Assert.Equal(0, CountingManager.ReleaseCount);
    }
}
