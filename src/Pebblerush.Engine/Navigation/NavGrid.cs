using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>An off-mesh link between two walkable places: a jump or a drop the surface itself does not connect.</summary>
internal readonly record struct NavLinkData(Vector3 Start, Vector3 End, int StartCell, int EndCell, int Area, bool Bidirectional, NavLink? Owner);

/// <summary>One step of an agent out of a cell: the cell it enters, the link it takes (-1 for a grid step) and its cost.</summary>
internal readonly record struct NavStep(int Cell, int Link, float Cost);

/// <summary>
/// The navigation surface as a fine height grid: each cell of the walkable area knows whether an agent of the built
/// radius can stand there and the surface height. Neighbouring cells connect when the height step between them is
/// climbable. Cell centres are the places paths pass through; off-mesh links join cells the grid does not.
/// </summary>
internal sealed class NavGrid
{
    private static readonly (int X, int Z)[] s_neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    private readonly float[] _heights;
    private readonly bool[] _walkable;
    private readonly Vector3[] _centers;

    public NavGrid(Vector3 origin, int width, int depth, float cellSize, float maxClimb)
    {
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        MaxClimb = maxClimb;
        _heights = new float[width * depth];
        _walkable = new bool[width * depth];
        _centers = new Vector3[width * depth];
        for (var cell = 0; cell < _centers.Length; cell++)
        {
            _centers[cell] = CenterOf(cell);
        }
    }

    /// <summary>The corner of cell (0, 0) (its y is not used).</summary>
    public Vector3 Origin { get; }

    public int Width { get; }

    public int Depth { get; }

    public int CellCount => _heights.Length;

    public float CellSize { get; }

    public float MaxClimb { get; }

    public List<NavLinkData> Links { get; } = [];

    public void SetCell(int cell, bool walkable, float height)
    {
        _walkable[cell] = walkable;
        _heights[cell] = height;
        _centers[cell] = CenterOf(cell);
    }

    public bool IsWalkable(int cell) => _walkable[cell];

    public int X(int cell) => cell % Width;

    public int Z(int cell) => cell / Width;

