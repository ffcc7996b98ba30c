using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A projectile that every client moves each physics step and that turns toward the first enemy it detects. The
/// owner decides the target, obstacles, pushes and the end and sends them; its pose stream pulls the other copies
/// toward its own. Once its main body is off (all hit boxes hit, an obstacle, a push) it stays working until the
/// owner's end, and its loose copy falls once per launch. Calls are believed only from the core's owner; a target
/// must be a live enemy character.
/// </summary>
public class HomingProjectileCore : LaunchedCore, IStreamObserver
{
    /// <summary>A homing target that is no live enemy character.</summary>
    public static readonly RefusalCause NoLiveEnemyTarget = new(nameof(HomingProjectileCore) + " " + SetHomingTargetCall + " naming no live enemy character");

    private const string SetHomingTargetCall = "SetHomingTarget_RPC";
    private const string OnCollideStaticCall = "OnCollideStatic";
    private const string OnCanceledCall = "OnCanceled_RPC";

    public GameObjActiveChanger? ProjectileObjActiveChanger;

    /// <summary>Metres per second.</summary>
    public float MoveSpeed = 8f;

    /// <summary>Radians per second while homing.</summary>
    public float RotSpeed = 3f;

    /// <summary>The aim point in the target's own frame.</summary>
    public Vector3 TargetOffset = new(0f, 0.8f, 0f);

    public FakeModel? FakeModel;
    public float FakeModelMoveSpeed = 3f;
    public Vector3 FakeModelMoveSpeedOffset = new(0f, 1f, 0f);
    public float FakeModelRotSpeed = 6f;
    public ParticleSystem? VFX_Hit;
    public ColliderDetector? EnemyColliderDetector;
    public ColliderDetector? ObstacleColliderDetector;

    [NonSerialized]
    public ForceReceivableBody? m_ForceReceivableBody;

    private AffectorContainer? m_affectorContainer;
    private InterpolationToTransform? _interpolationToTransform;

    // Its own transform, taken once at creation.
    private Transform _tr = null!;
    private NetSyncController? _netSyncController;
    private OnAffectDelegate? _onAffect;
    private Action<Collider>? _onEnemy;
    private Action<Collider>? _onObstacle;
    private Transform? _targetTr;
    private Vector3 m_targetPos;
    private Vector3 m_dir;
    private bool m_isHoming;
    private bool m_isMainDisable;

    /// <summary>A target has been set for this flight.</summary>
    public bool IsHoming => m_isHoming;

    /// <summary>The main body is off for this launch.</summary>
    public bool IsMainDisabled => m_isMainDisable;

    /// <summary>The character it homes on, or null.</summary>
    public Transform? Target => _targetTr;

    public override void Work()
    {
        m_isWorking = true;
        LeaveHome();
        m_EndTime = Time.FixedTime + Duration;
        SetGroup(m_affectorContainer, true);
        ProjectileObjActiveChanger?.SetActive(true);
        m_isFlying = true;
        _targetTr = null;
        m_dir = _tr.Forward;
        m_isHoming = false;
        m_isMainDisable = false;
        _interpolationToTransform?.ResetValues();
        m_ForceReceivableBody?.Work();
        if (_netSyncController is { } sync)
        {
            // Both ends start the new flight from the launch pose: the owner's stream counts from it, a copy
            // forgets the poses of its previous flight.
            if (IsMine)
            {
                sync.Local_Mark_SendMovementContext(_tr.Position, _tr.Rotation);
            }
            else
            {
                sync.ClearMovementContexts();
                sync.UseLateFixedUpdateAutoCorrection = true;
            }
        }

        EnemyColliderDetector?.SetIsWorking(true);
        ObstacleColliderDetector?.SetIsWorking(true);
    }

