using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pebblerush.Engine;

/// <summary>
/// A* over the grid cells (eight neighbours, no cutting of blocked corners) and the off-mesh links, then string
/// pulling: corners are kept only where the straight line over the grid is blocked, and on both ends of each link.
/// All working arrays are made with the grid, so a search allocates nothing.
/// </summary>
/// <remarks>
/// A point that cannot be reached (off the surface, or cut off from the start) gives the path to the reachable cell
/// nearest to it, and the first of equally near cells the search closes. Finding that cell by exploring everything
/// costs the whole surface each time, which bots pay every frame while they head for such a point. So the search
/// looks the nearest cells up among the reachable ones first and stops at the first of them it closes: the order in
/// which it closes cells does not depend on where it stops, so the path is the one a full exploration gives.
/// Bots also ask again and again from the same cell for the same point, and often from the very same place while
/// they stand: the last few searches' cell chains are kept by what decides them (start and goal cells, the exact
/// point, the areas), and the last few answers by the exact question, until the links change. Each cell's steps are
/// worked out once for the areas asked, not again every time a search stands on the cell.
/// </remarks>
internal sealed class NavSearch
{
    private readonly NavGrid _grid;
    private readonly NavRegions _regions;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _parentLink;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly int[] _stopAt;
    private readonly int[] _heap;
    private readonly float[] _heapKey;
    private readonly Chain[] _chains = new Chain[8];
    private readonly Answer[] _answers = [new(), new(), new(), new(), new(), new(), new(), new()];
    private readonly List<int> _marked = new(16);
    private NavStep[] _steps = [];
    private readonly int[] _firstStep;
    private NavStep[] _allSteps = [];
    private int _stepsMask;
    private bool _stepsKnown;
    private int _heapCount;
    private int _stamp;
    private int _nextChain;
    private int _nextAnswer;

    public NavSearch(NavGrid grid)
    {
        _grid = grid;
        var count = grid.CellCount;
        _cost = new float[count];
        _parent = new int[count];
        _parentLink = new int[count];
        _seen = new int[count];
        _closed = new int[count];
        _stopAt = new int[count];
        _firstStep = new int[count + 1];
        _regions = new NavRegions(grid);
        _heap = new int[(count * 8) + 16];
        _heapKey = new float[(count * 8) + 16];

        // A chain can hold every cell: made at full size once, so no later search grows one.
        for (var i = 0; i < _chains.Length; i++)
        {
            _chains[i] = new Chain(count);
        }
    }

    /// <summary>Computes the path from start to target into <paramref name="path"/>; false when the start is not on the grid.</summary>
    public bool Find(Vector3 start, Vector3 target, float sampleDistance, int areaMask, NavPath path)
    {
        if (TakesShortcuts)
        {
            foreach (var answer in _answers)
            {
                if (answer.Holds(start, target, sampleDistance, areaMask))
                {
                    path.CopyFrom(answer.Path);
                    return true;
                }
            }
        }

        path.ClearCorners();
        var from = _grid.Nearest(start, sampleDistance);
        if (from < 0)
        {
            return false;
        }

        var goal = _grid.Nearest(target, sampleDistance);
        var chain = Remembered(from, goal, target, areaMask) ?? Explore(from, goal, target, areaMask);
        var reached = chain.Cells[^1];
        var complete = reached == goal && goal >= 0;
        var startPoint = _grid.ClosestInCell(start, from);
        var endPoint = complete ? _grid.ClosestInCell(target, goal) : _grid.Center(reached);
        BuildCorners(chain, startPoint, endPoint, path);
        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        _answers[_nextAnswer].Keep(start, target, sampleDistance, areaMask, path);
        _nextAnswer = (_nextAnswer + 1) % _answers.Length;
        return true;
    }

    private Chain? Remembered(int from, int goal, Vector3 target, int areaMask)
    {
        if (!TakesShortcuts)
        {
            return null;
        }

        foreach (var chain in _chains)
        {
            if (chain.Holds(from, goal, target, areaMask))
            {
                return chain;
            }
        }

        return null;
    }

    private Chain Explore(int from, int goal, Vector3 target, int areaMask)
    {
        Begin();
        if (goal >= 0)
        {
            _stopAt[goal] = _stamp;
        }

        if (!Reachable(from, goal, areaMask))
        {
            MarkNearest(from, target, areaMask);
        }

        var reached = Search(from, target, areaMask);
        var chain = _chains[_nextChain];
        _nextChain = (_nextChain + 1) % _chains.Length;
        chain.Keep(from, goal, target, areaMask);

        // The cell chain from the start, with the link used to enter each cell.
        for (var cell = reached; cell >= 0; cell = _parent[cell])
        {
            chain.Cells.Add(cell);
            chain.Links.Add(_parentLink[cell]);
        }

        chain.Cells.Reverse();
        chain.Links.Reverse();
        return chain;
    }

