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
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsLive: true } behaviour && (behaviour.Callbacks & callback) != 0)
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
    }
}
