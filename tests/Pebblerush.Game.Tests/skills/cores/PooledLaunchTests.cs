/*
 * Checks how pooled cores are chosen, launched and returned when several clients hold copies of
 * the same pool. Pool builds one client's copy, Launch lets the first copy name a core and has
 * every copy launch it by view id, and stopping a core sends it back to its own pool. The order of
 * return decides which core is named next. Because ids repeat between copies, lookups stay within
 * one pool.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Skills.Cores;

[Collection(EngineCollection.Name)]
public sealed class PooledLaunchTests : GameTest
{
    /// <summary>
    /// Must stay consecutive, since Pool numbers its cores from A upwards.
    /// </summary>
    private const int A = 1001, B = 1002, C = 1003;

    /// <summary>One client's copy of a pool of three cores with the same view ids as every other copy.</summary>
    private static GameObjectPool Pool(string name, int count = 3)
    {
        var root = new SceneObject(name);
        // The root stays inactive until the cores and the pool component are in place, so the pool
        // wakes with its children complete.
        root.SetActive(false);
        for (var i = 0; i < count; i++)
        {
            var core = new SceneObject("core" + i);
            core.Transform.SetParent(root.Transform);
            core.AddComponent<NetworkView>().ViewId = A + i;
            core.AddComponent<TestCore>();
        }

        var pool = root.AddComponent<GameObjectPool>();
        root.SetActive(true);
        // Links each core's end to its return; the tests rely on this when they call Stop and
        // expect the core to be available again.
        PooledLaunch.SubscribeCoreEnds([pool], PooledLaunch.Return);
        return pool;
    }

    /// <summary>
    /// Inactive cores are searched too, as those waiting may be switched off. Single throws if the
    /// id is missing or doubled.
    /// </summary>
    private static TestCore Core(GameObjectPool pool, int viewId) =>
        pool.SceneObject.GetComponentsInChildren<TestCore>(includeInactive: true).Single(core => core.GetComponent<NetworkView>()!.ViewId == viewId);

    /// <summary>The owner's launch: it names the first core, and every listed copy takes that core.</summary>
    private static int Launch(params GameObjectPool[] copies)
    {
        var ids = new int[1];
        // Peeking takes nothing out, so the owner's copy still has to launch the core like the
        // others. An empty pool yields -1, which launches nothing and is returned.
        PooledLaunch.PeekViewIds([copies[0]], ids);
        foreach (var copy in copies)
        {
            PooledLaunch.LaunchCore(copy, ids[0], null);
        }

        return ids[0];
    }

    [Fact]
    public void CoresEndingOutOfOrder_AreReusedEarliestBackFirst()
    {
        var pool = Pool("pool");
        Assert.Equal(A, Launch(pool));
        Assert.Equal(B, Launch(pool));

        // C is still waiting, so the queue becomes C, B, A: B came back before A.
        Core(pool, B).Stop();
        Core(pool, A).Stop();

        Assert.Equal(C, Launch(pool));
        Assert.Equal(B, Launch(pool));
        Assert.Equal(A, Launch(pool));
        Assert.Equal(-1, Launch(pool));
    }

    [Fact]
    public void CoreStillFlyingOnASlowClient_IsSkippedThereAndNotChosenWhileOthersWait()
    {
        var owner = Pool("owner");
        var slow = Pool("slow");
        Launch(owner, slow);

        Core(owner, A).Stop();
        Assert.True(Core(slow, A).IsWorking);
        Assert.Equal(B, Launch(owner, slow));
        Assert.Equal(C, Launch(owner, slow));

        // Only A is back on the owner: it is chosen, and the slow client, still flying it, launches nothing.
        Core(owner, B).Stop();
        Core(owner, C).Stop();
        // The owner's queue is now A, B, C in order of return, so A is named. The slow copy has
        // all three in flight and its list stays empty.
        Assert.Equal(A, Launch(owner, slow));
        Assert.Equal(1, Core(slow, A).Launches);
        Assert.Equal(2, Core(owner, A).Launches);
        Assert.Equal([], slow.GameObjLists);
    }

    [Fact]
    public void LaunchCore_PlacesTheNamedCoreOnTheAnchorAndStartsIt()
    {
        var pool = Pool("pool");
        var anchor = new SceneObject("anchor").Transform;
        anchor.SetPositionAndRotation(new Vector3(1, 2, 3), Rotations.Euler(0, 90, 0));

        Assert.True(PooledLaunch.LaunchCore(pool, B, anchor));

        var core = Core(pool, B);
        Assert.Equal(1, core.Launches);
        Assert.Equal(new Vector3(1, 2, 3), core.Transform.Position);
        // Rotations are compared by dot product, near 1 when they match, to allow for rounding.
        Assert.True(Quaternion.Dot(Rotations.Euler(0, 90, 0), core.Transform.Rotation) > 0.9999f);
        // B was taken from the middle, and the others keep their order.
        Assert.Equal([A, C], pool.GameObjLists.Select(o => o.ViewID));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(4242)]
    [InlineData(int.MaxValue)]
    public void UnknownId_LaunchesNothingAndLeavesThePool(int viewId)
    {
        var pool = Pool("pool");

        Assert.False(PooledLaunch.LaunchCore(pool, viewId, null));
        // A missing pool gives the same quiet false as an unknown id.
        Assert.False(PooledLaunch.LaunchCore(null, A, null));

        Assert.Equal([A, B, C], pool.GameObjLists.Select(o => o.ViewID));
    }

    [Fact]
    public void PeekViewIds_GivesMinusOneForAnEmptyOrMissingPool()
    {
        var full = Pool("full");
        var empty = Pool("empty", count: 0);
        var ids = new int[3];

        PooledLaunch.PeekViewIds([full, empty, null], ids);

        Assert.Equal([A, -1, -1], ids);
        // An id of -1 is accepted for an empty or missing pool; what must match is one id for each
        // pool, so one id for two pools fails.
        Assert.True(PooledLaunch.FitsPools(ids, [full, empty, null]));
        Assert.False(PooledLaunch.FitsPools([A], [full, empty]));
        Assert.False(PooledLaunch.FitsPools(null, [full]));
    }

    [Fact]
    public void PooledObjectWithoutACore_IsNotLaunchedAndGoesBack()
    {
        var root = new SceneObject("bare");
        root.SetActive(false);
        var bare = new SceneObject("bare0");
        bare.Transform.SetParent(root.Transform);
        bare.AddComponent<NetworkView>().ViewId = 1009;
        var pool = root.AddComponent<GameObjectPool>();
        root.SetActive(true);

        // The id is found but there is no core to start, so the object must return to the list and
        // one error be logged.
        Assert.False(PooledLaunch.LaunchCore(pool, 1009, null));

        Assert.Equal([1009], pool.GameObjLists.Select(o => o.ViewID));
        Assert.Single(Logs.Of(LogType.Error));
    }
}
