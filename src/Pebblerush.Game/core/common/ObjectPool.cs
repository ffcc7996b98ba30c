using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.Common;

/// <summary>
/// Plain reuse queue of engine objects owned by one component; the owner creates a new object itself when
/// the queue is empty and deactivates an object before pooling it. Not to be confused with the static record
/// pool <see cref="Utility.ObjectPool{T}"/>: users name this one <c>Common.ObjectPool&lt;T&gt;</c>.
/// </summary>
public class ObjectPool<T>
    where T : EngineObject
{
    private readonly Queue<T> _pool = new();
    private readonly HashSet<T> _queued = new(ReferenceEqualityComparer.Instance);

    /// <summary>Number of free objects.</summary>
    public int Count => _pool.Count;

    /// <summary>The oldest free object, or null when there is none.</summary>
    public T? GetObject()
    {
        if (_pool.Count == 0)
        {
            return null;
        }

        var obj = _pool.Dequeue();
        _queued.Remove(obj);
        return obj;
    }

    /// <summary>Appends the object; one that is already in the pool is refused, so it is never handed out twice.</summary>
    public void PoolObject(T o)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (!_queued.Add(o))
        {
            Log.Error("Common.ObjectPool<" + typeof(T).Name + ">: " + o.Name + " pooled twice; ignored.");
            return;
        }

        _pool.Enqueue(o);
    }

    /// <summary>Takes every object out of the queue and destroys it.</summary>
    public void ClearAll()
    {
        while (_pool.Count > 0)
        {
            EngineObject.Destroy(_pool.Dequeue());
        }

        _queued.Clear();
    }
}
