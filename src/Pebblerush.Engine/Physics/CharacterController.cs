using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>A surface a character controller ran into during a move.</summary>
public readonly record struct ControllerHit(CharacterController Controller, Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection, float MoveLength);

/// <summary>
/// An upright capsule moved by <see cref="Move"/> rather than by the simulation: it slides along what it hits, does
/// not climb slopes steeper than <see cref="SlopeLimit"/>, steps onto ledges up to <see cref="StepOffset"/> and reports
/// where it touched. Other bodies collide with it as with a kinematic body; triggers see it.
/// </summary>
public sealed class CharacterController : Collider, ISlideObserver
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;

    /// <summary>Capsule radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value);
    }

    /// <summary>Capsule height, end to end, in local units.</summary>
    public float Height
    {
        get => _height;
        set => SetShapeValue(ref _height, value);
    }

    /// <summary>Capsule centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShapeValue(ref _center, value);
    }

    /// <summary>Steepest walkable slope in degrees (45 by default).</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Highest ledge the controller steps onto (0.3 by default).</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Moves shorter than this are not made.</summary>
    public float MinMoveDistance { get; set; } = 0.001f;

    /// <summary>True when the last move touched the ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The velocity of the last move (the distance actually moved over the frame or step time).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Raised for every surface a move runs into, during the move.</summary>
    public event Action<ControllerHit>? Hit;

    internal override bool IsMoving => true;

    /// <summary>Moves by <paramref name="motion"/> now, sliding along what is in the way; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var transform = Transform;
        var start = transform.Position;
        if (motion.Length() < MinMoveDistance || Handle < 0)
        {
            Velocity = Vector3.Zero;
            return CollisionFlags = CollisionFlags.None;
        }

        var capsule = SlideCapsule.Of(this, CurrentShape(), start, SlopeLimit, StepOffset, Physics.GetLayerCollisionMask(Layer));
        var position = start;
        var flags = CapsuleSlide.Move(capsule, ref position, motion, this, out _);
        transform.Position = position;
        PhysicsWorld.Current.Refresh(this);
        var dt = Time.DeltaTime;
        Velocity = dt > 0f ? (position - start) / dt : Vector3.Zero;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return CollisionFlags = flags;
    }

    void ISlideObserver.OnSlideHit(in RaycastHit hit, Vector3 direction, float length) =>
        Hit?.Invoke(new ControllerHit(this, hit.Collider, hit.Point, hit.Normal, direction, length));

    internal override WorldShape ComputeShape() => CapsuleCollider.CapsuleShape(Transform, _center, _radius, _height, 1);
}
