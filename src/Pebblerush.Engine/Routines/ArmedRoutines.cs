using System.Diagnostics;

namespace Pebblerush.Engine;

/// <summary>
/// The routines waiting for one point of the frame that resumes them all at once (the end of a physics step, the end
/// of the frame), in the order they were started, so that point resumes them without a look at every other routine.
/// A routine is listed while its wait is this point: it joins when it yields the wait and leaves when it yields another
/// or stops. Leaving only clears the slot, and the slots are closed up before the next pass or join.
/// </summary>
internal sealed class ArmedRoutines
{
    // Room for the routines a match has waiting at once, so a burst of them grows no list.
    private readonly List<Routine?> _items = new(64);
    private int _holes;
    private bool _running;

    public int Count => _items.Count - _holes;

    public void Add(Routine routine)
    {
        Debug.Assert(routine.ArmedIn is null, "A routine waits for one point at a time.");
        if (_running)
        {
            // Only a routine started during the pass joins while it runs: it is the latest started of all.
            Debug.Assert(_items.Count == 0 || _items[^1] is not { } last || last.Sequence < routine.Sequence, "Joins during a pass come last.");
            Place(routine, _items.Count);
            return;
        }

        CloseHoles();
        var at = _items.Count;
        while (at > 0 && _items[at - 1]!.Sequence > routine.Sequence)
        {
            at--;
        }

        Place(routine, at);
        for (var i = at + 1; i < _items.Count; i++)
        {
            _items[i]!.ArmedIndex = i;
        }
    }

    public void Remove(Routine routine)
    {
        var index = routine.ArmedIndex;
        if (index < _items.Count && _items[index] == routine)
        {
            _items[index] = null;
            _holes++;
        }

        routine.ArmedIn = null;
    }

    /// <summary>Steps, in start order, every listed routine that waited since before occurrence <paramref name="occurrence"/> of this point.</summary>
    public void Resume(long occurrence)
    {
        var count = BeginPass();
        try
        {
            for (var i = 0; i < count; i++)
            {
                // A routine that joins during this pass (started by one that ran) waits for the next occurrence.
                if (_items[i] is { IsDone: false } routine && routine.WaitTicks < occurrence)
                {
                    routine.Step();
                }
            }
        }
        finally
        {
            _running = false;
        }
    }

    public void Clear()
    {
        foreach (var routine in _items)
        {
            if (routine is not null)
            {
                routine.ArmedIn = null;
            }
        }

        _items.Clear();
        _holes = 0;
    }

    private int BeginPass()
    {
        CloseHoles();
        _running = true;
        return _items.Count;
    }

    private void Place(Routine routine, int at)
    {
        _items.Insert(at, routine);
        routine.ArmedIn = this;
        routine.ArmedIndex = at;
    }

    private void CloseHoles()
    {
        if (_holes == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i] is { } routine)
            {
                routine.ArmedIndex = kept;
                _items[kept++] = routine;
            }
        }

        _items.RemoveRange(kept, _items.Count - kept);
        _holes = 0;
    }
}