    /// <summary>
    /// The end on this client. Nothing when it does not work, so a second "Stop", or one for a launch this client
    /// never saw, neither drops another loose copy nor returns the core to its pool twice.
    /// </summary>
    public override void Stop()
    {
        if (!m_isWorking)
        {
            return;
        }

        m_isWorking = false;
        if (!m_isMainDisable)
        {
            DisableMain();
            DropFake(m_dir * MoveSpeed, _tr.Right * MoveSpeed);
        }

        _targetTr = null;
        if (!IsMine && _netSyncController is { } sync)
        {
            sync.UseLateFixedUpdateAutoCorrection = false;
        }

        EnemyColliderDetector?.SetIsWorking(false);
        ObstacleColliderDetector?.SetIsWorking(false);
        RaiseStateEnd();
    }

    /// <summary>The owner's target: a live character of another team than the owner's, this flight's first.</summary>
    [RemoteCall]
    public void SetHomingTarget_RPC(int viewId, MessageInfo info)
    {
        if (!FromOwner(info, SetHomingTargetCall))
        {
            return;
        }

        if (!m_isWorking || m_isHoming)
        {
            return;
        }

        if (Client.FindView(viewId)?.GetComponent<PlayerManager>() is not { } target || !IsLiveEnemy(target))
        {
            Client.Refusals.Count(NoLiveEnemyTarget);
            return;
        }

        SetHomingTarget(target.Transform);
    }

    /// <summary>The owner's obstacle, sent to the others.</summary>
    [RemoteCall]
    public void OnCollideStatic(MessageInfo info)
    {
        if (FromOwner(info, OnCollideStaticCall))
        {
            OnCollideStatic();
        }
    }

    /// <summary>The owner's push cancel, sent to the others with the packed force.</summary>
    [RemoteCall]
    public void OnCanceled_RPC(long forceBytePack, MessageInfo info)
    {
        if (FromOwner(info, OnCanceledCall))
        {
            OnCanceled(Util.UnpackToVectorWithDecompression(forceBytePack, 0));
        }
    }

    /// <summary>A graded push on the owner (wired to the body receiver): cancelled here and on the others.</summary>
    public void OnForced(Vector3 force)
    {
        if (!IsMine || !m_isWorking || m_isMainDisable)
        {
            return;
        }

        View!.RPC_Now(OnCanceledCall, CallTarget.Others, Util.PackToLongWithCompression(0, 0, force));
        OnCanceled(force);
    }

    /// <summary>Every client: a hit of one of its hit boxes was confirmed; it goes off when all of them have hit.</summary>
    public void OnAffect(int viewID)
    {
        _ = viewID;
        if (!m_isWorking || m_isMainDisable || m_affectorContainer is not { IsAllAffect: true })
        {
            return;
        }

        DisableMain();
        if (VFX_Hit.IsAlive())
        {
            VFX_Hit.Stop();
            VFX_Hit.Play();
        }
    }

    public void OnStreamTick(SerializationStream stream, MessageInfo info)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (StreamsNow(stream) && _netSyncController is { } sync)
        {
            sync.OnStreamTick(stream, info);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _tr = Transform;
        m_affectorContainer = SceneObject.GetComponentInChildren<AffectorContainer>(includeInactive: true);
        m_ForceReceivableBody = GetComponent<ForceReceivableBody>();
        _interpolationToTransform = Util.AddLerpToTrToModel(_tr);
        _netSyncController = GetComponent<NetSyncController>() ?? SceneObject.AddComponent<NetSyncController>();
    }

    protected override void OnStart()
    {
        ProjectileObjActiveChanger?.SetActive(m_isWorking);
        m_affectorContainer?.Add_OnAffectCallback(_onAffect ??= OnAffect);
        if (_netSyncController is { } sync)
        {
            sync.Init(NetSyncSerializationFlag.PosAll | NetSyncSerializationFlag.RotEulerAngleAll);
            sync.InterpolationLerpPosFactor = 0.3f;
            sync.InterpolationLerpRotFactor = 0.2f;
        }
    }

    protected override void OnEnabled()
    {
        if (EnemyColliderDetector.IsAlive())
        {
            EnemyColliderDetector.OnTriggerEnterCall += _onEnemy ??= OnEnemyDetectColliderEnter;
        }

        if (ObstacleColliderDetector.IsAlive())
        {
            ObstacleColliderDetector.OnTriggerEnterCall += _onObstacle ??= OnBodyCollider;
        }
    }

