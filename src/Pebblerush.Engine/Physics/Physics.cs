using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// The physics settings and queries: world gravity, the layer collision matrix, and ray, sphere-cast and overlap
/// queries by layer mask. Queries see colliders where their transforms are now, also between physics steps.
/// </summary>
public static partial class Physics
{
    /// <summary>A mask of every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The gravity of a new world.</summary>
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private static readonly int[] s_collisionMasks = new int[Layers.Count];

    static Physics() => Reset();

    /// <summary>World gravity in m/s², applied to every dynamic body that uses gravity.</summary>
    public static Vector3 Gravity { get; set; }

    /// <summary>Whether queries with <see cref="TriggerQuery.Default"/> report triggers (true by default).</summary>
    public static bool QueriesHitTriggers { get; set; }

    /// <summary>Makes two layers pass through each other (or collide again); triggers between them stay silent as well.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Layers.Check(layerA);
        Layers.Check(layerB);
        if (ignore)
        {
            s_collisionMasks[layerA] &= ~(1 << layerB);
            s_collisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            s_collisionMasks[layerA] |= 1 << layerB;
            s_collisionMasks[layerB] |= 1 << layerA;
        }
    }

    /// <summary>True when the two layers pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        Layers.Check(layerA);
        Layers.Check(layerB);
        return (s_collisionMasks[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>The mask of the layers that <paramref name="layer"/> collides with.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        Layers.Check(layer);
        return s_collisionMasks[layer];
    }

    /// <summary>Makes every pair of layers collide again.</summary>
    public static void ResetCollisionMatrix() => Array.Fill(s_collisionMasks, AllLayers);

    /// <summary>Drops every collider and body from the simulation and restores gravity, the matrix and the query defaults.</summary>
    public static void Reset()
    {
        ResetCollisionMatrix();
        Gravity = DefaultGravity;
        QueriesHitTriggers = true;
        PhysicsWorld.Reset();
    }

    internal static bool LayersCollide(int layerA, int layerB) => (s_collisionMasks[layerA] & (1 << layerB)) != 0;

    internal static bool WantsTriggers(TriggerQuery triggers) => triggers switch
    {
        TriggerQuery.Ignore => false,
        TriggerQuery.Include => true,
        _ => QueriesHitTriggers,
    };
}
