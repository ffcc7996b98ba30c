using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// The kinematic character movement motor. Its owner calls <see cref="Move"/> once per physics step with the velocity
/// it wants; the motor first looks for ground under the capsule (snapping down onto it while it stays grounded), then
/// slides the capsule along the world and hands the result to its kinematic rigid body. Standing on a kinematic body
/// (a moving platform) carries the character along with it. After the step the motor pushes the capsule out of
/// anything solid it ended up in: by itself when <see cref="CorrectsAfterStep"/> is set, else when the owner calls
/// <see cref="CorrectOverlaps"/> from its own after-physics hook.
/// Needs a <see cref="RigidBody"/> and a <see cref="CapsuleCollider"/> on its object; the body is made kinematic.
/// </summary>
public sealed class CharacterMotor : Behaviour, IStepParticipant
{
    private const int CorrectionIterations = 4;
    private const int OverlapCapacity = 16;

    private readonly Collider[] _overlaps = new Collider[OverlapCapacity];
    private RigidBody? _body;
    private CapsuleCollider? _capsule;
    private bool _forceUnground;

    // How far down a capsule on steep ground is tried: one that cannot slide a tenth of it is held in a crease.
    private const float CreaseProbe = 0.05f;
    private int _collisionMask = Physics.AllLayers;

    /// <summary>Steepest ground in degrees that counts as standing ground (60 by default).</summary>
    public float MaxStableSlopeAngle { get; set; } = 60f;

    /// <summary>Highest ledge stepped onto while moving (0.3 by default).</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Whether a grounded motor sticks to the ground below it (down slopes and steps), up to <see cref="GroundSnapDistance"/>.</summary>
    public bool SnapToGround { get; set; } = true;

    /// <summary>How far below a grounded motor looks for ground to snap onto.</summary>
    public float GroundSnapDistance { get; set; } = 0.3f;

    /// <summary>Largest vertical speed the motor moves at, up or down.</summary>
    public float MaxVerticalSpeed { get; set; } = 50f;

    /// <summary>When set (the default), the overlap correction runs at the end of every physics step by itself.</summary>
    public bool CorrectsAfterStep { get; set; } = true;

    /// <summary>True exactly when the last ground detection found ground that is stable to stand on.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>True when the last ground detection found any ground, stable or not.</summary>
    public bool FoundAnyGround { get; private set; }

    /// <summary>The normal of the ground last found (up when none).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>The collider of the ground last found, or null.</summary>
    public Collider? GroundCollider { get; private set; }

    /// <summary>The kinematic body the motor stands on, or null.</summary>
    public RigidBody? Platform { get; private set; }

    /// <summary>True when the ground under the motor is a moving platform (a kinematic body).</summary>
    public bool IsOnMovingPlatform => Platform.IsAlive();

    /// <summary>The platform's angular velocity in radians per second (zero without a platform).</summary>
    public Vector3 PlatformAngularVelocity => IsOnMovingPlatform ? Platform!.Spin : Vector3.Zero;

    /// <summary>The velocity the last move asked for, after the speed limits.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The motor's rigid body.</summary>
    public RigidBody Body => _body ?? throw new InvalidOperationException("The motor needs a rigid body on its object.");

    /// <summary>
    /// One physics step of movement toward <paramref name="desiredVelocity"/>: ground detection, then the move, with the
    /// lateral speed held to <paramref name="maxDesiredSpeed"/>. With <paramref name="lateralOnly"/> the vertical part is dropped.
    /// </summary>
    public void Move(Vector3 desiredVelocity, float maxDesiredSpeed, bool lateralOnly)
    {
        if (!TryGetParts(out var body, out var capsule))
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        var position = body.Position;
        var slide = Slide(capsule, position);
        DetectGround(slide, ref position);

        var lateral = new Vector3(desiredVelocity.X, 0f, desiredVelocity.Z);
        var speed = lateral.Length();
        if (speed > maxDesiredSpeed && speed > 0f)
        {
            lateral *= maxDesiredSpeed / speed;
        }

        var vertical = lateralOnly ? 0f : Math.Clamp(desiredVelocity.Y, -MaxVerticalSpeed, MaxVerticalSpeed);
        var velocity = lateral + new Vector3(0f, vertical, 0f);
        if (IsGrounded)
        {
            // Grounded, the motor walks along the ground's slope at the same speed and stays on it: leaving the
            // ground takes DisableGrounding first.
            velocity = AlongGround(lateral);
        }

        Velocity = velocity;
        CapsuleSlide.Move(slide, ref position, velocity * dt, null, out _);
        body.MovePosition(position);
    }

    /// <summary>Makes the next ground detection find no ground, so an upward velocity is not undone by snapping.</summary>
    public void DisableGrounding() => _forceUnground = true;

    /// <summary>Re-reads which layers to collide with from the object's current layer.</summary>
    public void RefreshCollisionLayers() => _collisionMask = Physics.GetLayerCollisionMask(SceneObject.Layer);

    /// <summary>Puts the character at a pose at once; ground and platform are found again at the next move.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (TryGetParts(out var body, out _))
        {
            body.Teleport(position, rotation);
        }

