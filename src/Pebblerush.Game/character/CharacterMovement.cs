using System.Collections;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A character's own simple physics on top of the movement motor: a steered speed along the facing that decays by
/// its own friction, a physics velocity that pushes, gravity and bounces feed, ground friction, and the last safe
/// floor pose a fall respawns at. It moves the body on every client; only the owner decides falls and bounces.
/// </summary>
internal sealed class CharacterMovement : IFloorProbed
{
    private const float RadiansToDegrees = 57.29578f;

    private readonly PlayerManager _charCore;

    private RigidBody? _rb;
    private CharacterMotor? _motor;
    private CapsuleCollider? _capsuleCollider;
    private InterpolationToTransform? _interpolationToTransform;

    private Vector3 _velocity;
    private readonly float _ruvSpeed = float.MaxValue;
    private readonly Vector3 _gravity = Physics.Gravity;

    private readonly float m_floorRayDistanceOffset = 0.4f;
    private readonly float m_floorRayInterval = 0.2f;
    private Vector3 m_prevFloorPos;
    private Quaternion m_prevFloorRot;
    private readonly Vector3 m_respawnOffset = new(0f, 1f, 0f);
    private readonly FloorProbe _floorProbe = new();

    public CharacterMovement(PlayerManager charCore) => _charCore = charCore;

    /// <summary>Damage of a fall.</summary>
    public readonly int m_fallDamage = 2;

    /// <summary>The steering speed; set by the sub-states and skills.</summary>
    public float _manualSpeed;

    /// <summary>The steering direction (and facing).</summary>
    public Vector3 _dir;

    /// <summary>Whether the steering speed decays by <see cref="_manualfriction"/>; the move sub-state switches it.</summary>
    public bool _useManualfriction = true;

    // Template values: the steering speed's decay rate and cut-off, the ground friction of the physics velocity and
    // its cut-off (the knock-out lowers the friction while flying), and the bounce off obstacles.
    public float _manualfriction = 8f;
    public float _manualSpeedThreshold = 0.05f;
    public float _friction = 6f;
    public float _velocityThreshold = 0.05f;
    public bool _useBounce;
    public float _bounciness;

    /// <summary>Whether the body moves at all; a stiffening switches it off.</summary>
    public bool _useMove = true;

    /// <summary>Whether pushes are taken; off while dead, riding, hidden or under the no-force effect.</summary>
    public bool _canReceiveForce = true;

    public RigidBody? Rb => _rb;

    public CharacterMotor? Motor => _motor;

    public CapsuleCollider? CapsuleCollider => _capsuleCollider;

    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            if (value.Y > 1f)
            {
                _motor?.DisableGrounding();
            }
        }
    }

    public Vector3 ManualVelocity => _dir * _manualSpeed * _charCore.ManualSpeedFactor * _charCore.ManualSpeedDebuffFactor;

    public bool IsGrounded => _motor.IsAlive() && _motor.IsGrounded;

    /// <summary>Takes the body's parts, found when the character is created.</summary>
    public void Bind(RigidBody? rb, CharacterMotor? motor, CapsuleCollider? capsuleCollider, InterpolationToTransform? interpolationToTransform)
    {
        _rb = rb;
        _motor = motor;
        _capsuleCollider = capsuleCollider;
        _interpolationToTransform = interpolationToTransform;
    }

    public void ResetAllVelocity()
    {
        if (_rb.IsAlive())
        {
            _rb.Velocity = Vector3.Zero;
        }

        Velocity = Vector3.Zero;
        _manualSpeed = 0f;
    }

    /// <summary>Places the root at once; the drawn model jumps with it instead of gliding.</summary>
    public void Teleport(Vector3 pos, Quaternion rot)
    {
        _charCore.Transform.SetPositionAndRotation(pos, rot);
        _interpolationToTransform?.ResetValues();
    }

    /// <summary>Owner: true when the body fell below the map, with the pose to respawn at.</summary>
    public bool HasFallen(out Vector3 respawnPos, out Quaternion respawnRot)
    {
        respawnPos = m_prevFloorPos + m_respawnOffset;
        respawnRot = m_prevFloorRot;
        return _rb.IsAlive() && _rb.Position.Y <= Define.FallThreshold;
    }

    /// <summary>Owner: turns with the moving platform the character stands on; true while it stands on one.</summary>
    public bool FollowPlatform(float dt)
    {
        if (_motor is not { IsOnMovingPlatform: true })
        {
            return false;
        }

        var turn = Rotations.Euler(_motor.PlatformAngularVelocity * RadiansToDegrees * dt);
        _charCore.SetDir(Vector3.Transform(_dir, turn), lookAt: true);
        return true;
    }

    /// <summary>One physics step: the motor moves the body by both velocities, then friction and gravity act.</summary>
    public void Step(float dt)
    {
        if (!_useMove || _motor is null)
        {
            return;
        }

        _motor.Move(_velocity + ManualVelocity, _ruvSpeed, lateralOnly: false);
        if (_useManualfriction)
        {
            _manualSpeed = PlayerManager.ApplyFrictionToSpeed(_manualSpeed, _manualfriction, _manualSpeedThreshold, dt);
        }

        if (_motor.IsGrounded)
        {
            var rising = _charCore.CharBasicStateEnum == CharacterBasicStateEnum.Jump && _charCore.JumpState is { State: JumpState.JumpStateEnum.Air_Up };
            if (!rising)
            {
                _velocity.Y = 0f;
                Velocity = PlayerManager.ApplyFrictionToVelocity(_velocity, _friction, _velocityThreshold, dt);
            }
        }
        else if (_charCore._useGravity)
        {
            Velocity = _velocity + (_gravity * dt);
        }
    }

    /// <summary>Bounces off what the body ran into; false when bouncing is off or there is no contact.</summary>
    public bool Bounce(Collision collision)
    {
        if (!_useBounce || !(_bounciness > 0f) || collision.ContactCount == 0)
        {
            return false;
        }

        var normal = collision.GetContact(0).Normal;
        Velocity = _velocity * _bounciness;
        Velocity = Vector3.Reflect(_velocity, normal);
        return true;
    }

    /// <summary>Keeps the last safe floor pose, five times a second, for the respawn after a fall.</summary>
    public IEnumerator ProcessCacheFloorPos() => _floorProbe.Run(this);

    float IFloorProbed.FloorRayInterval => m_floorRayInterval;

    bool IFloorProbed.TryGetFloorRay(out Vector3 origin, out float distance)
    {
        if (!_rb.IsAlive() || !_capsuleCollider.IsAlive())
        {
            origin = default;
            distance = 0f;
            return false;
        }

        var center = _capsuleCollider.Center;
        origin = _rb.Position + center + new Vector3(0f, 0.1f, 0f);
        distance = center.Y + m_floorRayDistanceOffset;
        return true;
    }

    void IFloorProbed.OnAboveFloor(in RaycastHit hit)
    {
        m_prevFloorPos = hit.Point + new Vector3(0f, 0.1f, 0f);
        m_prevFloorRot = _rb!.Rotation;
    }
}
