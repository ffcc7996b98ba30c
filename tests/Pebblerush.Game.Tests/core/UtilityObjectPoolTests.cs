/*
 * Tests the static object pools, one for each record type, and the manager call that empties them
 * together. A record is reset when it is taken, not when it is returned, and records come out in
 * the order they went in. Pools outlive a test, so the constructor clears the two used here.
 */
using Com.Quillhaven.Pebblerush.Utility;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core;

/// <summary>
/// Counts its resets so that tests can tell when the pool calls Reset, not just that Value was
/// cleared.
/// </summary>
public sealed class PooledSample : IPoolObject
{
    public int Value;
    public int ResetCount;

    public void Reset()
    {
        Value = 0;
        ResetCount++;
    }
}

/// <summary>
/// A second type gives the tests a second, separate pool.
/// </summary>
public sealed class OtherPooledSample : IPoolObject
{
    public void Reset()
    {
    }
}

[Collection(EngineCollection.Name)]
public sealed class UtilityObjectPoolTests : GameTest
{
    public UtilityObjectPoolTests()
    {
        ObjectPool<PooledSample>.Clear();
        ObjectPool<OtherPooledSample>.Clear();
    }

    [Fact]
    public void GetObjectOnEmptyPool_ReturnsNewResetRecord()
    {
        var record = ObjectPool<PooledSample>.GetObject();

        // Even a newly created record is reset once before it is handed out.
        Assert.Equal(1, record.ResetCount);
    }

    [Fact]
    public void ReturnedRecord_ComesBackResetAgainInFirstInFirstOutOrder()
    {
        var first = ObjectPool<PooledSample>.GetObject();
        var second = ObjectPool<PooledSample>.GetObject();
        first.Value = 7;
        ObjectPool<PooledSample>.ReturnObject(first);
        ObjectPool<PooledSample>.ReturnObject(second);

        // The old value is still there after the return, which shows that the reset waits for the
        // next GetObject.
        Assert.Equal(7, first.Value);
        var again = ObjectPool<PooledSample>.GetObject();

        Assert.Same(first, again);
        Assert.Equal(0, again.Value);
        Assert.Equal(2, again.ResetCount);
        Assert.Same(second, ObjectPool<PooledSample>.GetObject());
    }

    [Fact]
    public void RecordReturnedTwice_IsHandedOutOnce()
    {
        var record = ObjectPool<PooledSample>.GetObject();
        ObjectPool<PooledSample>.ReturnObject(record);

        // The second return is refused with one logged error. If it were accepted, two callers
        // would later share the same record.
        ObjectPool<PooledSample>.ReturnObject(record);

        Assert.Equal(1, ObjectPool<PooledSample>.Count);
        Assert.Same(record, ObjectPool<PooledSample>.GetObject());
        Assert.NotSame(record, ObjectPool<PooledSample>.GetObject());
        Assert.Single(Logs.Of(LogType.Error));
    }

    [Fact]
    public void ClearAll_EmptiesEveryPoolUsedSoFar()
    {
        var taken = ObjectPool<PooledSample>.GetObject();
        ObjectPool<PooledSample>.ReturnObject(taken);
        // This record never came from GetObject, yet the pool accepts it.
        var other = new OtherPooledSample();
        ObjectPool<OtherPooledSample>.ReturnObject(other);
        Assert.Equal((1, 1), (ObjectPool<PooledSample>.Count, ObjectPool<OtherPooledSample>.Count));

        ObjectPoolManager.Clear_AllObjectPool();

        Assert.Equal((0, 0), (ObjectPool<PooledSample>.Count, ObjectPool<OtherPooledSample>.Count));
        Assert.NotSame(taken, ObjectPool<PooledSample>.GetObject());
        Assert.NotSame(other, ObjectPool<OtherPooledSample>.GetObject());
    }

    [Fact]
    public void ClearedPool_RefillsAfterwards()
    {
        var record = ObjectPool<PooledSample>.GetObject();
        ObjectPool<PooledSample>.ReturnObject(record);
        ObjectPoolManager.Clear_AllObjectPool();

        // Clearing must also forget which records were inside, or this return would be refused as
        // a duplicate.
        ObjectPool<PooledSample>.ReturnObject(record);

        Assert.Same(record, ObjectPool<PooledSample>.GetObject());
    }
}
