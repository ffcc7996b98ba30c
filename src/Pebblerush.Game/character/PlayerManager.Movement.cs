using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Tinderwick.Backend.PUN;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The character's own simple physics (kept by <see cref="CharacterMovement"/>) and the glue that keeps remote
/// copies on the owner's pose: cue replay first in every physics step, the blend toward the pose stream after it.
/// </summary>
public partial class PlayerManager
{
    public Vector3 Velocity
    {
        get => _movement.Velocity;
        set => _movement.Velocity = value;
    }

    public Vector3 ManualVelocity => _movement.ManualVelocity;

    /// <summary>The steering speed; set by the sub-states and skills.</summary>
    public float _manualSpeed
    {
        get => _movement._manualSpeed;
        set => _movement._manualSpeed = value;
    }

    /// <summary>The steering direction (and facing); <see cref="SetDir"/> sets it.</summary>
    public Vector3 _dir => _movement._dir;

    /// <summary>Whether the steering speed decays by the manual friction; the move sub-state switches it.</summary>
    public bool _useManualfriction
    {
        get => _movement._useManualfriction;
        set => _movement._useManualfriction = value;
    }

    /// <summary>Template: the steering speed's decay rate.</summary>
    public float _manualfriction
    {
        get => _movement._manualfriction;
        set => _movement._manualfriction = value;
    }

    /// <summary>Template: below this the steering speed is cut to 0.</summary>
    public float _manualSpeedThreshold
    {
        get => _movement._manualSpeedThreshold;
        set => _movement._manualSpeedThreshold = value;
    }

    /// <summary>Template: ground friction of the physics velocity; the knock-out lowers it while flying.</summary>
    public float _friction
    {
        get => _movement._friction;
        set => _movement._friction = value;
    }

    /// <summary>Template: below this the physics velocity's horizontal part is cut to 0 on the ground.</summary>
    public float _velocityThreshold
    {
        get => _movement._velocityThreshold;
        set => _movement._velocityThreshold = value;
    }

    /// <summary>Template: bounce off obstacles; the knock-out switches it on while flying.</summary>
    public bool _useBounce
    {
        get => _movement._useBounce;
        set => _movement._useBounce = value;
    }

    public float _bounciness
    {
        get => _movement._bounciness;
        set => _movement._bounciness = value;
    }

    /// <summary>Whether the body moves at all; a stiffening switches it off.</summary>
    public bool _useMove
    {
        get => _movement._useMove;
        set => _movement._useMove = value;
    }

    /// <summary>Whether pushes are taken; off while dead, riding, hidden or under the no-force effect.</summary>
    public bool _canReceiveForce
    {
        get => _movement._canReceiveForce;
        set => _movement._canReceiveForce = value;
    }

    public BasicMoveState? BasicMoveState => _basicMoveState;

    public JumpState? JumpState => _jumpState;

    public KnockedOutState? KnockedOutState => m_knockedOutState;

    public DamagedState? DamagedState => _damagedState;

    public Vector3 BodyPosition => _movement.Rb is { } rb && rb.IsAlive() ? rb.Position : Transform.Position;

    public Quaternion BodyRotation => _movement.Rb is { } rb && rb.IsAlive() ? rb.Rotation : Transform.Rotation;

    /// <summary>Lets the body leave the ground at the next step.</summary>
    public void DisableGrounding() => _movement.Motor?.DisableGrounding();

    public static float ApplyFrictionToSpeed(float speed, float friction, float threshold, float dt)
    {
        var s = speed * Math.Clamp(1f - (friction * dt), 0f, 1f);
        return s < threshold ? 0f : s;
    }

    public static Vector3 ApplyFrictionToVelocity(Vector3 velocity, float friction, float threshold, float dt)
    {
        var h = new Vector3(velocity.X, 0f, velocity.Z) * Math.Clamp(1f - (friction * dt), 0f, 1f);
        if (h.LengthSquared() <= threshold * threshold)
        {
            h = Vector3.Zero;
        }

        return new Vector3(h.X, velocity.Y, h.Z);
    }

    public void ResetVelocityY() => Velocity = Velocity with { Y = 0f };

    public void ResetAllVelocity() => _movement.ResetAllVelocity();

    /// <summary>Places the root at once; the drawn model jumps with it instead of gliding.</summary>
    public void Teleport(Vector3 pos, Quaternion rot) => _movement.Teleport(pos, rot);

    /// <summary>Respawn after a fall; every client runs it with the owner's pose.</summary>
    public void Fall(Vector3 pos, Quaternion rot)
    {
        Teleport(pos, rot);
        ResetAllVelocity();
        var fallDamage = _movement.m_fallDamage;
        if (Hp > fallDamage)
        {
            m_characterEffector?.SetCharEffectWork(CharacterEffectEnum.NoDamage, Fall_NoDamageDuration, true);
            m_characterEffector?.SetCharEffectWork(CharacterEffectEnum.NoForce, Fall_NoDamageDuration, true);
        }

        if (_charState != CharacterStateEnum.Dead)
        {
            SetDamage(1, fallDamage, _health.LastHitViewId != 0 ? _health.LastHitViewId : View?.ViewId ?? 0);
        }
    }

