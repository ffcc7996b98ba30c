/*
 * Checks the pool that collects the children of its own scene object and hands them out by network
 * view ID. The constructor prepares an inactive root with three inactive children, and Pool adds
 * the component and activates the root. Tests that need other children must change them before
 * calling Pool, because the pool fills itself at creation. Taken objects come back through
 * ReturnToPool, which puts them at the end of the list.
 */
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class GameObjectPoolTests : GameTest
{
    private readonly SceneObject _root;

    public GameObjectPoolTests()
    {
        _root = new SceneObject("pool");
        _root.SetActive(false);
        foreach (var viewId in new[] { 1001, 1002, 1003 })
        {
            var child = new SceneObject("shot" + viewId);
            child.Transform.SetParent(_root.Transform);
            child.SetActive(false);
            child.AddComponent<NetworkView>().ViewId = viewId;
        }
    }

    /// <summary>
    /// Call this once per test, after the children are final. Activation comes after the component
    /// is added, so the pool finds them in place.
    /// </summary>
    private GameObjectPool Pool()
    {
        var pool = _root.AddComponent<GameObjectPool>();
        _root.SetActive(true);
        return pool;
    }

    [Fact]
    public void Creation_PoolsEveryChildInChildOrder()
    {
        var pool = Pool();

        Assert.Equal(3, pool.RuvCount);
        Assert.Equal(3, pool.CurrentCount);
        Assert.Equal([1001, 1002, 1003], pool.GameObjLists.Select(obj => obj.ViewID));
    }

    [Fact]
    public void Peek_NamesTheFirstWithoutTakingIt()
    {
        var pool = Pool();

        Assert.Equal(1001, pool.PeekPhotonViewID());
        Assert.Equal(1001, pool.PeekPhotonViewID());
        Assert.Equal(3, pool.CurrentCount);
    }

    [Fact]
    public void EmptyPool_PeeksMinusOneAndGivesNull()
    {
        // The children are inactive, so the search must include inactive objects. They are
        // destroyed at once, since a deferred destruction would let the pool still collect them.
        foreach (var child in _root.GetComponentsInChildren<NetworkView>(includeInactive: true))
        {
            EngineObject.DestroyImmediate(child.SceneObject);
        }

        var pool = Pool();

        Assert.Equal(-1, pool.PeekPhotonViewID());
        Assert.Null(pool.GetObject(1001));
        Assert.Equal(0, pool.CurrentCount);
    }

    [Fact]
    public void GetObject_TakesTheNamedObjectAndReturnGoesToTheEnd()
    {
        var pool = Pool();

        var taken = pool.GetObject(1002);

        Assert.NotNull(taken);
        Assert.Equal(1002, taken.ViewID);
        Assert.Equal(2, pool.CurrentCount);
        Assert.Equal([1001, 1003], pool.GameObjLists.Select(obj => obj.ViewID));

        // After 1002 is taken the list is 1001, 1003. Taking 1001 leaves 1003; returning 1001 and
        // then 1002 appends them in that order, which gives 1003, 1001, 1002.
        var first = pool.GetObject(1001)!;
        first.ReturnToPool();
        taken.ReturnToPool();

        Assert.Equal(3, pool.CurrentCount);
        Assert.Equal([1003, 1001, 1002], pool.GameObjLists.Select(obj => obj.ViewID));
        Assert.Equal(1003, pool.PeekPhotonViewID());
    }

    [Fact]
    public void UnknownViewId_GivesNullAndChangesNothing()
    {
        var pool = Pool();

        Assert.Null(pool.GetObject(42));
        Assert.Equal(3, pool.CurrentCount);
    }

    [Fact]
    public void ObjectReturnedTwice_IsHandedOutOnce()
    {
        var pool = Pool();
        var taken = pool.GetObject(1001)!;
        taken.ReturnToPool();

        // The repeated return must add no second entry. The count stays at 3, the second request
        // for 1001 gives null, and one error is logged.
        taken.ReturnToPool();

        Assert.Equal(3, pool.CurrentCount);
        Assert.Same(taken, pool.GetObject(1001));
        Assert.Null(pool.GetObject(1001));
        Assert.Single(Logs.Of(LogType.Error));
    }
}
