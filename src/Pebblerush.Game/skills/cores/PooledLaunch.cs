using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The hand-out of pooled bodies by network view id, shared by the skills that launch them. The owner names the
/// first object of each pool; every client (the owner included) takes the object with that id out of its own pool,
/// so all clients launch the same object even when a slower client's pool order differs. An id that this client's
/// pool does not hold (an empty pool sent -1, or the object has not ended here yet) yields nothing for that pool.
/// </summary>
public static class PooledLaunch
{
    /// <summary>Subscribes <paramref name="handler"/> to the end event of every core of every pool.</summary>
    public static void SubscribeCoreEnds(GameObjectPool?[] pools, OnStateEnd handler)
    {
        ArgumentNullException.ThrowIfNull(pools);
        foreach (var pool in pools)
        {
            if (!pool.IsAlive())
            {
                continue;
            }

            foreach (var pooled in pool.GameObjLists)
            {
                if (pooled.GetComponent<IState>() is { } core)
                {
                    core.OnStateEnd_Call += handler;
                }
            }
        }
    }

    /// <summary>The owner's choice: the view id of the first object of each pool, -1 for an empty or missing pool.</summary>
    public static void PeekViewIds(GameObjectPool?[] pools, int[] viewIds)
    {
        ArgumentNullException.ThrowIfNull(pools);
        ArgumentNullException.ThrowIfNull(viewIds);
        for (var i = 0; i < viewIds.Length; i++)
        {
            var pool = i < pools.Length ? pools[i] : null;
            viewIds[i] = pool.IsAlive() ? pool.PeekPhotonViewID() : -1;
        }
    }

    /// <summary>Whether a received launch names one id per pool, as the owner sends it.</summary>
    public static bool FitsPools(int[]? viewIds, GameObjectPool?[] pools) => viewIds is not null && viewIds.Length == pools.Length;

    /// <summary>
    /// Takes the object with <paramref name="viewId"/> out of <paramref name="pool"/> and returns its
    /// <typeparamref name="T"/>; null (and the pool unchanged) when the pool does not hold it or it has no such part.
    /// </summary>
    public static T? Take<T>(GameObjectPool? pool, int viewId)
        where T : class
    {
        if (!pool.IsAlive() || viewId < 0 || pool.GetObject(viewId) is not { } pooled)
        {
            return null;
        }

        if (pooled.GetComponent<T>() is { } part)
        {
            return part;
        }

        // A content fault: the object is not a body of this kind. It goes back, and the launch names nothing.
        Log.Error("PooledLaunch: " + pooled.Name + " of " + pool.Name + " has no " + typeof(T).Name + ".");
        pooled.ReturnToPool();
        return null;
    }

    /// <summary>
    /// Takes a core as <see cref="Take{T}"/> does, places it at <paramref name="anchor"/>'s world pose and launches
    /// it; false when nothing was taken.
    /// </summary>
    public static bool LaunchCore(GameObjectPool? pool, int viewId, Transform? anchor)
    {
        if (Take<IState>(pool, viewId) is not { } core)
        {
            return false;
        }

        if (anchor is not null)
        {
            core.GetGameObject().Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);
        }

        core.Work();
        return true;
    }

    /// <summary>Puts an ended body back at the end of its pool.</summary>
    public static void Return(IState core)
    {
        ArgumentNullException.ThrowIfNull(core);
        Return(core.GetGameObject());
    }

    /// <summary>Puts a pooled object back at the end of its pool; nothing for an object of no pool.</summary>
    public static void Return(SceneObject pooledObject)
    {
        ArgumentNullException.ThrowIfNull(pooledObject);
        if (pooledObject.GetComponent<PoolGameObject>() is { } pooled)
        {
            pooled.ReturnToPool();
        }
    }
}
