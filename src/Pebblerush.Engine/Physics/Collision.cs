using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>One point of a solid contact.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// A solid contact as the receiving object sees it. The physics system keeps one instance per touching pair and side
/// and refills it every step, so a receiver copies what it needs and never keeps the object.
/// </summary>
public class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[ContactManifold.Capacity];

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; set; } = null!;

    /// <summary>The other collider's rigid body, or null.</summary>
    public RigidBody? Body => Collider?.AttachedBody;

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The first contact point in world space.</summary>
    public Vector3 Point { get; set; }

    /// <summary>The contact normal, pointing from the other collider towards this object.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>Velocity of the other body relative to this one, as they met.</summary>
    public Vector3 RelativeVelocity { get; set; }

    /// <summary>Number of contact points (1 to 4).</summary>
    public int ContactCount { get; private set; }

    /// <summary>One contact point, 0 to <see cref="ContactCount"/> - 1.</summary>
    public ContactPoint GetContact(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, ContactCount);
        return _contacts[index];
    }

    internal void Fill(Collider self, Collider other, in ContactManifold manifold, float sign, Vector3 relativeVelocity)
    {
        Collider = other;
        Normal = manifold.Normal * sign;
        RelativeVelocity = relativeVelocity;
        ContactCount = Math.Max(1, manifold.Count);
        for (var i = 0; i < manifold.Count; i++)
        {
            _contacts[i] = new ContactPoint(manifold.Points[i], Normal, manifold.Separations[i], self, other);
        }

        if (manifold.Count == 0)
        {
            _contacts[0] = new ContactPoint(Point, Normal, 0f, self, other);
        }

        Point = _contacts[0].Point;
    }
}