    /// <summary>A push from a hit box or skill; the owner networks impulses, continuous forces travel with the pose stream.</summary>
    public void AddForce(int grade, Vector3 force, bool impulse)
    {
        if (!_movement._canReceiveForce)
        {
            return;
        }

        if (IsMine)
        {
            var rb = _movement.Rb;
            var mass = rb.IsAlive() ? rb.Mass : 1f;
            if (impulse)
            {
                var change = force / mass;
                Velocity += change;
                _commands.SendForce(change, rb!);
            }
            else
            {
                Velocity += force / mass * Time.FixedDeltaTime;
            }
        }

        OnForced?.Invoke(this);
    }

    public void Local_Mark_SendMovementContext(Vector3 pos, Quaternion rot) => _netSyncController?.Local_Mark_SendMovementContext(pos, rot);

    /// <summary>When a message was sent, on the pose buffer's timeline.</summary>
    public double SentTimeOf(in MessageInfo info) => _netSyncController?.SentTimeOf(info) ?? info.SentTime;

    public void Add_MovementContext(double timestamp, Vector3 pos, Quaternion rot) => _netSyncController?.Remote_Add_MovementContext(timestamp, pos, rot);

    public void Add_ConductCue(ConductCue conductCue, MessageInfo info) => _netSyncController?.Remote_Add_ConductCue(conductCue, info);

    public void Add_ActionConductCue(Action handler, MessageInfo info) => _netSyncController?.Remote_Add_ActionConductCue(handler, info);

    /// <summary>Owner only: reports the pose after a bounce.</summary>
    public void Local_SendStateValues()
    {
        if (IsMine)
        {
            _commands.SendStateValues(_movement.Rb!);
        }
    }

    /// <summary>Moves the root object to another physics layer and lets the motor re-read what it collides with.</summary>
    public void ChangeLayer(int layer)
    {
        SceneObject.Layer = layer;
        _movement.Motor?.RefreshCollisionLayers();
    }

    public void Move(Vector3 delta, bool lookAt) => _control?.Move(delta);

    public void SetCharacterControllerActive(bool active)
    {
        if (_movement.CapsuleCollider is { } capsule && capsule.IsAlive())
        {
            capsule.Enabled = active;
        }

        if (_control.IsAlive())
        {
            _control.Enabled = active;
        }

        if (!active)
        {
            _hiding.Forget();
        }
    }

    /// <summary>The view's serialisation tick: the pose stream, then the delay statistic.</summary>
    public void OnStreamTick(SerializationStream stream, MessageInfo info)
    {
        _netSyncController?.OnStreamTick(stream, info);
        var delay = Math.Max(0f, unchecked(Client.ServerTimestamp - info.SentServerTimestamp) / 1000f);
        if (View?.Owner is { } owner)
        {
            PhotonPlayerStatsGui.SetPlayerStats(owner.ActorNumber, owner.NickName ?? string.Empty, delay);
        }
    }

    [RemoteCall]
    public void Fall_RPC(long pose, MessageInfo info) => _commands.ReceiveFall(pose, info);

    [RemoteCall]
    public void OnReceiveStateValues(long pose, MessageInfo info) => _commands.ReceiveStateValues(pose, info);

    [RemoteCall]
    public void AddForce_RPC(long forcePack, long pose, MessageInfo info) => _commands.ReceiveForce(forcePack, pose, info);

    protected override void OnPhysicsStep()
    {
        var mine = IsMine;
        if (!mine)
        {
            _netSyncController?.FixedUpdate_ProcessConductCue();
        }

        var dt = Time.FixedDeltaTime;
        if (mine && _movement.Rb.IsAlive())
        {
            if (_movement.HasFallen(out var respawnPos, out var respawnRot))
            {
                _commands.SendFall(respawnPos, respawnRot);
                Fall(respawnPos, respawnRot);
            }

            SetMoveStateSpeed(_movement.FollowPlatform(dt) ? PlatformMoveSpeed : MoveSpeed);
        }

        _movement.Step(dt);
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        if (IsMine && _movement.Bounce(collision))
        {
            Local_SendStateValues();
        }
    }

    private void SetMoveStateSpeed(float speed)
    {
        if (_basicMoveState is not null)
        {
            _basicMoveState.MoveSpeed = speed;
        }
    }

    /// <summary>After the physics step, a remote copy blends toward the owner's pose; the owner does nothing here.</summary>
    private void LateFixedUpdate()
    {
        if (IsMine || _movement.Rb is not { } rb || _netSyncController is null)
        {
            return;
        }

        var pos = rb.Position;
        var rot = rb.Rotation;
        _netSyncController.FixedUpdate_TargetPosAndRot(pos, rot, ref pos, ref rot);
        _tr!.SetPositionAndRotation(pos, rot);
        SetDir(Vector3.Transform(Vector3.UnitZ, rot), lookAt: true);
    }
}
