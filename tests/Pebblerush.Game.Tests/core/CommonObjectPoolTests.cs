/*
 * Pins down the queue behaviour of the common object pool: first in, first out, null when empty,
 * and no object queued twice. Each test gets its own pool.
 */
using Pebblerush.Engine;
using Pebblerush.Testing;
using CommonPool = Com.Quillhaven.Pebblerush.Common.ObjectPool<Pebblerush.Engine.SceneObject>;

namespace Pebblerush.Game.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class CommonObjectPoolTests : GameTest
{
    private readonly CommonPool _pool = new();

    [Fact]
    public void EmptyPool_GivesNull()
    {
        Assert.Null(_pool.GetObject());
    }

    [Fact]
    public void PooledObjects_ComeBackOldestFirst()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        _pool.PoolObject(a);
        _pool.PoolObject(b);

        Assert.Same(a, _pool.GetObject());
        Assert.Same(b, _pool.GetObject());
        Assert.Null(_pool.GetObject());
    }

    [Fact]
    public void ObjectPooledTwice_IsHandedOutOnce()
    {
        var a = new SceneObject("a");
        _pool.PoolObject(a);

        // The second call must leave the queue unchanged and log one error, or two users could
        // receive the same object.
        _pool.PoolObject(a);

        Assert.Same(a, _pool.GetObject());
        Assert.Null(_pool.GetObject());
        Assert.Single(Logs.Of(LogType.Error));
    }

    [Fact]
    public void ClearAll_DestroysWhatIsQueued()
    {
        var a = new SceneObject("a");
        _pool.PoolObject(a);

        _pool.ClearAll();
        // A frame passes before the check, so that a destruction deferred within the frame has
        // taken place.
        EngineRuntime.Frame(0.02);

        Assert.False(a.IsAlive());
        Assert.Null(_pool.GetObject());
    }
}
