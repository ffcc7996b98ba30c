namespace Pebblerush.Engine;

/// <summary>
/// Destroying objects and components. A deferred destroy waits for the end of the frame so that whatever still
/// holds the object this frame sees it whole; an immediate one runs the disable and destroy steps at once.
/// </summary>
internal static class Destruction
{
    private static readonly List<EngineObject> s_pending = [];
    private static readonly List<(EngineObject Target, long DueTicks)> s_delayed = [];

    public static void Defer(EngineObject? target, float delaySeconds)
    {
        if (target is null || target.IsDestroyed || target.IsDestroyPending)
        {
            return;
        }

        CheckNotTransform(target);
        if (delaySeconds > 0f)
        {
            s_delayed.Add((target, Time.GameTicks + Time.ToTicks(delaySeconds)));
            return;
        }

        target.IsDestroyPending = true;
        s_pending.Add(target);
    }

    /// <summary>Runs the destroys that are due; called once at the end of every frame.</summary>
    public static void RunDeferred()
    {
        if (s_delayed.Count > 0)
        {
            var now = Time.GameTicks;
            for (var i = 0; i < s_delayed.Count; i++)
            {
                var (target, due) = s_delayed[i];
                if (due <= now)
                {
                    s_delayed.RemoveAt(i--);
                    Defer(target, 0f);
                }
            }
        }

        // Destroy steps may destroy further objects; those go in this same pass.
        for (var i = 0; i < s_pending.Count; i++)
        {
            Immediate(s_pending[i]);
        }

        s_pending.Clear();
    }

    public static void Immediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        switch (target)
        {
            case SceneObject obj:
                DestroyTree(obj);
                break;
            case Component component:
                CheckNotTransform(component);
                DestroyComponent(component);
                break;
            default:
                target.IsDestroyed = true;
                break;
        }
    }

    /// <summary>Marks a tree destroyed without running any step (engine reset).</summary>
    public static void MarkTree(SceneObject obj)
    {
        foreach (var component in obj.ComponentList)
        {
            component.IsDestroyed = true;
        }

        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.ChildList)
        {
            MarkTree(child.SceneObject);
        }
    }

    public static void Reset()
    {
        s_pending.Clear();
        s_delayed.Clear();
    }

    private static void DestroyTree(SceneObject obj)
    {
        if (obj.IsDying)
        {
            return;
        }

        // Dying objects count as inactive, so nothing in the tree can be re-enabled by the steps below.
        SetDying(obj);
        RunDestroySteps(obj, disable: true);
        RunDestroySteps(obj, disable: false);
        obj.Transform.Detach();
        MarkTree(obj);
    }

    private static void SetDying(SceneObject obj)
    {
        obj.IsDying = true;
        foreach (var child in obj.Transform.ChildList)
        {
            SetDying(child.SceneObject);
        }
    }

    // The whole tree is disabled before any destroy step runs, so a destroy step never sees a live neighbour.
    private static void RunDestroySteps(SceneObject obj, bool disable)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsDestroyed: false } behaviour)
            {
                if (disable)
                {
                    Lifecycle.Disable(behaviour);
                }
                else
                {
                    Lifecycle.Destroy(behaviour);
                }
            }
        }

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            RunDestroySteps(children[i].SceneObject, disable);
        }
    }

    private static void DestroyComponent(Component component)
    {
        if (component is Behaviour behaviour)
        {
            Lifecycle.Destroy(behaviour);
        }

        component.SceneObject.RemoveComponent(component);
        component.IsDestroyed = true;
    }

    private static void CheckNotTransform(EngineObject target)
    {
        if (target is Transform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its scene object.");
        }
    }
}