    protected override void OnDisabled()
    {
        if (EnemyColliderDetector.IsAlive() && _onEnemy is not null)
        {
            EnemyColliderDetector.OnTriggerEnterCall -= _onEnemy;
        }

        if (ObstacleColliderDetector.IsAlive() && _onObstacle is not null)
        {
            ObstacleColliderDetector.OnTriggerEnterCall -= _onObstacle;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_affectorContainer.IsAlive() && _onAffect is not null)
        {
            m_affectorContainer.Remove_OnAffectCallback(_onAffect);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!m_isWorking)
        {
            return;
        }

        if (IsMine && Time.FixedTime >= m_EndTime)
        {
            Local_Stop(now: true);
            return;
        }

        if (!m_isFlying)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        if (m_isHoming)
        {
            if (_targetTr.IsAlive())
            {
                m_targetPos = _targetTr.TransformPoint(TargetOffset);
            }

            var toAim = m_targetPos - _tr.Position;
            if (toAim.LengthSquared() > 1e-8f)
            {
                m_dir = Vectors.RotateTowards(_tr.Forward, Vector3.Normalize(toAim), RotSpeed * dt);
                _tr.Rotation = Rotations.LookRotation(m_dir, Vector3.UnitY);
            }
        }

        _tr.Position += m_dir * MoveSpeed * dt;
    }

    // The owner takes the first live enemy the detector touches; the detector then goes off for the flight.
    private void OnEnemyDetectColliderEnter(Collider other)
    {
        if (!IsMine || !m_isWorking || !m_isFlying || m_isHoming)
        {
            return;
        }

        if (other.SceneObject.GetComponent<PlayerManager>() is not { } target || !IsLiveEnemy(target) || target.View is not { } view)
        {
            return;
        }

        View!.RPC_Now(SetHomingTargetCall, CallTarget.Others, view.ViewId);
        SetHomingTarget(target.Transform);
    }

    private void OnBodyCollider(Collider other)
    {
        if (!IsMine || !m_isWorking || !m_isFlying || !IsWall(other))
        {
            return;
        }

        View!.RPC_Now(OnCollideStaticCall, CallTarget.Others);
        OnCollideStatic();
    }

    private bool IsLiveEnemy(PlayerManager target)
    {
        var owner = m_charCore?.OwnerPuppet;
        return target.OwnerPuppet is { } puppet && owner is not null && puppet.TeamNr != owner.TeamNr && !target.IsDead;
    }

    private void SetHomingTarget(Transform target)
    {
        _targetTr = target;
        m_targetPos = target.TransformPoint(TargetOffset);
        m_isHoming = true;
        EnemyColliderDetector?.SetIsWorking(false);
    }

    private void OnCollideStatic()
    {
        if (!m_isWorking || m_isMainDisable)
        {
            return;
        }

        DisableMain();
        DropFake((-_tr.Forward + FakeModelMoveSpeedOffset) * FakeModelMoveSpeed, -_tr.Right * FakeModelRotSpeed);
    }

    private void OnCanceled(Vector3 force)
    {
        if (!m_isWorking || m_isMainDisable)
        {
            return;
        }

        DisableMain();
        DropFake(force, Util.SideSpin(force));
    }

    private void DisableMain()
    {
        m_isMainDisable = true;
        ProjectileObjActiveChanger?.SetActive(false);
        SetGroup(m_affectorContainer, false);
        m_isFlying = false;
        m_ForceReceivableBody?.Stop();
        ObstacleColliderDetector?.SetIsWorking(false);
    }

    private void DropFake(Vector3 force, Vector3 torque)
    {
        if (!FakeModel.IsAlive())
        {
            return;
        }

        FakeModel.Work(_tr.Position, _tr.Rotation, isKinematic: false);
        FakeModel.AddForce(force);
        FakeModel.AddTorque(torque);
    }
}
