/*
 * Tests how allocated bytes are attributed to named places in the engine. Recording happens only
 * while AllocationSites.Enabled is set, and Top then lists the recorded sites. One test lets the
 * engine measure the updates of two behaviours; the other brackets its own allocations with Mark
 * and Note.
 */
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class AllocationSitesTests : EngineTest
{
    [Fact]
    public void AllocatingUpdate_IsNamedWithItsBytes_OnlyWhileEnabled()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Allocator>();
        obj.AddComponent<Quiet>();
        EngineRuntime.Frame(0.02);

        EngineRuntime.Frame(0.02);
        Assert.Empty(AllocationSites.Top(10));

        // Only the two frames between the switches count, hence two calls. Each allocates a
        // 1000-byte array plus its header, so the total lies a little above 2000.
        AllocationSites.Enabled = true;
        EngineRuntime.Frame(0.02);
        EngineRuntime.Frame(0.02);
        AllocationSites.Enabled = false;
        EngineRuntime.Frame(0.02);

        var site = Assert.Single(AllocationSites.Top(10), static s => s.Site.StartsWith("update", StringComparison.Ordinal));
        Assert.Equal("update " + nameof(Allocator), site.Site);
        Assert.Equal(2, site.Calls);
        Assert.InRange(site.Bytes, 2 * 1000, 2 * 1200);
        Assert.DoesNotContain(AllocationSites.Top(10), static s => s.Site.Contains(nameof(Quiet), StringComparison.Ordinal));
    }

    [Fact]
    public void AttributionsOwnRecords_AreLeftOutOfTheSitesAroundThem()
    {
        // More sites than the records had room for before, so the records grow inside the outer site.
        var inner = Enumerable.Range(0, 700).Select(static i => "inner " + i).ToArray();
        AllocationSites.Enabled = true;
        var outer = AllocationSites.Mark();
        foreach (var phase in inner)
        {
            var mark = AllocationSites.Mark();
            Kept = new byte[8];
            // With a null owner the site's name is the phase alone, whereas an engine update adds
            // the behaviour's type name.
            AllocationSites.Note(phase, (object?)null, mark);
        }

        AllocationSites.Note("outer", (object?)null, outer);
        AllocationSites.Enabled = false;

        var sites = AllocationSites.Top(inner.Length + 1);
        var innerBytes = sites.Where(static s => s.Site.StartsWith("inner", StringComparison.Ordinal)).Sum(static s => s.Bytes);
        Assert.Equal(inner.Length, sites.Count(static s => s.Site.StartsWith("inner", StringComparison.Ordinal)));
        // The outer span encloses all 700 inner ones, and its bytes must equal their sum exactly.
        // Any memory taken by the growing records would show up as a surplus.
        Assert.Equal(innerBytes, Assert.Single(sites, static s => s.Site == "outer").Bytes);
    }

    /// <summary>
    /// Storing the array here keeps it reachable, so the allocation can't be optimised away.
    /// </summary>
    private static byte[]? Kept { get; set; }

    private sealed class Allocator : Behaviour
    {
        public static byte[]? Last { get; private set; }

        protected internal override void OnUpdate() => Last = new byte[1000];
    }

    /// <summary>
    /// Counting allocates nothing, so this update must not appear among the sites.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
        public int Count { get; private set; }

        protected internal override void OnUpdate() => Count++;
    }
}
