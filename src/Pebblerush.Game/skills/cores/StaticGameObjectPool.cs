using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A local pool of effect objects (its own children) handed out first in, first out, either for a time after which
/// they return by themselves or until given back. Nothing is shared with other clients; records are made once.
/// </summary>
public class StaticGameObjectPool : Behaviour
{
    private readonly List<SceneObject> m_gameObjectLists = [];
    private readonly Queue<AutoPoolStruct> m_poolObject = new();
    private readonly LinkedList<AutoPoolStruct> m_autoPoolObject = new();
    private readonly Dictionary<SceneObject, AutoPoolStruct> m_getedObject = [];

    // Each record's own place in the timed list, made once, so a hand-out links no new node.
    private readonly Dictionary<AutoPoolStruct, LinkedListNode<AutoPoolStruct>> _nodes = [];

    /// <summary>All pooled children, in child order.</summary>
    public IReadOnlyList<SceneObject> PoolObjectList => m_gameObjectLists;

    /// <summary>Records available for handing out.</summary>
    public int AvailableCount => m_poolObject.Count;

    /// <summary>
    /// Takes the first available object for <paramref name="timer"/> seconds; when the time is up it returns with
    /// the active state it has now. Null when none is available.
    /// </summary>
    public SceneObject? GetAutoPoolObject(float timer)
    {
        if (m_poolObject.Count == 0)
        {
            return null;
        }

        return GetAutoPoolObject(timer, m_poolObject.Peek().PoolObject!.ActiveSelf);
    }

    /// <summary>Takes the first available object for <paramref name="timer"/> seconds; it returns with <paramref name="active"/>.</summary>
    public SceneObject? GetAutoPoolObject(float timer, bool active)
    {
        if (!m_poolObject.TryDequeue(out var record))
        {
            return null;
        }

        record.PoolTime = Time.GameTime + timer;
        record.SetActive = active;
        m_autoPoolObject.AddFirst(_nodes[record]);
        return record.PoolObject;
    }

    /// <summary>Takes the first available object until it is given back with <see cref="PoolObject"/>; null when none is available.</summary>
    public SceneObject? GetObject()
    {
        if (!m_poolObject.TryDequeue(out var record))
        {
            return null;
        }

        m_getedObject[record.PoolObject!] = record;
        return record.PoolObject;
    }

    /// <summary>Gives back an object taken by <see cref="GetObject"/>; its active state is left alone. Anything else is ignored.</summary>
    public void PoolObject(SceneObject o)
    {
        if (o is not null && m_getedObject.Remove(o, out var record))
        {
            m_poolObject.Enqueue(record);
        }
    }

    protected override void OnCreate()
    {
        var childCount = Transform.ChildCount;
        for (var i = 0; i < childCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            m_gameObjectLists.Add(child);
            var record = new AutoPoolStruct(child);
            _nodes.Add(record, new LinkedListNode<AutoPoolStruct>(record));
            m_poolObject.Enqueue(record);
        }
    }

    // Every record whose time has come returns in this frame, newest hand-out first.
    protected override void OnUpdate()
    {
        var now = Time.GameTime;
        var node = m_autoPoolObject.First;
        while (node is not null)
        {
            var next = node.Next;
            var record = node.Value;
            if (record.PoolTime <= now)
            {
                m_autoPoolObject.Remove(node);
                if (record.PoolObject.IsAlive())
                {
                    record.PoolObject.SetActive(record.SetActive);
                }

                m_poolObject.Enqueue(record);
            }

            node = next;
        }
    }
}