        ClearGround();
    }

    /// <summary>Pushes the capsule out of every solid collider it overlaps (except dynamic bodies, which the simulation pushes) and places the body there.</summary>
    public void CorrectOverlaps()
    {
        if (!TryGetParts(out var body, out var capsule))
        {
            return;
        }

        var start = body.Position;
        var position = start;
        var slide = Slide(capsule, start);
        for (var iteration = 0; iteration < CorrectionIterations; iteration++)
        {
            var a = position + slide.Bottom;
            var b = position + slide.Top;
            var count = Physics.Overlap(a, b, slide.Radius, _collisionMask, TriggerQuery.Ignore, capsule, null, _overlaps);
            var pushed = false;
            for (var i = 0; i < count; i++)
            {
                var other = _overlaps[i];
                _overlaps[i] = null!;
                if (other.Body is { IsDynamic: true })
                {
                    continue;
                }

                var overlap = ShapeMath.Measure(a, b, slide.Radius, other.Shape);
                if (overlap.Separation < 0f)
                {
                    position += overlap.Normal * (-overlap.Separation + 1e-4f);
                    a = position + slide.Bottom;
                    b = position + slide.Top;
                    pushed = true;
                }
            }

            if (!pushed)
            {
                break;
            }
        }

        if (position != start)
        {
            body.Teleport(position, body.Rotation);
            PhysicsWorld.Current.Refresh(capsule);
        }
    }

    void IStepParticipant.AfterBodiesMoved(float dt)
    {
        // Carry: the platform's move of this step, turn included, applied to the character standing on it.
        if (Platform is not { IsRegistered: true } platform || _body is null)
        {
            return;
        }

        PhysicsWorld.JoinStep(platform);
        PhysicsWorld.JoinStep(_body);
        var turn = platform.CurrentRotation * Quaternion.Inverse(platform.StepStartRotation);
        var offset = _body.CurrentPosition - platform.StepStartPosition;
        _body.CurrentPosition = platform.CurrentPosition + Vector3.Transform(offset, turn);
    }

    void IStepParticipant.AfterBodiesWritten()
    {
        if (CorrectsAfterStep)
        {
            CorrectOverlaps();
        }
    }

    protected internal override void OnCreate()
    {
        FindParts();
        RefreshCollisionLayers();
    }

    protected internal override void OnEnabled()
    {
        FindParts();
        PhysicsWorld.Current.AddParticipant(this);
    }

    protected internal override void OnDisabled()
    {
        PhysicsWorld.Existing?.RemoveParticipant(this);
        ClearGround();
    }

    private void FindParts()
    {
        _body ??= GetComponent<RigidBody>();
        _capsule ??= GetComponent<CapsuleCollider>();

        // Once kinematic, a body in the steps stays awake and unparked: setting the flag again at every move would
        // only wake it.
        if (_body is { IsKinematic: false } or { IsSleeping: true } or { IsParked: true })
        {
            _body.IsKinematic = true;
        }
    }

    private bool TryGetParts(out RigidBody body, out CapsuleCollider capsule)
    {
        FindParts();
        body = _body!;
        capsule = _capsule!;
        return _body.IsAlive() && _capsule.IsAlive();
    }

    private SlideCapsule Slide(CapsuleCollider capsule, Vector3 position) =>
        SlideCapsule.Of(capsule, capsule.CurrentShape(), position, MaxStableSlopeAngle, StepOffset, _collisionMask);

    private void DetectGround(in SlideCapsule slide, ref Vector3 position)
    {
        var wasGrounded = IsGrounded;
        ClearGround();
        if (_forceUnground)
        {
            _forceUnground = false;
            return;
        }

        var probe = wasGrounded && SnapToGround ? GroundSnapDistance : CapsuleSlide.Skin;
        if (!CapsuleSlide.Sweep(slide, position, -Vector3.UnitY, probe + CapsuleSlide.Skin, out var hit))
        {
            return;
        }

        FoundAnyGround = true;
        GroundNormal = hit.Normal;
        GroundCollider = hit.Collider;
        IsGrounded = hit.Normal.Y >= slide.SlopeLimitCos;
        if (!IsGrounded)
        {
            // Too steep to stand on, unless another surface keeps the capsule from sliding down it: wedged in a crease
            // (a wall and another character's round top), it would otherwise hang there, falling ever faster.
            if (hit.Normal.Y > 0f && IsHeldInCrease(slide, position))
            {
                IsGrounded = true;
                GroundNormal = Vector3.UnitY;
            }

            return;
        }

        if (SnapToGround && hit.Distance > CapsuleSlide.Skin)
        {
            position -= Vector3.UnitY * (hit.Distance - CapsuleSlide.Skin);
        }

        Platform = hit.Collider.Body is { IsKinematic: true } platform && platform != _body ? platform : null;
    }

    private static bool IsHeldInCrease(in SlideCapsule slide, Vector3 position)
    {
        var probe = position;
        CapsuleSlide.Move(slide, ref probe, -Vector3.UnitY * CreaseProbe, null, out _);
        return position.Y - probe.Y < CreaseProbe * 0.1f;
    }

    private Vector3 AlongGround(Vector3 lateral)
    {
        var speed = lateral.Length();
        if (speed < 1e-6f)
        {
            return Vector3.Zero;
        }

        var along = lateral - (GroundNormal * Vector3.Dot(lateral, GroundNormal));
        var length = along.Length();
        return length > 1e-6f ? along * (speed / length) : lateral;
    }

    private void ClearGround()
    {
        IsGrounded = false;
        FoundAnyGround = false;
        GroundNormal = Vector3.UnitY;
        GroundCollider = null;
        Platform = null;
    }
}
