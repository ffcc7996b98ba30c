using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// Puts its object under the simulation: gravity, forces, contacts. A kinematic body is moved only by
/// <see cref="MovePosition"/> and <see cref="MoveRotation"/> (or a teleport) and pushes dynamic bodies without being
/// pushed. The body's pose is its object's transform: writing the transform teleports the body.
/// </summary>
public sealed class RigidBody : Behaviour
{
    private float _mass = 1f;

    /// <summary>Mass in kilograms (more than 0).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _mass = value;
            InertiaChanged = true;
        }
    }

    /// <summary>Linear velocity in world space.</summary>
    public Vector3 Velocity
    {
        get => LinearVelocity;
        set => LinearVelocity = value;
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Spin;
        set => Spin = value;
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Whether world gravity pulls the body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body ignores forces, gravity and contacts and moves only where it is told.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>World axes the body does not turn about.</summary>
    public RigidBodyConstraints Constraints { get; set; }

    /// <summary>World position; setting it teleports the body (no sweep, no velocity).</summary>
    public Vector3 Position
    {
        get
        {
            SyncFromTransform();
            return CurrentPosition;
        }

        set => Teleport(value, Rotation);
    }

    /// <summary>World rotation; setting it teleports the body's rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            SyncFromTransform();
            return CurrentRotation;
        }

        set => Teleport(Position, value);
    }

    internal Vector3 LinearVelocity;
    internal Vector3 Spin;
    internal Vector3 CurrentPosition;
    internal Quaternion CurrentRotation = Quaternion.Identity;
    internal Vector3 StepStartPosition;
    internal Quaternion StepStartRotation = Quaternion.Identity;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 MoveTarget;
    internal Quaternion RotationTarget = Quaternion.Identity;
    internal bool HasMoveTarget;
    internal bool HasRotationTarget;
    internal bool InertiaChanged = true;
    internal float InverseInertiaScalar = 10f;
    internal long WrittenStamp = -1;
    internal bool IsRegistered;

    internal bool IsDynamic => !IsKinematic;

    internal float InverseMass => IsKinematic ? 0f : 1f / _mass;

    /// <summary>The inverse inertia on each world axis, zero on frozen axes.</summary>
    internal Vector3 InverseInertia => IsKinematic
        ? Vector3.Zero
        : new Vector3(
            (Constraints & RigidBodyConstraints.FreezeRotationX) != 0 ? 0f : InverseInertiaScalar,
            (Constraints & RigidBodyConstraints.FreezeRotationY) != 0 ? 0f : InverseInertiaScalar,
            (Constraints & RigidBodyConstraints.FreezeRotationZ) != 0 ? 0f : InverseInertiaScalar);

    /// <summary>Adds a force, acceleration, impulse or velocity change at the centre.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force / _mass;
                break;
            case ForceMode.Acceleration:
                PendingForce += force;
                break;
            case ForceMode.Impulse:
                LinearVelocity += force / _mass;
                break;
            default:
                LinearVelocity += force;
                break;
        }
    }

    /// <summary>Adds a torque (world space) in one of the four modes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic)
        {
            return;
        }

        var inverse = InverseInertia;
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque * inverse;
                break;
            case ForceMode.Acceleration:
                PendingTorque += Mask(torque);
                break;
            case ForceMode.Impulse:
                Spin += torque * inverse;
                break;
            default:
                Spin += Mask(torque);
                break;
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step, with the velocity that takes.</summary>
    public void MovePosition(Vector3 position)
    {
        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        RotationTarget = Quaternion.Normalize(rotation);
        HasRotationTarget = true;
    }

    /// <summary>Places the body and its object at once; pending moves are dropped, velocities are kept.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        HasMoveTarget = false;
        HasRotationTarget = false;
        CurrentPosition = position;
        CurrentRotation = Quaternion.Normalize(rotation);
        WriteToTransform();
    }

    /// <summary>The velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 point) => LinearVelocity + Vector3.Cross(Spin, point - Position);

    internal void SyncFromTransform()
    {
        var transform = Transform;
        var stamp = transform.ChainPoseStamp();
        if (stamp == WrittenStamp)
        {
            return;
        }

        CurrentPosition = transform.Position;
        CurrentRotation = transform.Rotation;
        WrittenStamp = stamp;
    }

    internal void WriteToTransform()
    {
        var transform = Transform;
        transform.SetPositionAndRotation(CurrentPosition, CurrentRotation);
        WrittenStamp = transform.ChainPoseStamp();
    }

    internal Vector3 Mask(Vector3 angular) => new(
        (Constraints & RigidBodyConstraints.FreezeRotationX) != 0 ? 0f : angular.X,
        (Constraints & RigidBodyConstraints.FreezeRotationY) != 0 ? 0f : angular.Y,
        (Constraints & RigidBodyConstraints.FreezeRotationZ) != 0 ? 0f : angular.Z);

    protected internal override void OnEnabled() => PhysicsWorld.Current.Add(this);

    protected internal override void OnDisabled() => PhysicsWorld.Current.Remove(this);
}
