/*
 * Exercises a pool made of an object's children, handed out and returned by hand or after a set
 * time. The constructor creates the inactive children a, b and c before it adds the component,
 * because the pool lists its children on creation. The tests then step frames and watch the count
 * of available objects and whether each one is active.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Skills.Cores;

[Collection(EngineCollection.Name)]
public sealed class StaticGameObjectPoolTests : GameTest
{
    private readonly StaticGameObjectPool _pool;

    public StaticGameObjectPoolTests()
    {
        var root = new SceneObject("bounces");
        foreach (var name in new[] { "a", "b", "c" })
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(root.Transform);
            child.SetActive(false);
        }

        _pool = root.AddComponent<StaticGameObjectPool>();
    }

    /// <summary>
    /// A null becomes "-", so an empty hand-out shows in the compared list.
    /// </summary>
    private static string[] Names(IEnumerable<SceneObject?> objects) => objects.Select(o => o?.Name ?? "-").ToArray();

    [Fact]
    public void Creation_ListsEveryChildInOrder()
    {
        Assert.Equal(["a", "b", "c"], Names(_pool.PoolObjectList));
        Assert.Equal(3, _pool.AvailableCount);
    }

    [Fact]
    public void TwoTimedHandOutsDueInOneFrame_BothReturnInThatFrame()
    {
        var first = _pool.GetAutoPoolObject(0.05f, true)!;
        var second = _pool.GetAutoPoolObject(0.03f, true)!;
        first.SetActive(true);
        second.SetActive(true);
        // At 0.02 s neither is due; the next frame of 0.04 s reaches 0.06 s, past both 0.03 and
        // 0.05.
        RunFrames(1, 0.02);
        Assert.Equal(1, _pool.AvailableCount);

        RunFrames(1, 0.04);

        Assert.Equal(3, _pool.AvailableCount);
        Assert.True(first.ActiveSelf);
        Assert.True(second.ActiveSelf);

        // Handed out first in, first out: c was never taken, then the newest return before the older one.
        Assert.Equal(["c", "b", "a"], Names([_pool.GetObject(), _pool.GetObject(), _pool.GetObject()]));
    }

    [Fact]
    public void TimedHandOutOfAnInactiveObject_ReturnsItInactive()
    {
        var effect = _pool.GetAutoPoolObject(0.1f)!;
        effect.SetActive(true);

        // Four frames reach 0.08 s, short of 0.1; two more reach 0.12.
        RunFrames(4, 0.02);
        Assert.True(effect.ActiveSelf);
        RunFrames(2, 0.02);

        Assert.False(effect.ActiveSelf);
        Assert.Equal(3, _pool.AvailableCount);
    }

    [Fact]
    public void EmptyPool_HandsOutNothing()
    {
        for (var i = 0; i < 3; i++)
        {
            Assert.NotNull(_pool.GetObject());
        }

        Assert.Null(_pool.GetObject());
        Assert.Null(_pool.GetAutoPoolObject(1f));
        Assert.Null(_pool.GetAutoPoolObject(1f, true));
    }

    [Fact]
    public void PoolObject_GivesBackOnlyWhatGetObjectHandedOut()
    {
        var taken = _pool.GetObject()!;
        taken.SetActive(true);
        var timed = _pool.GetAutoPoolObject(5f)!;

        // A timed object and a stranger are both ignored. The taken one counts once though given
        // back twice: 1 becomes 2, with the timed one still out.
        _pool.PoolObject(timed);
        _pool.PoolObject(new SceneObject("stranger"));
        Assert.Equal(1, _pool.AvailableCount);

        _pool.PoolObject(taken);
        _pool.PoolObject(taken);

        Assert.Equal(2, _pool.AvailableCount);
        Assert.True(taken.ActiveSelf);
    }

    [Fact]
    public void TimedHandOutsAndReturns_AllocateNothing()
    {
        Allocations.AssertSteadyState(() =>
        {
            // Its 0.01 s end within the frame of 0.02, so the pool never runs dry.
            _pool.GetAutoPoolObject(0.01f, false)?.SetActive(true);
            EngineRuntime.Frame(0.02);
        });
    }
}