    /// <summary>Whether a search may skip work whose outcome it knows: nearest cells looked up, chains kept (off only to check it against plain exploration).</summary>
    internal bool TakesShortcuts { get; set; } = true;

    /// <summary>Forgets what was learned of the surface's links (they changed).</summary>
    public void Forget()
    {
        _stepsKnown = false;
        _regions.Forget();
        foreach (var chain in _chains)
        {
            chain.Drop();
        }

        foreach (var answer in _answers)
        {
            answer.Drop();
        }
    }

    private void Begin()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            Array.Clear(_stopAt);
            _stamp = 1;
        }

        if (_steps.Length < _grid.MaxSteps)
        {
            _steps = new NavStep[_grid.MaxSteps];
        }
    }

    private bool Reachable(int from, int goal, int areaMask) =>
        goal >= 0 && TakesShortcuts && _regions.RegionOf(from, areaMask, out _) is var region and > 0 && _regions.Contains(region, goal);

    // Marks the reachable cells nearest to the target as where the search stops. Nothing is marked (the search
    // explores everything) when the reachable set is unknown, for a target beyond any sensible distance, or when the
    // heap could fill up (a full heap drops cells, so exploring would not close them all).
    private void MarkNearest(int from, Vector3 target, int areaMask)
    {
        if (!TakesShortcuts || !float.IsFinite(target.Y) || !(MathF.Abs(target.X) < 1e6f) || !(MathF.Abs(target.Z) < 1e6f))
        {
            return;
        }

        var region = _regions.RegionOf(from, areaMask, out var size);
        if (region == 0 || 1 + (8L * size) + (2L * _grid.Links.Count) > _heap.Length)
        {
            return;
        }

        // Rings of cells around the target's cell, outward, until no cell of a farther ring can be as near.
        var cs = _grid.CellSize;
        var tx = (int)MathF.Floor((target.X - _grid.Origin.X) / cs);
        var tz = (int)MathF.Floor((target.Z - _grid.Origin.Z) / cs);
        var first = Math.Max(Math.Max(tx - (_grid.Width - 1), -tx), Math.Max(tz - (_grid.Depth - 1), -tz));
        var last = Math.Max(Math.Max(Math.Abs(tx), Math.Abs(tx - (_grid.Width - 1))), Math.Max(Math.Abs(tz), Math.Abs(tz - (_grid.Depth - 1))));
        var best = float.MaxValue;
        for (var ring = Math.Max(0, first); ring <= last; ring++)
        {
            // A cell of this ring lies at least ring - 1/2 cells from the target across the ground; one cell of slack.
            var reach = Math.Max(0, ring - 1) * cs;
            if (reach * reach > best)
            {
                break;
            }

            for (var z = Math.Max(0, tz - ring); z <= Math.Min(_grid.Depth - 1, tz + ring); z++)
            {
                if (z == tz - ring || z == tz + ring)
                {
                    for (var x = Math.Max(0, tx - ring); x <= Math.Min(_grid.Width - 1, tx + ring); x++)
                    {
                        Consider(_grid.Index(x, z), region, target, ref best);
                    }
                }
                else
                {
                    Consider(_grid.Index(tx - ring, z), region, target, ref best);
                    if (ring > 0)
                    {
                        Consider(_grid.Index(tx + ring, z), region, target, ref best);
                    }
                }
            }
        }

        if (best < float.MaxValue)
        {
            foreach (var cell in _marked)
            {
                _stopAt[cell] = _stamp;
            }
        }

        _marked.Clear();
    }

    private void Consider(int cell, int region, Vector3 target, ref float best)
    {
        if (!_regions.Contains(region, cell))
        {
            return;
        }

        var distance = Gap(_grid, cell, target);
        if (distance < best)
        {
            best = distance;
            _marked.Clear();
        }

        if (distance == best)
        {
            _marked.Add(cell);
        }
    }

    // Every walkable cell's steps over the areas, in search order, made once until the links or the areas change
    // (a search only ever stands on walkable cells).
    private void KnowSteps(int areaMask)
    {
        if (_stepsKnown && _stepsMask == areaMask)
        {
            return;
        }

        var total = 0;
        for (var cell = 0; cell < _grid.CellCount; cell++)
        {
            total += StepsOf(cell, areaMask);
        }

        if (_allSteps.Length < total)
        {
            _allSteps = new NavStep[total];
        }

        var next = 0;
        for (var cell = 0; cell < _grid.CellCount; cell++)
        {
            _firstStep[cell] = next;
            var count = StepsOf(cell, areaMask);
            Array.Copy(_steps, 0, _allSteps, next, count);
            next += count;
        }

        _firstStep[_grid.CellCount] = next;
        (_stepsKnown, _stepsMask) = (true, areaMask);
    }

    private int StepsOf(int cell, int areaMask) => _grid.IsWalkable(cell) ? _grid.Steps(cell, areaMask, _steps) : 0;

    private int Search(int from, Vector3 target, int areaMask)
    {
        KnowSteps(areaMask);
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
            if (_stopAt[cell] == _stamp)
            {
                return cell;
            }

            var distance = Gap(_grid, cell, target);
            if (distance < nearestDistance)
            {
                nearestDistance = distance;
                nearest = cell;
            }

            for (var i = _firstStep[cell]; i < _firstStep[cell + 1]; i++)
            {
                var step = _allSteps[i];
                Open(step.Cell, _cost[cell] + step.Cost, cell, step.Link, target);
            }
        }

        return nearest;
    }

    // One compiled body for both the search and the look-up, so the two compare the very same numbers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static float Gap(NavGrid grid, int cell, Vector3 target) => Vector3.DistanceSquared(grid.Center(cell), target);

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

    private void BuildCorners(Chain chain, Vector3 startPoint, Vector3 endPoint, NavPath path)
    {
        var cells = chain.Cells;
        var cellLinks = chain.Links;
        path.Add(startPoint);
        var anchor = startPoint;
        var i = 0;
        while (i < cells.Count - 1)
        {
            var linkIndex = cellLinks[i + 1];
            if (linkIndex >= 0)
            {
                var link = _grid.Links[linkIndex];
                var linkStart = LinkStart(linkIndex, cells[i]);
                var linkEnd = link.StartCell == cells[i] ? link.End : link.Start;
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
            while (far + 1 < cells.Count && cellLinks[far + 1] < 0 && _grid.Walk(anchor, Target(cells, far + 1, endPoint), out _))
            {
                far++;
            }

            if (far == cells.Count - 1)
            {
                break;
            }

            // Stopped in front of a link: head straight for the link's start when the way is clear.
            if (cellLinks[far + 1] >= 0 && _grid.Walk(anchor, LinkStart(cellLinks[far + 1], cells[far]), out _))
            {
                i = far;
                continue;
            }

            anchor = _grid.Center(cells[far]);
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

    private Vector3 Target(List<int> cells, int index, Vector3 endPoint) => index == cells.Count - 1 ? endPoint : _grid.Center(cells[index]);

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

    /// <summary>A search's cell chain from the start cell, with the link used to enter each cell, and what decided it.</summary>
    private sealed class Chain(int capacity)
    {
        private int _from = -1;
        private int _goal;
        private Vector3 _target;
        private int _areaMask;

        public List<int> Cells { get; } = new(capacity);

        public List<int> Links { get; } = new(capacity);

        public bool Holds(int from, int goal, Vector3 target, int areaMask) =>
            _from == from && from >= 0 && _goal == goal && _areaMask == areaMask && Same(_target, target);

        public void Keep(int from, int goal, Vector3 target, int areaMask)
        {
            (_from, _goal, _target, _areaMask) = (from, goal, target, areaMask);
            Cells.Clear();
            Links.Clear();
        }

        public void Drop() => _from = -1;
    }

    /// <summary>A found path and the question it answers.</summary>
    private sealed class Answer
    {
        private Vector3 _start;
        private Vector3 _target;
        private float _sampleDistance;
        private int _areaMask;
        private bool _kept;

        public NavPath Path { get; } = new();

        public bool Holds(Vector3 start, Vector3 target, float sampleDistance, int areaMask) =>
            _kept && _areaMask == areaMask && Same(_sampleDistance, sampleDistance) && Same(_start, start) && Same(_target, target);

        public void Keep(Vector3 start, Vector3 target, float sampleDistance, int areaMask, NavPath path)
        {
            (_start, _target, _sampleDistance, _areaMask, _kept) = (start, target, sampleDistance, areaMask, true);
            Path.CopyFrom(path);
        }

        public void Drop() => _kept = false;
    }

    // To the bit: another point, however near, may give another path.
    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
