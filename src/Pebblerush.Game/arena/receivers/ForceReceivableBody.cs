using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A velocity integrator for bodies driven by a character controller (the robot vehicle, homing projectiles, the
/// flying axe): pushes change its velocity on the owning client, every frame it moves (by the controller, or by a
/// floor probe and translation without one), and every physics step it applies contact friction, bounces, air
/// drag and gravity from the flags of the last move.
/// </summary>
public class ForceReceivableBody : HitReceiver, IForceReceivable
{
    private const float ProbeLift = 1f;
    private const float ProbeLength = 1.2f;
    private const float FloorClearance = 0.1f;

    [NonSerialized]
    public CharacterController? m_charCtrl;

    /// <summary>Lowest grade that raises <see cref="OnOnlyForcedAttackEvent"/>.</summary>
    public int Grade;
    public float Mass = 1f;
    public float AirDragFactor;
    public float AirDragThreshold;
    public float FrictionFactor;
    public float Threshold;

    [NonSerialized]
    public Vector3 m_velocity;
    public float GroundBounceFactor;
    public float SideBounceFactor;
    public bool CanReceive = true;
    public bool UseGravity;

    /// <summary>Integration on; authored on for a body that works from the start.</summary>
    public bool m_isWorking;
    public bool FreezePosY;
    public bool UseRotateWhenForced = true;
    public float RotFactor;
    public bool FreezeRotY;
    public ForcedEvent OnOnlyForcedAttackEvent = new();

    /// <summary>A shaker a template may name; nothing reads it.</summary>
    public Shaker? TargetShaker;

    [NonSerialized]
    public bool m_isGrounded;

    [NonSerialized]
    public bool m_isPaused;
    public bool IsBounceSide;
    public Vector3 ExtraGravity;

    [NonSerialized]
    public CollisionFlags prevCollisionFlags;

    [NonSerialized]
    public bool m_isFirstHitGround;

    [NonSerialized]
    public Action<Vector3>? OnAddForce;

    private Action<ControllerHit>? _onHit;
    private int _floorMask;
    private bool _sideHit;
    private Vector3 _sideNormal;

    public Vector3 Velocity
    {
        get => m_velocity;
        set => m_velocity = value;
    }

    public bool IsGrounded => m_isGrounded;

    public bool IsPaused => m_isPaused;

    public bool IsWorking => m_isWorking;

    private bool IsRunning => m_isWorking && !m_isPaused && IsOwnedHere;

    private bool HasController => m_charCtrl.IsAlive() && m_charCtrl.IsActiveAndEnabled;

    public void AddForce(int grade, Vector3 force, bool impulse)
    {
        if (!m_isWorking || !CanReceive || !IsOwnedHere)
        {
            return;
        }

        var change = force / Mass;
        if (!impulse)
        {
            change *= Time.FixedDeltaTime;
        }

        if (FreezePosY)
        {
            change.Y = 0f;
        }

        m_velocity += change;
        if (UseRotateWhenForced)
        {
            var facing = FreezeRotY ? new Vector3(force.X, 0f, force.Z) : force;
            if (facing.LengthSquared() > 0f)
            {
                Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, Rotations.LookRotation(facing, Vector3.UnitY), facing.LengthSquared() * RotFactor);
            }
        }

        if (m_velocity.Y > 0f)
        {
            m_isGrounded = false;
        }

        if (grade > 0 && grade >= Grade)
        {
            OnOnlyForcedAttackEvent.Invoke(force);
        }

        OnAddForce?.Invoke(change);
    }

    /// <summary>Integration on; also ends a pause.</summary>
    public void Work()
    {
        m_isWorking = true;
        m_isPaused = false;
    }

    /// <summary>Integration off, velocity zero.</summary>
    public void Stop()
    {
        m_isWorking = false;
        m_velocity = Vector3.Zero;
    }

    public void ResetValue() => m_velocity = Vector3.Zero;

    /// <summary>Freezes integration and pushes until the next <see cref="Work"/>.</summary>
    public void Pause() => m_isPaused = true;

    public void RemoveVelocityY() => m_velocity.Y = 0f;

    protected override void OnCreate()
    {
        base.OnCreate();
        _floorMask = Layers.GetMask("Floor");
        m_charCtrl = GetComponent<CharacterController>();
        if (m_charCtrl is not null)
        {
            m_charCtrl.Hit += _onHit = OnControllerHit;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_charCtrl is not null && _onHit is not null)
        {
            m_charCtrl.Hit -= _onHit;
        }
    }

    protected override void OnUpdate()
    {
        if (!IsRunning)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (!HasController)
        {
            MoveByProbe(dt);
            return;
        }

        var wasGrounded = m_isGrounded;
        _sideHit = false;
        prevCollisionFlags = m_charCtrl!.Move(m_velocity * dt);
        var below = (prevCollisionFlags & CollisionFlags.Below) != 0;
        m_isFirstHitGround = below && m_velocity.Y < 0f && !wasGrounded;
        m_isGrounded = below && m_velocity.Y < 0f;
        if (IsBounceSide && _sideHit && (prevCollisionFlags & CollisionFlags.Sides) != 0)
        {
            // Off the wall: the horizontal part, scaled, reflected about the contact; the vertical speed is kept.
            var reflected = Vector3.Reflect(new Vector3(m_velocity.X, 0f, m_velocity.Z) * SideBounceFactor, _sideNormal);
            m_velocity = new Vector3(reflected.X, m_velocity.Y, reflected.Z);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!IsRunning || !HasController)
        {
            return;
        }

        var step = Time.FixedDeltaTime;
        var horizontal = new Vector3(m_velocity.X, 0f, m_velocity.Z);
        if (prevCollisionFlags != CollisionFlags.None)
        {
            if ((prevCollisionFlags & CollisionFlags.Sides) != 0 && !IsBounceSide)
            {
                horizontal -= horizontal * FrictionFactor * step;
            }

            var vertical = m_velocity.Y;
            if (m_isGrounded)
            {
                horizontal -= horizontal * FrictionFactor * Mass * step;
                vertical = m_isFirstHitGround ? -(vertical * GroundBounceFactor) : 0f;
            }

            m_velocity = new Vector3(horizontal.X, vertical, horizontal.Z);
            if (m_velocity.Length() < Threshold)
            {
                m_velocity = Vector3.Zero;
            }
        }
        else
        {
            horizontal -= horizontal * AirDragFactor * step;
            m_velocity = new Vector3(horizontal.X, m_velocity.Y, horizontal.Z);
            if (m_velocity.LengthSquared() < AirDragThreshold)
            {
                m_velocity = Vector3.Zero;
            }
        }

        if (UseGravity)
        {
            m_velocity += (Physics.Gravity + ExtraGravity) * step;
        }
    }

    private void MoveByProbe(float dt)
    {
        m_isGrounded = false;
        var origin = Transform.Position + (Vector3.UnitY * ProbeLift);
        if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, ProbeLength, _floorMask, TriggerQuery.Ignore))
        {
            m_isGrounded = true;
            if (UseGravity)
            {
                m_velocity.Y = 0f;
                Transform.Position = hit.Point + (Vector3.UnitY * FloorClearance);
                m_velocity -= m_velocity * FrictionFactor;
                if (m_velocity.Length() < Threshold)
                {
                    Stop();
                }
            }
        }
        else if (UseGravity)
        {
            m_velocity += (Physics.Gravity + ExtraGravity) * dt;
        }

        Transform.Position += m_velocity * dt;
    }

    // The floor and ceilings are hit during a move too; a wall is what is steeper than the controller can climb.
    private void OnControllerHit(ControllerHit hit)
    {
        if (MathF.Abs(hit.Normal.Y) < MathF.Cos(hit.Controller.SlopeLimit * MathF.PI / 180f))
        {
            _sideHit = true;
            _sideNormal = hit.Normal;
        }
    }
}
