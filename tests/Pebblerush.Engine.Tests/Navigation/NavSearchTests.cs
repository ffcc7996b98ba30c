/*
 * Checks path search over a hand-built grid, without an engine or physics scene. Field supplies a
 * walled area and an island beyond a trench; tests add links where they need a way across, and
 * NavSearch.Find writes status and corners into a NavPath the caller owns. Several tests ask one
 * NavSearch repeatedly, because an answer must not depend on what was asked before. The last
 * theory compares a search with shortcuts against one without them over many random requests.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Engine.Tests.Navigation;

public sealed class NavSearchTests
{
    // A 10 x 10 m field of 0.5 m cells; a wall along x = 5 from z = 0 to z = 8 leaves a gap at the far side,
    // and the island x >= 8.5 is cut off by a trench at x = 8.
    private static NavGrid Field()
    {
        var grid = new NavGrid(Vector3.Zero, 20, 20, 0.5f, 0.4f);
        for (var cell = 0; cell < grid.CellCount; cell++)
        {
            var x = grid.X(cell);
            var z = grid.Z(cell);
            // Column 10 covers x from 5 to 5.5 and rows below 16 end at z = 8; the trench column
            // 16 covers x from 8 to 8.5 over the whole depth.
            var wall = x == 10 && z < 16;
            var trench = x == 16;
            grid.SetCell(cell, !wall && !trench, 0f);
        }

        return grid;
    }

    [Fact]
    public void PathAroundWall_TurnsAtItsEnd()
    {
        var grid = Field();
        var path = new NavPath();

        Assert.True(new NavSearch(grid).Find(new Vector3(2f, 0f, 2f), new Vector3(7f, 0f, 2f), 1f, -1, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount >= 3);
        Assert.Equal(new Vector3(2f, 0f, 2f), path.Corners[0]);
        Assert.Equal(new Vector3(7f, 0f, 2f), path.Corners[^1]);
        // The wall's open end is at z = 8, so a corner near x = 5 beyond it shows that the path
        // goes round.
        Assert.Contains(path.Corners, c => c.Z >= 8f && c.X is > 4f and < 6f);
        for (var i = 1; i < path.CornerCount; i++)
        {
            Assert.True(grid.Walk(path.Corners[i - 1], path.Corners[i], out _), $"segment {i} crosses the wall");
        }
    }

    [Fact]
    public void StraightPath_HasOnlyItsEnds()
    {
        var path = new NavPath();

        // Both ends lie west of the wall, so nothing stands between them and no corner is needed
        // in the middle.
        new NavSearch(Field()).Find(new Vector3(1f, 0f, 1f), new Vector3(4f, 0f, 7f), 1f, -1, path);

        Assert.Equal(2, path.CornerCount);
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    [Fact]
    public void UnreachableIsland_GivesPartialPathToTheNearestPlace()
    {
        var path = new NavPath();

        Assert.True(new NavSearch(Field()).Find(new Vector3(6f, 0f, 5f), new Vector3(9f, 0f, 5f), 1f, -1, path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        // The last open column before the trench spans 7.5 to 8, the closest the start's side gets
        // to the target.
        Assert.InRange(path.Corners[^1].X, 7.5f, 8f);
    }

    [Theory]
    [InlineData(1.1f, 1.25f)]
    [InlineData(8.9f, 8.75f)]
    public void PointsOffTheField_AskedInTurnFromOnePlace_EachEndAtTheirNearestPlace(float z, float endZ)
    {
        var search = new NavSearch(Field());
        var path = new NavPath();
        var from = new Vector3(2f, 0f, 5f);
        // Asks for another point off the field first, from the same place, so that the second
        // request meets whatever the search has kept. For z = 1.1 it must still end in row 2,
        // whose centre is 1.25, and not near the first target's 5.1.
        search.Find(from, new Vector3(-3f, 0f, 5.1f), 1f, -1, path);

        search.Find(from, new Vector3(-3f, 0f, z), 1f, -1, path);

        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.Equal(new Vector3(0.25f, 0f, endZ), path.Corners[^1]);
    }

    [Fact]
    public void StartOffTheGrid_IsInvalid()
    {
        var path = new NavPath();

        Assert.False(new NavSearch(Field()).Find(new Vector3(-20f, 0f, 5f), new Vector3(2f, 0f, 2f), 1f, -1, path));

        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    /// <summary>
    /// The link has area 2. A mask of -1 has all bits set, while ~(1 &lt;&lt; 2) clears just bit 2,
    /// which leaves the trench uncrossed and the path partial.
    /// </summary>
    [Theory]
    [InlineData(-1, NavPathStatus.Complete)]
    [InlineData(~(1 << 2), NavPathStatus.Partial)]
    public void LinkAcrossTrench_IsUsedWhenItsAreaIsAllowed(int areaMask, NavPathStatus expected)
    {
        var grid = Field();
        var start = new Vector3(7.75f, 0f, 5.25f);
        var end = new Vector3(8.75f, 0f, 5.25f);
        grid.Links.Add(new NavLinkData(start, end, grid.CellAt(start), grid.CellAt(end), 2, false, null));
        var path = new NavPath();

        new NavSearch(grid).Find(new Vector3(6f, 0f, 5f), new Vector3(9.5f, 0f, 5f), 1f, areaMask, path);

        Assert.Equal(expected, path.Status);
        if (expected == NavPathStatus.Complete)
        {
            // IndexOf gives -1 for a missing corner and 0 is the path's own start, so a positive
            // index proves that the link's start was inserted. LinkFrom then gives 0, the link's
            // index in grid.Links.
            var linkCorner = path.Corners.ToList().IndexOf(start);
            Assert.True(linkCorner > 0);
            Assert.Equal(0, path.LinkFrom(linkCorner));
            Assert.Equal(end, path.Corners[linkCorner + 1]);
        }
    }

    [Fact]
    public void OneSearch_AskedOverOtherAreas_TakesOrLeavesTheLink()
    {
        var grid = Field();
        AddLink(grid, new Vector3(7.75f, 0f, 5.25f), new Vector3(8.75f, 0f, 5.25f), false);
        var search = new NavSearch(grid);
        var path = new NavPath();
        var (from, to) = (new Vector3(6f, 0f, 5f), new Vector3(9.5f, 0f, 5f));

        // The ends stay the same and just the mask changes, so a result kept from one mask and
        // reused for another would show as a wrong status. The third request returns to the first
        // mask.
        search.Find(from, to, 1f, ~(1 << 2), path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        search.Find(from, to, 1f, -1, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        search.Find(from, to, 1f, ~(1 << 2), path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
    }

    [Fact]
    public void TooHighStep_BlocksTheWalk()
    {
        var grid = new NavGrid(Vector3.Zero, 4, 1, 1f, 0.4f);
        grid.SetCell(0, true, 0f);
        grid.SetCell(1, true, 0.3f);
        grid.SetCell(2, true, 1f);
        grid.SetCell(3, true, 1f);

        Assert.True(grid.Walk(new Vector3(0.5f, 0f, 0.5f), new Vector3(1.5f, 0f, 0.5f), out _));
        // The rise from 0 to 0.3 is within the grid's 0.4 limit, but 0.3 to 1 is a step of 0.7, so
        // the walk ends with cell 1 as the last one reached.
        Assert.False(grid.Walk(new Vector3(0.5f, 0f, 0.5f), new Vector3(3.5f, 0f, 0.5f), out var last));
        Assert.Equal(1, last);
    }

    // Targets off the field, cut off or reachable, asked once or again from the same place or about it, on a field with a
    // raised deck (climbable from the south only, sheer elsewhere) and the walled-off island of Field(), with by the
    // row: no link, a one-way link onto the island, a two-way one, or the wall closed and a one-way link onto the
    // island from each side of it.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Paths_AreTheOnesOfAFullExploration(int links)
    {
        var grid = Field();
        for (var cell = 0; cell < grid.CellCount; cell++)
        {
            var (x, z) = (grid.X(cell), grid.Z(cell));
            if (x is >= 2 and < 7 && z is >= 12 and < 18)
            {
                // The row at 0.3 serves as a stair: 0 to 0.3 and 0.3 to 0.6 both stay within the
                // 0.4 limit, while 0 to 0.6 directly does not.
                grid.SetCell(cell, true, z == 12 ? 0.3f : 0.6f);
            }

            if (links == 3 && x == 10)
            {
                // Closes the whole column, including the gap at the far end, so the two sides of
                // the wall are no longer joined on foot.
                grid.SetCell(cell, false, 0f);
            }
        }

        if (links > 0)
        {
            AddLink(grid, new Vector3(7.75f, 0f, 2.25f), new Vector3(8.75f, 0f, 2.25f), links == 2);
        }

        if (links == 3)
        {
            AddLink(grid, new Vector3(4.25f, 0f, 7.25f), new Vector3(8.75f, 0f, 7.25f), false);
        }

        // Both searches live through all 600 requests, so anything the quick one keeps between
        // requests is put to the test as well. The fixed seed makes a failure repeatable.
        var quick = new NavSearch(grid);
        var full = new NavSearch(grid) { TakesShortcuts = false };
        var random = new System.Random(7);
        var (quickPath, fullPath) = (new NavPath(), new NavPath());
        var asked = new List<(Vector3 From, Vector3 To)>();
        for (var i = 0; i < 600; i++)
        {
            var from = new Vector3((float)random.NextDouble() * 10f, 0f, (float)random.NextDouble() * 10f);
            // Targets reach from -4 to 14.5 on a field that spans 0 to 10, so many have to be
            // drawn to a nearest place.
            var to = new Vector3(Coordinate(random), (float)random.NextDouble() * 2f, Coordinate(random));
            // About one request in three repeats one of the last twelve targets, with the start
            // either unchanged or moved by up to 0.2 m on each axis, less than half a cell.
            if (asked.Count > 0 && random.Next(3) == 0)
            {
                // A point asked for before, from the same place or about it (a bot's next frame, standing or walking).
                var again = asked[random.Next(Math.Max(0, asked.Count - 12), asked.Count)];
                var step = random.Next(2) == 0 ? Vector3.Zero : new Vector3(((float)random.NextDouble() * 0.4f) - 0.2f, 0f, ((float)random.NextDouble() * 0.4f) - 0.2f);
                from = again.From + step;
                to = again.To;
            }

            asked.Add((from, to));

            Assert.Equal(full.Find(from, to, 1f, -1, fullPath), quick.Find(from, to, 1f, -1, quickPath));

            // Corners are compared exactly, without tolerance: a different route of equal length
            // counts as a failure.
            Assert.Equal(fullPath.Status, quickPath.Status);
            Assert.Equal(fullPath.Corners, quickPath.Corners);
        }
    }

    private static void AddLink(NavGrid grid, Vector3 start, Vector3 end, bool bidirectional) =>
        grid.Links.Add(new NavLinkData(start, end, grid.CellAt(start), grid.CellAt(end), 2, bidirectional, null));

    // Half the targets on cell edges (where several cells are equally near), some off the field.
    private static float Coordinate(System.Random random) =>
        random.Next(2) == 0 ? (random.Next(-8, 30) * 0.5f) : (float)((random.NextDouble() * 16f) - 3f);
}
