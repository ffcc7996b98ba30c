/*
 * Checks the list in which a hit box remembers whom it has hit and until when each target is
 * spared. Stamp writes or renews a target's record, MayHit compares the record with the current
 * time, and Clear makes all targets new again. The last two tests guard the list's promise to
 * allocate nothing while in use.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena;

[Collection(EngineCollection.Name)]
public sealed class HitRecordListTests : GameTest
{
    private readonly SceneObject _a = new("A");
    private readonly SceneObject _b = new("B");

    /// <summary>
    /// The stamp is 1.0, so a time of exactly 1.0 is still refused and 1.01 is allowed. A one-shot
    /// box refuses a recorded target even at 5, while a target without a record may be hit in each
    /// case.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false, false)]
    [InlineData(1.01f, false, true)]
    [InlineData(0.5f, false, false)]
    [InlineData(5f, true, false)]
    public void MayHit_OnlyStrictlyAfterTheStampAndNeverInAOneShotBox(float now, bool oneShot, bool expected)
    {
        var records = new HitRecordList<HPAffector.AffectInfo>();
        records.Stamp(_a, 1.0f);

        Assert.Equal(expected, records.MayHit(_a, now, oneShot));
        Assert.True(records.MayHit(_b, now, oneShot));
    }

    [Fact]
    public void Stamp_KeepsOneRecordPerTargetInOrderOfFirstHit()
    {
        var records = new HitRecordList<HPAffector.AffectInfo>();

        records.Stamp(_a, 1f);
        records.Stamp(_b, 2f);
        // Stamping A again renews its time from 1 to 3 in place, so A stays first and the count
        // stays 2.
        records.Stamp(_a, 3f);

        Assert.Equal(2, records.Count);
        Assert.Equal((_a, 3f), (records[0].Target, records[0].TimeStamp));
        Assert.Same(_b, records[1].Target);
        Assert.True(records.Remove(_a));
        Assert.False(records.Remove(_a));
        Assert.Same(_b, records[0].Target);
    }

    [Fact]
    public void RecordsReusedAfterClear_AllocateNothing()
    {
        var records = new HitRecordList<HPAffector.AffectInfo>();
        var targets = Enumerable.Range(0, 6).Select(static i => new SceneObject("T" + i)).ToArray();
        // The first pass creates the records for six targets; only their reuse after Clear is
        // measured.
        foreach (var target in targets)
        {
            records.Stamp(target, 1f);
        }

        records.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 10; round++)
        {
            foreach (var target in targets)
            {
                records.Stamp(target, round);
            }

            records.Remove(targets[2]);
            records.Clear();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, records.Count);
    }

    [Fact]
    public void NewListsFirstFourTargets_AllocateNothing()
    {
        var records = new HitRecordList<HPAffector.AffectInfo>();
        var targets = Enumerable.Range(0, 4).Select(static i => new SceneObject("T" + i)).ToArray();
        var next = 0;
        // The index is read before next goes up and the time after, so the first call stamps
        // target 0 with time 1.
        Action hit = () => records.Stamp(targets[next++ % targets.Length], next);

        // No warm-up, so the very first stamps are measured too. Eight calls stamp each of the
        // four targets twice.
        Allocations.AssertSteadyState(hit, warmup: 0, measured: 8);

        Assert.Equal(4, records.Count);
    }
}
