using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.Utility;

/// <summary>
/// Static first-in first-out queue of free records of one type, for the per-message records of the network
/// sync layer. A record is reset when taken, not when returned. The per-owner queue of engine objects is the
/// other pool, <see cref="Common.ObjectPool{T}"/>.
/// </summary>
public static class ObjectPool<T>
    where T : class, IPoolObject, new()
{
    private static readonly Queue<T> _Pool = new();

    // Mirrors the queue so that a second return of a record already queued is caught without a search;
    // queued twice, one record would be handed to two users.
    private static readonly HashSet<T> _queued = new(ReferenceEqualityComparer.Instance);

    static ObjectPool()
    {
        ObjectPoolManager.Add_ClearHandler(Clear);
    }

    /// <summary>Number of free records of this type.</summary>
    public static int Count => _Pool.Count;

    /// <summary>The oldest free record, or a new one; reset in both cases.</summary>
    public static T GetObject()
    {
        T obj;
        if (_Pool.Count == 0)
        {
            obj = new T();
        }
        else
        {
            obj = _Pool.Dequeue();
            _queued.Remove(obj);
        }

        obj.Reset();
        return obj;
    }

    /// <summary>Adds <paramref name="count"/> new free records, for a user that knows how many it will hold at most.</summary>
    public static void Reserve(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var obj = new T();
            _queued.Add(obj);
            _Pool.Enqueue(obj);
        }
    }

    /// <summary>Appends the record; a record that is already in the pool is refused.</summary>
    public static void ReturnObject(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!_queued.Add(obj))
        {
            Log.Error("Utility.ObjectPool<" + typeof(T).Name + ">: record returned twice; ignored.");
            return;
        }

        _Pool.Enqueue(obj);
    }

    /// <summary>Empties the queue of this type.</summary>
    public static void Clear()
    {
        _Pool.Clear();
        _queued.Clear();
    }
}
