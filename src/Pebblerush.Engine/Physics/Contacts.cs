namespace Pebblerush.Engine;

/// <summary>
/// Delivery of trigger and collision contacts, for the physics system: each call reaches every enabled behaviour of
/// the target object that overrides the matching method, in component order. Allocates nothing.
/// </summary>
public static class Contacts
{
    /// <summary>Delivers the start of a trigger contact to <paramref name="target"/>.</summary>
    public static void TriggerEntered(SceneObject target, Collider other) =>
        Send(target, BehaviourCallback.TriggerEntered, other, static (b, c) => b.OnTriggerEntered(c));

    /// <summary>Delivers a lasting trigger contact (once per step).</summary>
    public static void TriggerStaying(SceneObject target, Collider other) =>
        Send(target, BehaviourCallback.TriggerStaying, other, static (b, c) => b.OnTriggerStaying(c));

    /// <summary>Delivers the end of a trigger contact.</summary>
    public static void TriggerExited(SceneObject target, Collider other) =>
        Send(target, BehaviourCallback.TriggerExited, other, static (b, c) => b.OnTriggerExited(c));

    /// <summary>Delivers the start of a solid contact.</summary>
    public static void CollisionEntered(SceneObject target, Collision collision) =>
        Send(target, BehaviourCallback.CollisionEntered, collision, static (b, c) => b.OnCollisionEntered(c));

    /// <summary>Delivers a lasting solid contact (once per step).</summary>
    public static void CollisionStaying(SceneObject target, Collision collision) =>
        Send(target, BehaviourCallback.CollisionStaying, collision, static (b, c) => b.OnCollisionStaying(c));

    /// <summary>Delivers the end of a solid contact.</summary>
    public static void CollisionExited(SceneObject target, Collision collision) =>
        Send(target, BehaviourCallback.CollisionExited, collision, static (b, c) => b.OnCollisionExited(c));

    private static void Send<TArgument>(SceneObject target, BehaviourCallback callback, TArgument argument, Action<Behaviour, TArgument> call)
    {
        ArgumentNullException.ThrowIfNull(target);
        var receivers = target.ContactReceivers;
        if (receivers is null)
        {
            return;
        }

        var version = target.ComponentsVersion;
        for (var i = 0; i < receivers.Count; i++)
        {
            var behaviour = receivers[i];
            if (behaviour.IsLive && (behaviour.Callbacks & callback) != 0)
            {
                var place = receivers.PlaceOf(i);
                Call(behaviour, argument, call);
                if (target.ComponentsVersion != version)
                {
                    // The call added or removed a component: on through the components as they are now, from the
                    // place after the called one's, as a walk of them would have gone on.
                    SendFrom(target, place + 1, callback, argument, call);
                    return;
                }
            }
        }
    }

    private static void SendFrom<TArgument>(SceneObject target, int start, BehaviourCallback callback, TArgument argument, Action<Behaviour, TArgument> call)
    {
        var components = target.ComponentList;
        for (var i = start; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsLive: true } behaviour && (behaviour.Callbacks & callback) != 0)
            {
                Call(behaviour, argument, call);
            }
        }
    }

    private static void Call<TArgument>(Behaviour behaviour, TArgument argument, Action<Behaviour, TArgument> call)
    {
        var mark = AllocationSites.Mark();
        try
        {
            call(behaviour, argument);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }

        AllocationSites.Note("contact", behaviour, mark);
    }
}
