namespace Pebblerush.Realtime;

/// <summary>Registered callback targets; dispatch walks a snapshot, so listeners may add or remove others while called.</summary>
internal sealed class ListenerList
{
    private readonly List<object> _targets = [];
    private object[] _snapshot = [];
    private bool _dirty;

    public void Add(object target)
    {
        if (!_targets.Contains(target))
        {
            _targets.Add(target);
            _dirty = true;
        }
    }

    public void Remove(object target) => _dirty |= _targets.Remove(target);

    public void Clear()
    {
        _targets.Clear();
        _dirty = true;
    }

    public int Count => _targets.Count;

    /// <summary>The targets as they were when the dispatch began.</summary>
    public object[] Snapshot()
    {
        if (_dirty)
        {
            _snapshot = [.. _targets];
            _dirty = false;
        }

        return _snapshot;
    }
}
