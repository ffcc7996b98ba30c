/*
 * Checks the spatial hash, which files bounds under integer handles and lists the handles a box or
 * ray may touch. Tests add entries with Set, then query into a shared list and compare the
 * handles. The hash and list are fields, but xUnit creates the class anew for each test case, so
 * each starts empty. Where the order of handles is part of the promise the lists are compared as
 * they are, and otherwise they are sorted first.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Engine.Tests.Physics;

public sealed class SpatialHashTests
{
    /// <summary>
    /// The cells are 2 wide, and the positions in the tests are chosen against that width.
    /// </summary>
    private readonly SpatialHash _hash = new(2f);
    private readonly List<int> _found = [];

    [Fact]
    public void Query_FindsEachTouchingEntryOnce()
    {
        // This entry lies on both sides of zero and so in several cells that the query also
        // covers, yet its handle must be listed once.
        _hash.Set(0, new Bounds(Vector3.Zero, new Vector3(3f)));
        _hash.Set(1, new Bounds(new Vector3(20f, 0f, 0f), Vector3.One));
        _hash.Set(2, new Bounds(new Vector3(1f, 1f, 1f), Vector3.One));

        _hash.Query(new Bounds(Vector3.Zero, new Vector3(4f)), _found);

        Assert.Equal([0, 2], _found.Order());
    }

    [Fact]
    public void CrowdWalkingIntoCellsNoCrowdStoodIn_AllocatesNothing()
    {
        // Twelve entries stand in one cell and walk on together, a cell a run: every cell they reach is crowded for the
        // first time.
        var x = 0;
        // The delegate is created once, outside the measured runs. A centre at x * 2 + 1 is the
        // middle of a cell, so every run moves all twelve entries exactly one cell on.
        Action walk = () =>
        {
            x++;
            for (var i = 0; i < 12; i++)
            {
                _hash.Set(i, new Bounds(new Vector3((x * 2f) + 1f, 0f, 1f), new Vector3(0.5f)));
            }
        };

        Pebblerush.Testing.Allocations.AssertSteadyState(walk, warmup: 3, measured: 60);

        _hash.Query(new Bounds(new Vector3((x * 2f) + 1f, 0f, 1f), Vector3.One), _found);
        Assert.Equal(Enumerable.Range(0, 12), _found.Order());
        _found.Clear();
        // The cell just left must be empty, which shows that the entries were moved and not merely
        // added again.
        _hash.Query(new Bounds(new Vector3(((x - 1) * 2f) + 1f, 0f, 1f), Vector3.One), _found);
        Assert.Empty(_found);
    }

    [Fact]
    public void MovedEntry_LeavesItsOldCells()
    {
        _hash.Set(0, new Bounds(Vector3.Zero, Vector3.One));
        // Setting a handle that is already present replaces its bounds.
        _hash.Set(0, new Bounds(new Vector3(30f, 0f, 0f), Vector3.One));

        _hash.Query(new Bounds(Vector3.Zero, Vector3.One), _found);
        Assert.Empty(_found);

        _hash.Query(new Bounds(new Vector3(30f, 0f, 0f), Vector3.One), _found);
        Assert.Equal([0], _found);
    }

    [Fact]
    public void RemovedEntry_IsNotFound()
    {
        _hash.Set(0, new Bounds(Vector3.Zero, Vector3.One));
        _hash.Remove(0);
        // Handle 7 was never added: removing an unknown handle must do nothing and not throw.
        _hash.Remove(7);

        _hash.Query(new Bounds(Vector3.Zero, Vector3.One), _found);

        Assert.Empty(_found);
    }

    [Fact]
    public void OversizedFloor_IsSeenByEveryQuery()
    {
        // The floor would cover a great many cells of width 2. It must still be found, and only
        // once, far from its centre.
        _hash.Set(3, new Bounds(Vector3.Zero, new Vector3(400f, 1f, 400f)));

        _hash.Query(new Bounds(new Vector3(150f, 0f, -150f), Vector3.One), _found);

        Assert.Equal([3], _found);
    }

    [Fact]
    public void Ray_FindsEntriesAlongItsPathOnly()
    {
        _hash.Set(0, new Bounds(new Vector3(10f, 0f, 0f), Vector3.One));
        _hash.Set(1, new Bounds(new Vector3(-10f, 0f, 0f), Vector3.One));
        _hash.Set(2, new Bounds(new Vector3(10f, 0f, 10f), Vector3.One));

        // Entry 1 lies behind the start and entry 2 is 10 to the side. The ray has no end, so the
        // search must also stop by itself once past the entries.
        _hash.QueryRay(Vector3.Zero, Vector3.UnitX, float.PositiveInfinity, 0f, _found);

        Assert.Equal([0], _found);
    }

    /// <summary>
    /// The rows cover a cell's inside, cell borders, negative cells, the crowd's edge and, at 60, a
    /// place where only the large floor is left.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, -1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 0f, -1f)]
    [InlineData(-0.5f, -2f, -1f)]
    [InlineData(7f, 7f, -1f)]
    [InlineData(60f, 60f, -1f)]
    public void StraightDownOrUp_FindsItsColumnAsAPointQueryDoes(float x, float z, float y)
    {
        _hash.Set(0, new Bounds(Vector3.Zero, new Vector3(200f, 1f, 200f)));
        var handle = 1;
        for (var i = -3; i <= 3; i++)
        {
            for (var k = -3; k <= 3; k++)
            {
                // Several entries in some cells, one spanning four, and gaps.
                for (var n = 0; n < ((i + k) & 3); n++)
                {
                    _hash.Set(handle++, new Bounds(new Vector3(i * 2.1f, n, k * 1.9f), new Vector3(0.5f + (n * 0.9f))));
                }
            }
        }

        _hash.Remove(5);
        var origin = new Vector3(x, 3f, z);
        var column = new List<int>();
        _hash.Query(new Bounds(origin, Vector3.Zero), column);

        // The negative zero in x must count as no sideways motion. The point query sits at height
        // 3 and the ray goes up or down, yet both lists must match in order too, so height plays
        // no part.
        _hash.QueryRay(origin, new Vector3(-0f, y, 0f), float.PositiveInfinity, 0f, _found);

        Assert.Equal(column, _found);
    }

    // Random moves, adds, removes, floors and rays into the same list between the queries: the list QueryAgain leaves
    // is always what a fresh query finds, in the same order.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void QueryAgain_AlwaysHoldsWhatAFreshQueryFinds(int seed)
    {
        // A fixed seed makes a failing sequence repeatable.
        var random = new System.Random(seed);
        var fresh = new List<int>();
        Vector3 Near() => new(random.Next(-3, 4), 0f, random.Next(-3, 4));
        var box = new Bounds(Near(), new Vector3(1f));
        for (var i = 0; i < 2000; i++)
        {
            // Values 5 to 7 change nothing, so some rounds repeat the same query on an unchanged
            // hash.
            switch (random.Next(8))
            {
                case 0:
                    _hash.Set(random.Next(12), new Bounds(Near() + new Vector3(0.3f), new Vector3(random.Next(1, 3))));
                    break;
                case 1:
                    _hash.Remove(random.Next(12));
                    break;
                case 2:
                    // The same handle switches between a huge and a small entry, so it also
                    // changes between covering everything nearby and a few cells.
                    _hash.Set(12, new Bounds(Vector3.Zero, new Vector3(random.Next(2) == 0 ? 1000f : 1f)));
                    break;
                case 3:
                    _found.Clear();
                    // The ray overwrites the list that QueryAgain is given next, so its earlier
                    // result can no longer be assumed to be there.
                    _hash.QueryRay(Near(), Vector3.UnitX, 6f, 0f, _found);
                    break;
                case 4:
                    box = new Bounds(Near(), new Vector3(1f));
                    break;
            }

            // The list is passed on uncleared: QueryAgain itself must leave it right, whatever it
            // holds.
            _hash.QueryAgain(box, _found);
            fresh.Clear();
            _hash.Query(box, fresh);
            Assert.Equal(fresh, _found);
        }
    }
}
