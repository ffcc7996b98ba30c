/*
 * Tests ObjectPool, a static first-in-first-out store with separate contents for each record type,
 * and ObjectPoolManager, which empties the pools used so far. Records are reset when taken, and a
 * second return of the same record is refused with an error. Because the pools are static and
 * outlive a test, the constructor clears the two that the tests fill.
 */
using Com.Quillhaven.Pebblerush.Utility;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core;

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

public sealed class OtherPooledSample : IPoolObject
{
    public void Reset()
    {
    }
}

/// <summary>Taken by no test but the one that shows an unused type keeps no clear handler.</summary>
public sealed class NeverTakenSample : IPoolObject
{
    /// <summary>
    /// Static and not reset between tests, so it is compared with an earlier reading instead of
    /// with zero.
    /// </summary>
    public static int Constructed;

    public NeverTakenSample() => Constructed++;

    public void Reset()
    {
    }
}

[Collection(EngineCollection.Name)]
public sealed class ObjectPoolTests : EngineTest
{
    public ObjectPoolTests()
    {
        // Records left by an earlier test would upset the checks on count and identity.
        ObjectPool<PooledSample>.Clear();
        ObjectPool<OtherPooledSample>.Clear();
    }

    [Fact]
    public void GetObjectOnEmptyPool_ReturnsNewResetRecord()
    {
        var record = ObjectPool<PooledSample>.GetObject();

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

        // The value survives the return, which shows that Reset runs on taking a record and not on
        // giving it back.
        Assert.Equal(7, first.Value);
        var again = ObjectPool<PooledSample>.GetObject();

        Assert.Same(first, again);
        Assert.Equal(0, again.Value);
        // One reset for each time the record was taken.
        Assert.Equal(2, again.ResetCount);
        Assert.Same(second, ObjectPool<PooledSample>.GetObject());
    }

    [Fact]
    public void RecordReturnedTwice_IsHandedOutOnce()
    {
        var record = ObjectPool<PooledSample>.GetObject();
        ObjectPool<PooledSample>.ReturnObject(record);

        ObjectPool<PooledSample>.ReturnObject(record);

        Assert.Equal(1, ObjectPool<PooledSample>.Count);
        Assert.Same(record, ObjectPool<PooledSample>.GetObject());
        // The single entry is already out, so this call has to build a new record. Were the double
        // return accepted, two callers would share one object.
        Assert.NotSame(record, ObjectPool<PooledSample>.GetObject());
        Assert.Single(Logs.Of(LogType.Error));
    }

    [Fact]
    public void ClearAll_EmptiesEveryPoolUsedSoFar()
    {
        ObjectPool<PooledSample>.ReturnObject(new PooledSample());
        ObjectPool<OtherPooledSample>.ReturnObject(new OtherPooledSample());
        var constructedBefore = NeverTakenSample.Constructed;

        ObjectPoolManager.Clear_AllObjectPool();

        Assert.Equal(0, ObjectPool<PooledSample>.Count);
        Assert.Equal(0, ObjectPool<OtherPooledSample>.Count);
        Assert.Equal(constructedBefore, NeverTakenSample.Constructed);
    }

    [Fact]
    public void ClearedPool_RefillsAfterwards()
    {
        var record = ObjectPool<PooledSample>.GetObject();
        ObjectPool<PooledSample>.ReturnObject(record);
        ObjectPoolManager.Clear_AllObjectPool();

        // Clearing must also forget which records were inside. Otherwise this would count as a
        // double return, and the next take would give a different object.
        ObjectPool<PooledSample>.ReturnObject(record);

        Assert.Same(record, ObjectPool<PooledSample>.GetObject());
    }
}
