using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>A solid contact as the receiving object sees it; the physics system reuses instances between steps.</summary>
public class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; set; } = null!;

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; set; }

    /// <summary>The contact normal, pointing from the other collider towards this object.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>Velocity of the other body relative to this one.</summary>
    public Vector3 RelativeVelocity { get; set; }
}
