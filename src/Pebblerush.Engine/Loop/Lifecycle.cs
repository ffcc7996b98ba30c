namespace Pebblerush.Engine;

/// <summary>
/// Moves behaviours through creation, enable, start, disable and destroy, and keeps the per-frame and per-step
/// lists. Every change of an enabled flag, active flag, parent or scene ends in <see cref="Refresh"/>, which brings
/// one behaviour to the state its object now calls for.
/// </summary>
internal static class Lifecycle
{
    private const int UpdateSlot = 0;
    private const int PhysicsSlot = 1;
    private const int LateSlot = 2;
    private const int GuiSlot = 3;

    private static readonly List<Behaviour> s_pendingStarts = [];

    internal static CallbackList Updates { get; } = new(UpdateSlot, "update");

    internal static CallbackList PhysicsSteps { get; } = new(PhysicsSlot, "step");

    internal static CallbackList LateUpdates { get; } = new(LateSlot, "late update");

    internal static CallbackList Guis { get; } = new(GuiSlot, "gui");

    /// <summary>Brings every behaviour of the object and below it (depth-first) to its current state.</summary>
    public static void RefreshTree(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
            {
                Refresh(behaviour);
            }
        }

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            RefreshTree(children[i].SceneObject);
        }
    }

    public static void Refresh(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed)
        {
            return;
        }

        var obj = behaviour.SceneObject;
        var active = obj.ActiveInHierarchy;
        if (active && !behaviour.IsCreated)
        {
            behaviour.IsCreated = true;
            Call(behaviour, BehaviourCallback.Create, static b => b.OnCreate());
            if (behaviour.IsDestroyed)
            {
                return;
            }

            // The creation step may have changed the flags this decision reads.
            active = obj.ActiveInHierarchy;
        }

        var wanted = active && behaviour.Enabled;
        if (wanted && !behaviour.IsLive)
        {
            behaviour.IsLive = true;
            Call(behaviour, BehaviourCallback.Enabled, static b => b.OnEnabled());
            if (behaviour.IsLive)
            {
                if (behaviour.IsStarted)
                {
                    Register(behaviour);
                }
                else if (!behaviour.IsStartQueued)
                {
                    behaviour.IsStartQueued = true;
                    s_pendingStarts.Add(behaviour);
                }
            }
        }
        else if (!wanted && behaviour.IsLive)
        {
            GoDark(behaviour);
        }

        if (!active)
        {
            // Routines belong to an active object; a disabled behaviour on an active object keeps its own.
            Routines.StopAll(behaviour);
        }
    }

    /// <summary>Runs the start step of every behaviour enabled since the last call, then lets them receive per-frame calls.</summary>
    public static void RunPendingStarts()
    {
        if (s_pendingStarts.Count == 0)
        {
            return;
        }

        // Behaviours enabled by a start step are appended and started in this same pass.
        for (var i = 0; i < s_pendingStarts.Count; i++)
        {
            var behaviour = s_pendingStarts[i];
            if (!behaviour.IsStartQueued)
            {
                continue;
            }

            behaviour.IsStartQueued = false;
            if (!behaviour.IsLive || behaviour.IsStarted)
            {
                continue;
            }

            behaviour.IsStarted = true;
            var mark = AllocationSites.Mark();
            Call(behaviour, BehaviourCallback.Start, static b => b.OnStart());
            AllocationSites.Note("start", behaviour, mark);
            if (behaviour.IsLive)
            {
                Register(behaviour);
            }
        }

        s_pendingStarts.Clear();
    }

    /// <summary>The disable step of a behaviour that is being destroyed, if it is live.</summary>
    public static void Disable(Behaviour behaviour)
    {
        if (behaviour.IsLive)
        {
            GoDark(behaviour);
        }
    }

    /// <summary>The disable (if still live) and destroy steps of one behaviour that is being destroyed.</summary>
    public static void Destroy(Behaviour behaviour)
    {
        Disable(behaviour);

        if (behaviour.IsCreated)
        {
            Call(behaviour, BehaviourCallback.Destroyed, static b => b.OnDestroyed());
        }
        else if (behaviour is Collider collider)
        {
            // Counted when it was added, though never created.
            PhysicsWorld.Current.Gone(collider);
        }

        Routines.StopAll(behaviour);
        TimedCalls.CancelAll(behaviour);
    }

    /// <summary>Calls one life-cycle method if the type overrides it; an exception is logged, never thrown into the engine.</summary>
    public static void Call(Behaviour behaviour, BehaviourCallback callback, Action<Behaviour> call)
    {
        if ((behaviour.Callbacks & callback) == 0)
        {
            return;
        }

        try
        {
            call(behaviour);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    public static void Reset()
    {
        s_pendingStarts.Clear();
        Updates.Clear();
        PhysicsSteps.Clear();
        LateUpdates.Clear();
        Guis.Clear();
    }

    private static void GoDark(Behaviour behaviour)
    {
        behaviour.IsLive = false;
        behaviour.IsStartQueued = false;
        Unregister(behaviour);
        Call(behaviour, BehaviourCallback.Disabled, static b => b.OnDisabled());
    }

    private static void Register(Behaviour behaviour)
    {
        var callbacks = behaviour.Callbacks;
        if ((callbacks & BehaviourCallback.Update) != 0)
        {
            Updates.Add(behaviour);
        }

        if ((callbacks & BehaviourCallback.PhysicsStep) != 0)
        {
            PhysicsSteps.Add(behaviour);
        }

        if ((callbacks & BehaviourCallback.LateUpdate) != 0)
        {
            LateUpdates.Add(behaviour);
        }

        if ((callbacks & BehaviourCallback.Gui) != 0)
        {
            Guis.Add(behaviour);
        }
    }

    /// <summary>Passes over the behaviour in every per-frame and per-step list it is in, or stops passing over it.</summary>
    public static void SetPaused(Behaviour behaviour, bool paused)
    {
        Updates.SetPaused(behaviour, paused);
        PhysicsSteps.SetPaused(behaviour, paused);
        LateUpdates.SetPaused(behaviour, paused);
        Guis.SetPaused(behaviour, paused);
    }

    private static void Unregister(Behaviour behaviour)
    {
        Updates.Remove(behaviour);
        PhysicsSteps.Remove(behaviour);
        LateUpdates.Remove(behaviour);
        Guis.Remove(behaviour);
    }
}
