using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>As <see cref="Physics.QueriesHitTriggers"/> says (true by default).</summary>
    Default = 0,

    /// <summary>Triggers are skipped.</summary>
    Ignore = 1,

    /// <summary>Triggers are reported like solid colliders.</summary>
    Include = 2,
}

/// <summary>One hit of a ray or shape cast.</summary>
public struct RaycastHit
{
    /// <summary>The collider hit.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The point of the collider's surface that was hit.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The surface normal at the hit, pointing back toward the caster.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>How far the ray or shape travelled before the hit.</summary>
    public float Distance { get; internal set; }

    /// <summary>The hit collider's rigid body, or null.</summary>
    public readonly RigidBody? Body => Collider?.AttachedBody;

    /// <summary>The hit collider's transform.</summary>
    public readonly Transform Transform => Collider.Transform;
}