    public int Index(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth ? (z * Width) + x : -1;

    /// <summary>The cell under a point (walkable or not), or -1 outside the grid.</summary>
    public int CellAt(Vector3 point) => Index((int)MathF.Floor((point.X - Origin.X) / CellSize), (int)MathF.Floor((point.Z - Origin.Z) / CellSize));

    public Vector3 Center(int cell) => _centers[cell];

    private Vector3 CenterOf(int cell) => new(Origin.X + ((X(cell) + 0.5f) * CellSize), _heights[cell], Origin.Z + ((Z(cell) + 0.5f) * CellSize));

    /// <summary>The surface point above or below <paramref name="point"/> in its cell.</summary>
    public Vector3 OnSurface(Vector3 point, int cell) => new(point.X, _heights[cell], point.Z);

    public bool CanStep(int from, int to) => to >= 0 && _walkable[to] && MathF.Abs(_heights[to] - _heights[from]) <= MaxClimb;

    /// <summary>The most steps <see cref="Steps"/> can write for one cell.</summary>
    public int MaxSteps => s_neighbours.Length + Links.Count;

    /// <summary>
    /// Writes the steps out of <paramref name="cell"/> in the order a search takes them: the eight neighbours (a
    /// diagonal only when both cells beside it are passable, so no blocked corner is cut), then the links of
    /// <paramref name="areaMask"/> that leave the cell. Returns how many were written.
    /// </summary>
    public int Steps(int cell, int areaMask, NavStep[] steps)
    {
        var count = 0;
        var x = X(cell);
        var z = Z(cell);
        for (var i = 0; i < s_neighbours.Length; i++)
        {
            var (nx, nz) = s_neighbours[i];
            var next = Index(x + nx, z + nz);
            if (!CanStep(cell, next))
            {
                continue;
            }

            var diagonal = nx != 0 && nz != 0;
            if (diagonal && (!CanStep(cell, Index(x + nx, z)) || !CanStep(cell, Index(x, z + nz))))
            {
                continue;
            }

            steps[count++] = new NavStep(next, -1, (diagonal ? 1.41421356f : 1f) * CellSize);
        }

        for (var i = 0; i < Links.Count; i++)
        {
            var link = Links[i];
            if ((areaMask & (1 << link.Area)) == 0)
            {
                continue;
            }

            if (link.StartCell == cell)
            {
                steps[count++] = new NavStep(link.EndCell, i, Vector3.Distance(link.Start, link.End));
            }
            else if (link.Bidirectional && link.EndCell == cell)
            {
                steps[count++] = new NavStep(link.StartCell, i, Vector3.Distance(link.Start, link.End));
            }
        }

        return count;
    }

    /// <summary>The walkable cell nearest to <paramref name="point"/> whose surface point lies within <paramref name="maxDistance"/>, or -1.</summary>
    public int Nearest(Vector3 point, float maxDistance)
    {
        var own = CellAt(point);
        if (own >= 0 && _walkable[own] && MathF.Abs(_heights[own] - point.Y) <= maxDistance)
        {
            return own;
        }

        var cx = (int)MathF.Floor((point.X - Origin.X) / CellSize);
        var cz = (int)MathF.Floor((point.Z - Origin.Z) / CellSize);
        var reach = Math.Min((int)MathF.Ceiling(maxDistance / CellSize) + 1, Math.Max(Width, Depth));
        var best = -1;
        var bestDistance = maxDistance * maxDistance;
        for (var z = Math.Max(0, cz - reach); z <= Math.Min(Depth - 1, cz + reach); z++)
        {
            for (var x = Math.Max(0, cx - reach); x <= Math.Min(Width - 1, cx + reach); x++)
            {
                var cell = (z * Width) + x;
                if (!_walkable[cell])
                {
                    continue;
                }

                var distance = Vector3.DistanceSquared(ClosestInCell(point, cell), point);
                if (distance <= bestDistance)
                {
                    bestDistance = distance;
                    best = cell;
                }
            }
        }

        return best;
    }

    /// <summary>The point of a cell's surface square nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestInCell(Vector3 point, int cell)
    {
        var minX = Origin.X + (X(cell) * CellSize);
        var minZ = Origin.Z + (Z(cell) * CellSize);
        return new Vector3(Math.Clamp(point.X, minX, minX + CellSize), _heights[cell], Math.Clamp(point.Z, minZ, minZ + CellSize));
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> over the grid. Returns true when
    /// every cell on the way is walkable and climbable from the previous one; otherwise false with the last cell reached.
    /// </summary>
    public bool Walk(Vector3 from, Vector3 to, out int lastCell)
    {
        var cell = CellAt(from);
        lastCell = cell;
        if (cell < 0 || !_walkable[cell])
        {
            return false;
        }

        var goal = CellAt(to);
        var x = X(cell);
        var z = Z(cell);
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var nextX = stepX == 0 ? float.PositiveInfinity : ((Origin.X + ((x + (stepX > 0 ? 1 : 0)) * CellSize)) - from.X) / dx;
        var nextZ = stepZ == 0 ? float.PositiveInfinity : ((Origin.Z + ((z + (stepZ > 0 ? 1 : 0)) * CellSize)) - from.Z) / dz;
        var deltaX = stepX == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dx);
        var deltaZ = stepZ == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dz);
        var limit = Width + Depth + 2;
        while (cell != goal && limit-- > 0)
        {
            if (MathF.Min(nextX, nextZ) > 1f)
            {
                break;
            }

            int next;
            if (MathF.Abs(nextX - nextZ) < 1e-5f)
            {
                // Through a corner: both side cells must be passable, so the line never squeezes between two blocked cells.
                if (!CanStep(cell, Index(x + stepX, z)) || !CanStep(cell, Index(x, z + stepZ)))
                {
                    return false;
                }

                x += stepX;
                z += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }

            next = Index(x, z);
            if (!CanStep(cell, next))
            {
                return false;
            }

            cell = next;
            lastCell = cell;
        }

        return true;
    }
}
