/*
 * Works out from a behaviour's type which of the Behaviour life-cycle methods it overrides, and
 * packs the answer into one set of bit flags. For answers from a per-type cache; on a miss, Scan
 * walks the method table and asks Overrides about each row. The answer depends on the type alone,
 * so a cached entry is not recomputed or removed.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Pebblerush.Engine;

/// <summary>Which life-cycle methods a behaviour type overrides.</summary>
[Flags]
internal enum BehaviourCallback
{
    None = 0,
    Create = 1 << 0,
    Enabled = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    PhysicsStep = 1 << 4,
    LateUpdate = 1 << 5,
    Disabled = 1 << 6,
    Destroyed = 1 << 7,
    TriggerEntered = 1 << 8,
    TriggerStaying = 1 << 9,
    TriggerExited = 1 << 10,
    CollisionEntered = 1 << 11,
    CollisionStaying = 1 << 12,
    CollisionExited = 1 << 13,
    ApplicationQuit = 1 << 14,
    Gui = 1 << 15,
}

/// <summary>Finds the overridden life-cycle methods once per type; reflection never runs per frame.</summary>
internal static class BehaviourCallbacks
{
    /// <summary>
    /// Without DeclaredOnly, the lookup also finds an override inherited from a class between the
    /// type and Behaviour.
    /// </summary>
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// A row pairs a method's name and exact parameter types with its flag. A new callback needs
    /// both a flag and a row here, or its overrides go unreported.
    /// </summary>
    private static readonly (string Name, Type[] Parameters, BehaviourCallback Flag)[] s_methods =
    [
        (nameof(Behaviour.OnCreate), Type.EmptyTypes, BehaviourCallback.Create),
        (nameof(Behaviour.OnEnabled), Type.EmptyTypes, BehaviourCallback.Enabled),
        (nameof(Behaviour.OnStart), Type.EmptyTypes, BehaviourCallback.Start),
        (nameof(Behaviour.OnUpdate), Type.EmptyTypes, BehaviourCallback.Update),
        (nameof(Behaviour.OnPhysicsStep), Type.EmptyTypes, BehaviourCallback.PhysicsStep),
        (nameof(Behaviour.OnLateUpdate), Type.EmptyTypes, BehaviourCallback.LateUpdate),
        (nameof(Behaviour.OnDisabled), Type.EmptyTypes, BehaviourCallback.Disabled),
        (nameof(Behaviour.OnDestroyed), Type.EmptyTypes, BehaviourCallback.Destroyed),
        (nameof(Behaviour.OnTriggerEntered), [typeof(Collider)], BehaviourCallback.TriggerEntered),
        (nameof(Behaviour.OnTriggerStaying), [typeof(Collider)], BehaviourCallback.TriggerStaying),
        (nameof(Behaviour.OnTriggerExited), [typeof(Collider)], BehaviourCallback.TriggerExited),
        (nameof(Behaviour.OnCollisionEntered), [typeof(Collision)], BehaviourCallback.CollisionEntered),
        (nameof(Behaviour.OnCollisionStaying), [typeof(Collision)], BehaviourCallback.CollisionStaying),
        (nameof(Behaviour.OnCollisionExited), [typeof(Collision)], BehaviourCallback.CollisionExited),
        (nameof(Behaviour.OnApplicationQuit), Type.EmptyTypes, BehaviourCallback.ApplicationQuit),
        (nameof(Behaviour.OnGui), Type.EmptyTypes, BehaviourCallback.Gui),
    ];

    // Concurrent because test classes of other projects may create behaviours on other threads.
    private static readonly ConcurrentDictionary<Type, BehaviourCallback> s_byType = new();

    /// <summary>
    /// Threads racing on a new type may each run Scan, but they compute equal flags and one result
    /// is kept.
    /// </summary>
    public static BehaviourCallback For(Type type) => s_byType.GetOrAdd(type, static t => Scan(t));

    private static BehaviourCallback Scan(Type type)
    {
        var flags = BehaviourCallback.None;
        foreach (var (name, parameters, flag) in s_methods)
        {
            if (Overrides(type, typeof(Behaviour), name, parameters))
            {
                // A type overriding only OnStart and OnUpdate ends with 4 | 8 = 12.
                flags |= flag;
            }
        }

        return flags;
    }

    /// <summary>True when <paramref name="type"/> overrides the virtual method of <paramref name="root"/> of that name and parameters.</summary>
    internal static bool Overrides(Type type, Type root, string name, Type[] parameters)
    {
        var method = type.GetMethod(name, Instance, null, parameters, null);
        // GetBaseDefinition goes back to where the virtual method was first declared. A method
        // that hides the root's with "new" leads back to itself, so it does not count; one
        // inherited unchanged still has the root as its declaring type and fails the last test.
        return method is not null && method.GetBaseDefinition().DeclaringType == root && method.DeclaringType != root;
    }
}
