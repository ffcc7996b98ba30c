using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// Puts its object under the simulation: gravity, forces, contacts. A kinematic body is moved only by
/// <see cref="MovePosition"/> and <see cref="MoveRotation"/> (or a teleport) and pushes dynamic bodies without being
/// pushed. The body's pose is its object's transform: writing the transform teleports the body.
/// </summary>
public sealed class RigidBody : Behaviour
{
    private const float SleepSpeedSquared = 0.0025f;
    private const float SleepDelay = 0.5f;

    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _stillTime;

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
        set
        {
            LinearVelocity = value;
            WakeUp();
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Spin;
        set
        {
            Spin = value;
            WakeUp();
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Whether world gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            WakeUp();
        }
    }

    /// <summary>A kinematic body ignores forces, gravity and contacts and moves only where it is told.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            WakeUp();
        }
    }

    /// <summary>
    /// True while a dynamic body rests: it has been all but still for a while and the simulation leaves it alone
    /// (no gravity, no stay contacts) until something touches or pushes it.
    /// </summary>
    public bool IsSleeping { get; private set; }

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

    /// <summary>Out of the world's per-step passes (see <see cref="CanPark"/>); its pose is read when it is.</summary>
    internal bool IsParked;

    /// <summary>How many of the world's registered colliders move with this body.</summary>
    internal int ColliderCount;

    /// <summary>Asleep when this step's contact search began; pairs are decided on this, not on wake-ups during the search.</summary>
    internal bool Resting;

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

        WakeUp();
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

        WakeUp();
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
        WakeUp();
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        RotationTarget = Quaternion.Normalize(rotation);
        HasRotationTarget = true;
        WakeUp();
    }

    /// <summary>Places the body and its object at once; pending moves are dropped, velocities are kept.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        HasMoveTarget = false;
        HasRotationTarget = false;
        WakeUp();
        CurrentPosition = position;
        CurrentRotation = Quaternion.Normalize(rotation);
        WriteToTransform();
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        Rouse();

        // Every change of how a body moves passes here: a parked body takes part in the steps again.
        if (IsParked)
        {
            PhysicsWorld.Current.Unpark(this);
        }
    }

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
        Rouse();
    }

    internal void WriteToTransform()
    {
        var transform = Transform;
        transform.SetPositionAndRotation(CurrentPosition, CurrentRotation);
        WrittenStamp = transform.ChainPoseStamp();
    }

    /// <summary>True while the body moves or pushes: awake and dynamic, or kinematic with a velocity.</summary>
    internal bool IsActive => IsKinematic ? LinearVelocity != Vector3.Zero || Spin != Vector3.Zero : !IsSleeping;

    /// <summary>At the end of a step: a dynamic body that stayed nearly still long enough falls asleep.</summary>
    internal void UpdateSleep(float dt)
    {
        if (IsKinematic || IsSleeping)
        {
            return;
        }

        if (LinearVelocity.LengthSquared() > SleepSpeedSquared || Spin.LengthSquared() > SleepSpeedSquared)
        {
            _stillTime = 0f;
            return;
        }

        _stillTime += dt;
        if (_stillTime >= SleepDelay)
        {
            IsSleeping = true;
            LinearVelocity = Vector3.Zero;
            Spin = Vector3.Zero;
        }
    }

    /// <summary>
    /// True when the last step found the body with nothing to do and nothing to do it to: kinematic, still, with no
    /// move asked for and no collider of its own (a pooled core, parked under its character). The world leaves it out
    /// of its passes, which would only have read its transform and written zeros, until <see cref="WakeUp"/>, which
    /// every mutator calls, or a collider joining it brings it back.
    /// </summary>
    internal bool CanPark => IsKinematic && ColliderCount == 0 && !HasMoveTarget && !HasRotationTarget
        && LinearVelocity == Vector3.Zero && Spin == Vector3.Zero && PendingForce == Vector3.Zero && PendingTorque == Vector3.Zero;

    internal Vector3 Mask(Vector3 angular) => new(
        (Constraints & RigidBodyConstraints.FreezeRotationX) != 0 ? 0f : angular.X,
        (Constraints & RigidBodyConstraints.FreezeRotationY) != 0 ? 0f : angular.Y,
        (Constraints & RigidBodyConstraints.FreezeRotationZ) != 0 ? 0f : angular.Z);

    private void Rouse()
    {
        IsSleeping = false;
        _stillTime = 0f;
    }

    protected internal override void OnEnabled() => PhysicsWorld.Current.Add(this);

    protected internal override void OnDisabled() => PhysicsWorld.Current.Remove(this);
}
