using Pebblerush.Engine;

/// <summary>
/// Pool of the networked projectile and bomb objects placed as its children in a character's template. Objects
/// are handed out by network view id, so every client takes the same object for the same shot even when the
/// local pool orders differ; only the owner's <see cref="PeekPhotonViewID"/> names the object.
/// </summary>
public class GameObjectPool : Behaviour
{
    private List<PoolGameObject> m_gameObjLists = [];

    /// <summary>The number of children found at creation.</summary>
    public int RuvCount;

    /// <summary>The number of objects currently in the pool.</summary>
    public int CurrentCount;

    /// <summary>The pooled objects, in pool order.</summary>
    public List<PoolGameObject> GameObjLists => m_gameObjLists;

    protected override void OnCreate()
    {
        var childCount = Transform.ChildCount;
        m_gameObjLists = new List<PoolGameObject>(childCount);
        for (var i = 0; i < childCount; i++)
        {
            var pooled = Transform.GetChild(i).SceneObject.AddComponent<PoolGameObject>();
            pooled.SetPool(this);
            m_gameObjLists.Add(pooled);
        }

        RuvCount = m_gameObjLists.Count;
        CurrentCount = m_gameObjLists.Count;
    }

    /// <summary>The view id of the first pooled object, without taking it; -1 when the pool is empty.</summary>
    public int PeekPhotonViewID() => m_gameObjLists.Count == 0 ? -1 : m_gameObjLists[0].ViewID;

    /// <summary>Takes the first pooled object with that view id; null when none has it.</summary>
    public PoolGameObject? GetObject(int viewID)
    {
        for (var i = 0; i < m_gameObjLists.Count; i++)
        {
            var obj = m_gameObjLists[i];
            if (obj.ViewID == viewID)
            {
                m_gameObjLists.RemoveAt(i);
                CurrentCount--;
                return obj;
            }
        }

        return null;
    }

    /// <summary>Appends the object at the end; one that is already in the pool is refused.</summary>
    public void ReturnObject(PoolGameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);

        // A second return would list the object twice and let two shots take it.
        if (m_gameObjLists.Contains(obj))
        {
            Log.Error("GameObjectPool " + Name + ": " + obj.Name + " returned twice; ignored.");
            return;
        }

        m_gameObjLists.Add(obj);
        CurrentCount++;
    }
}
