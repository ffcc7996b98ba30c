namespace Pebblerush.Engine;

/// <summary>
/// Which cells an agent can reach from a cell, kept until the links change. A search for a point it cannot reach
/// ends at the reachable cell nearest to the point, which it finds only by exploring every reachable cell; knowing
/// the reachable set up front lets it stop at that cell instead, with the same path. A set is kept for every cell in
/// it only when each of its cells can walk back to where it was found (a region): then every one of them reaches
/// exactly that set. Sets that one-way links or climbs make lopsided are not kept.
/// </summary>
internal sealed class NavRegions
{
    private readonly NavGrid _grid;
    private readonly int[] _regionOf;
    private readonly int[] _forward;
    private readonly int[] _backward;
    private readonly int[] _queue;
    private readonly List<int> _sizes = new(16) { 0 };
    private NavStep[] _steps = [];
    private int _areaMask;
    private int _stamp;

    public NavRegions(NavGrid grid)
    {
        _grid = grid;
        _regionOf = new int[grid.CellCount];
        _forward = new int[grid.CellCount];
        _backward = new int[grid.CellCount];
        _queue = new int[grid.CellCount];
    }

    /// <summary>Forgets every region (the links changed).</summary>
    public void Forget()
    {
        Array.Clear(_regionOf);
        _sizes.RemoveRange(1, _sizes.Count - 1);
    }

    /// <summary>
    /// The region of the cells reachable from <paramref name="from"/> over <paramref name="areaMask"/>, or 0 when
    /// that set is not a region; <paramref name="size"/> is its number of cells.
    /// </summary>
    public int RegionOf(int from, int areaMask, out int size)
    {
        if (areaMask != _areaMask)
        {
            Forget();
            _areaMask = areaMask;
        }

        var region = _regionOf[from];
        if (region == 0)
        {
            region = Explore(from, areaMask);
        }

        size = region > 0 ? _sizes[region] : 0;
        return Math.Max(region, 0);
    }

    /// <summary>True when <paramref name="cell"/> belongs to <paramref name="region"/>.</summary>
    public bool Contains(int region, int cell) => cell >= 0 && _regionOf[cell] == region;

    // Walks forward from the cell, then backward from it over the steps inside what was found; the set is a region
    // when the backward walk meets all of it. A cell whose set is not one is marked -1, so it is not walked again.
    private int Explore(int from, int areaMask)
    {
        if (_steps.Length < _grid.MaxSteps)
        {
            _steps = new NavStep[_grid.MaxSteps];
        }

        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_forward);
            Array.Clear(_backward);
            _stamp = 1;
        }

        var found = Walk(from, areaMask, forward: true);
        var back = Walk(from, areaMask, forward: false);
        if (back != found)
        {
            _regionOf[from] = -1;
            return -1;
        }

        var region = _sizes.Count;
        _sizes.Add(found);
        for (var cell = 0; cell < _regionOf.Length; cell++)
        {
            if (_forward[cell] == _stamp)
            {
                _regionOf[cell] = region;
            }
        }

        return region;
    }

    private int Walk(int from, int areaMask, bool forward)
    {
        var marks = forward ? _forward : _backward;
        var head = 0;
        var tail = 0;
        marks[from] = _stamp;
        _queue[tail++] = from;
        while (head < tail)
        {
            var cell = _queue[head++];
            if (forward)
            {
                var count = _grid.Steps(cell, areaMask, _steps);
                for (var i = 0; i < count; i++)
                {
                    Visit(_steps[i].Cell, marks, ref tail);
                }

                continue;
            }

            // Backward: the cells of the forward set with a step into this one; a path back to the start from a
            // cell of the set stays inside the set, since everything on it is reachable from the start.
            var x = _grid.X(cell);
            var z = _grid.Z(cell);
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var before = _grid.Index(x + dx, z + dz);
                    if (before >= 0 && before != cell && StepsInto(before, cell, areaMask))
                    {
                        Visit(before, marks, ref tail);
                    }
                }
            }

            var links = _grid.Links;
            for (var i = 0; i < links.Count; i++)
            {
                var link = links[i];
                var before = link.EndCell == cell ? link.StartCell : link.StartCell == cell ? link.EndCell : -1;
                if (before >= 0 && StepsInto(before, cell, areaMask))
                {
                    Visit(before, marks, ref tail);
                }
            }
        }

        return tail;
    }

    private void Visit(int cell, int[] marks, ref int tail)
    {
        if (marks[cell] != _stamp)
        {
            marks[cell] = _stamp;
            _queue[tail++] = cell;
        }
    }

    private bool StepsInto(int from, int to, int areaMask)
    {
        if (_forward[from] != _stamp || _backward[from] == _stamp)
        {
            return false;
        }

        var count = _grid.Steps(from, areaMask, _steps);
        for (var i = 0; i < count; i++)
        {
            if (_steps[i].Cell == to)
            {
                return true;
            }
        }

        return false;
    }
}
