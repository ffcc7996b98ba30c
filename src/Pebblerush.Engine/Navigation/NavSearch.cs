using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// A* over the grid cells (eight neighbours, no cutting of blocked corners) and the off-mesh links, then string
/// pulling: corners are kept only where the straight line over the grid is blocked, and on both ends of each link.
/// All working arrays are made with the grid, so a search allocates nothing.
/// </summary>
internal sealed class NavSearch
{
    private static readonly (int X, int Z)[] s_neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    private readonly NavGrid _grid;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _parentLink;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly int[] _heap;
    private readonly float[] _heapKey;
    private readonly List<int> _cells = [];
    private readonly List<int> _cellLinks = [];
    private int _heapCount;
    private int _stamp;

    public NavSearch(NavGrid grid)
    {
        _grid = grid;
        var count = grid.CellCount;
        _cost = new float[count];
        _parent = new int[count];
        _parentLink = new int[count];
        _seen = new int[count];
        _closed = new int[count];
        _heap = new int[(count * 8) + 16];
        _heapKey = new float[(count * 8) + 16];
    }

    /// <summary>Computes the path from start to target into <paramref name="path"/>; false when the start is not on the grid.</summary>
    public bool Find(Vector3 start, Vector3 target, float sampleDistance, int areaMask, NavPath path)
    {
        path.ClearCorners();
        var from = _grid.Nearest(start, sampleDistance);
        if (from < 0)
        {
            return false;
        }

        var goal = _grid.Nearest(target, sampleDistance);
        var reached = Search(from, goal, target, areaMask);
        var complete = reached == goal && goal >= 0;
        var startPoint = _grid.ClosestInCell(start, from);
        var endPoint = complete ? _grid.ClosestInCell(target, goal) : _grid.Center(reached);
        BuildCorners(reached, startPoint, endPoint, path);
        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    private int Search(int from, int goal, Vector3 target, int areaMask)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }

        _heapCount = 0;
        Open(from, 0f, -1, -1, target);
        var nearest = from;
        var nearestDistance = float.MaxValue;
        while (_heapCount > 0)
        {
            var cell = Pop();
            if (_closed[cell] == _stamp)
            {
                continue;
            }

            _closed[cell] = _stamp;
            if (cell == goal)
            {
                return cell;
            }

            var distance = Vector3.DistanceSquared(_grid.Center(cell), target);
            if (distance < nearestDistance)
            {
                nearestDistance = distance;
                nearest = cell;
            }

            var x = _grid.X(cell);
            var z = _grid.Z(cell);
            for (var i = 0; i < s_neighbours.Length; i++)
            {
                var (nx, nz) = s_neighbours[i];
                var next = _grid.Index(x + nx, z + nz);
                if (!_grid.CanStep(cell, next))
                {
                    continue;
                }

                if (nx != 0 && nz != 0 && (!_grid.CanStep(cell, _grid.Index(x + nx, z)) || !_grid.CanStep(cell, _grid.Index(x, z + nz))))
                {
                    continue;
                }

                var step = (nx != 0 && nz != 0 ? 1.41421356f : 1f) * _grid.CellSize;
                Open(next, _cost[cell] + step, cell, -1, target);
            }

            var links = _grid.Links;
            for (var i = 0; i < links.Count; i++)
            {
                var link = links[i];
                if ((areaMask & (1 << link.Area)) == 0)
                {
                    continue;
                }

                if (link.StartCell == cell)
                {
                    Open(link.EndCell, _cost[cell] + Vector3.Distance(link.Start, link.End), cell, i, target);
                }
                else if (link.Bidirectional && link.EndCell == cell)
                {
                    Open(link.StartCell, _cost[cell] + Vector3.Distance(link.Start, link.End), cell, i, target);
                }
            }
        }

        return nearest;
    }

    private void Open(int cell, float cost, int parent, int link, Vector3 target)
    {
        if (_closed[cell] == _stamp || (_seen[cell] == _stamp && _cost[cell] <= cost))
        {
            return;
        }

        _seen[cell] = _stamp;
        _cost[cell] = cost;
        _parent[cell] = parent;
        _parentLink[cell] = link;
        Push(cell, cost + Vector3.Distance(_grid.Center(cell), target));
    }

    private void BuildCorners(int end, Vector3 startPoint, Vector3 endPoint, NavPath path)
    {
        // The cell chain from the start, with the link used to enter each cell.
        _cells.Clear();
        _cellLinks.Clear();
        for (var cell = end; cell >= 0; cell = _parent[cell])
        {
            _cells.Add(cell);
            _cellLinks.Add(_parentLink[cell]);
        }

        _cells.Reverse();
        _cellLinks.Reverse();

        path.Add(startPoint);
        var anchor = startPoint;
        var i = 0;
        while (i < _cells.Count - 1)
        {
            var linkIndex = _cellLinks[i + 1];
            if (linkIndex >= 0)
            {
                var link = _grid.Links[linkIndex];
                var linkStart = LinkStart(linkIndex, _cells[i]);
                var linkEnd = link.StartCell == _cells[i] ? link.End : link.Start;
                if (Vector3.DistanceSquared(anchor, linkStart) > 1e-6f)
                {
                    path.Add(linkStart);
                }

                path.SetLinkFrom(path.CornerCount - 1, linkIndex);
                path.Add(linkEnd);
                anchor = linkEnd;
                i++;
                continue;
            }

            // Go as far along the chain as the straight line allows, stopping before the next link.
            var far = i + 1;
            while (far + 1 < _cells.Count && _cellLinks[far + 1] < 0 && _grid.Walk(anchor, Target(far + 1, endPoint), out _))
            {
                far++;
            }

            if (far == _cells.Count - 1)
            {
                break;
            }

            // Stopped in front of a link: head straight for the link's start when the way is clear.
            if (_cellLinks[far + 1] >= 0 && _grid.Walk(anchor, LinkStart(_cellLinks[far + 1], _cells[far]), out _))
            {
                i = far;
                continue;
            }

            anchor = _grid.Center(_cells[far]);
            path.Add(anchor);
            i = far;
        }

        if (Vector3.DistanceSquared(path.Corners[^1], endPoint) > 1e-6f || path.CornerCount == 1)
        {
            path.Add(endPoint);
        }
    }

    // The end of a link that an agent in cell `from` starts at.
    private Vector3 LinkStart(int linkIndex, int from)
    {
        var link = _grid.Links[linkIndex];
        return link.StartCell == from ? link.Start : link.End;
    }

    private Vector3 Target(int index, Vector3 endPoint) => index == _cells.Count - 1 ? endPoint : _grid.Center(_cells[index]);

    private void Push(int cell, float key)
    {
        if (_heapCount == _heap.Length)
        {
            return;
        }

        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (_heapKey[parent] <= key)
            {
                break;
            }

            _heap[i] = _heap[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }

        _heap[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        var top = _heap[0];
        var lastCell = _heap[--_heapCount];
        var lastKey = _heapKey[_heapCount];
        var i = 0;
        while (true)
        {
            var child = (i * 2) + 1;
            if (child >= _heapCount)
            {
                break;
            }

            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child])
            {
                child++;
            }

            if (_heapKey[child] >= lastKey)
            {
                break;
            }

            _heap[i] = _heap[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }

        _heap[i] = lastCell;
        _heapKey[i] = lastKey;
        return top;
    }
}
