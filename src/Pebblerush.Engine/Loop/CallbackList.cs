namespace Pebblerush.Engine;

/// <summary>
/// The behaviours that receive one per-frame or per-step call, in the order they started. Removal during a pass only
/// clears the slot (compacted before the next pass), and behaviours added during a pass wait for the next one.
/// </summary>
internal sealed class CallbackList
{
    private readonly List<Behaviour?> _items = [];
    private readonly int _slot;
    private int _holes;
    private int _running;

    private readonly string _siteName;

    public CallbackList(int slot, string siteName)
    {
        _slot = slot;
        _siteName = siteName;
    }

    public int Count => _items.Count - _holes;

    public void Add(Behaviour behaviour)
    {
        if (behaviour.ListSlots[_slot] >= 0)
        {
            return;
        }

        behaviour.ListSlots[_slot] = _items.Count;
        _items.Add(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        var index = behaviour.ListSlots[_slot];
        if (index < 0)
        {
            return;
        }

        _items[index] = null;
        behaviour.ListSlots[_slot] = -1;
        _holes++;
    }

    public void Run(Action<Behaviour> call)
    {
        if (_holes > 0 && _running == 0)
        {
            Compact();
        }

        _running++;
        try
        {
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                var behaviour = _items[i];
                if (behaviour is null)
                {
                    continue;
                }

                try
                {
                    var mark = AllocationSites.Mark();
                    call(behaviour);
                    AllocationSites.Note(_siteName, behaviour, mark);
                }
                catch (Exception exception)
                {
                    // One faulty behaviour must not stop the frame for every other one.
                    Log.Exception(exception);
                }
            }
        }
        finally
        {
            _running--;
        }
    }

    public void Clear()
    {
        foreach (var behaviour in _items)
        {
            if (behaviour is not null)
            {
                behaviour.ListSlots[_slot] = -1;
            }
        }

        _items.Clear();
        _holes = 0;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var behaviour = _items[read];
            if (behaviour is null)
            {
                continue;
            }

            behaviour.ListSlots[_slot] = write;
            _items[write++] = behaviour;
        }

        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
