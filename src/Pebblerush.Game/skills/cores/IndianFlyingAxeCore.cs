using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A thrown axe that flies straight and bounces off walls, floors, item boxes and movable objects. Every client
/// moves and bounces its own copy from the same launch pose; the owner's bounces are sent, so each copy turns at
/// the owner's bounce point, and a position stream corrects the copies in between. A hit by all its hit boxes or a
/// strong push knocks it down as a loose copy; only the owner's end returns it to its pool.
/// </summary>
public class IndianFlyingAxeCore : LaunchedCore, IStreamObserver
{
    /// <summary>A flight without a direction.</summary>
    public static readonly RefusalCause NoDirection = new(nameof(IndianFlyingAxeCore) + " " + SetNetDataCall + " without a direction");

    private const string SetNetDataCall = "SetNetData";
    private const string OnCanceledCall = "OnCanceled";

    // A reflection whose flat part is this short or shorter would leave the axe nearly vertical: it goes back instead.
    private const float MinFlatBounce = 0.3f;

    public StaticGameObjectPool? m_bounceParticlePool;
    public float m_bounceParticleDuration = 1f;
    public GameObjActiveChanger? AxeObjActiveChanger;

    /// <summary>Metres per second.</summary>
    public float Speed = 10f;

    public FakeModel? FakeModel;
    public float FakeModelSpeed = 3f;
    public ForceReceivableBody? ForceReceivableBody;
    public ParticleInstance? VFX_Trail;
    public string SFX_Hit = string.Empty;

    private static readonly List<ParticleSystem> s_particles = [];

    private Transform? _tr;
    private AffectorContainer? m_affectorContainer;
    private InterpolationToTransform? _interpolationToTransform;
    private NetSyncController? _netSyncController;
    private OnAffectDelegate? _onAffect;
    private Vector3 m_dir;
    private int _bounceMask;

    /// <summary>The flight direction.</summary>
    public Vector3 Dir => m_dir;

    public override void Work()
    {
        m_isWorking = true;
        LeaveHome();
        m_EndTime = Time.FixedTime + Duration;
        AxeObjActiveChanger?.SetActive(true);
        SetGroup(m_affectorContainer, true);
        m_isFlying = true;
        m_dir = _tr!.Forward;
        _interpolationToTransform?.ResetValues();
        if (ForceReceivableBody.IsAlive())
        {
            ForceReceivableBody.Work();
        }

        VFX_Trail?.Play();
        if (_netSyncController is { } sync)
        {
            // The copies follow this flight only: samples of a previous one would pull them back to where it ended.
            sync.ClearMovementContexts();
            sync.Local_Mark_SendMovementContext(_tr.Position, _tr.Rotation);
            sync.UseLateFixedUpdateAutoCorrection = !IsMine;
        }
    }

    public override void Stop()
    {
        if (!m_isWorking)
        {
            return;
        }

        m_isWorking = false;
        SwitchOffMainBody();
        if (_netSyncController is { } sync)
        {
            sync.UseLateFixedUpdateAutoCorrection = false;
        }

        RaiseStateEnd();
    }

    /// <summary>Every client: the owner bounced here, now flying along the packed direction.</summary>
    [RemoteCall]
    public void SetNetData(long dirBytePack, long posBytePack, MessageInfo info)
    {
        if (!FromOwner(info, SetNetDataCall) || !m_isWorking)
        {
            return;
        }

        var dir = Util.UnpackToVectorWithDecompression(dirBytePack, 0);
        if (!(dir.LengthSquared() > 0.01f) || !float.IsFinite(dir.X + dir.Y + dir.Z))
        {
            Client.Refusals.Count(NoDirection);
            return;
        }

        m_dir = Vector3.Normalize(dir);
        var pos = Util.UnpackToVectorWithDecompression(posBytePack, 0);
        _tr!.SetPositionAndRotation(pos, Rotations.LookRotation(m_dir, Vector3.UnitY));
        ShowBounce(pos);
    }

    /// <summary>The body receiver's strong push, on the owner: every copy is knocked down by the same force.</summary>
    public void OnForced(Vector3 force)
    {
        if (!m_isWorking || !m_isFlying || !IsMine)
        {
            return;
        }

        View!.Call(OnCanceledCall, CallTarget.All, Util.PackToLongWithCompression(0, 0, force));
    }

    [RemoteCall]
    public void OnCanceled(long forceBytePack, MessageInfo info)
    {
        if (!FromOwner(info, OnCanceledCall) || !m_isWorking)
        {
            return;
        }

        var force = Util.UnpackToVectorWithDecompression(forceBytePack, 0);
        SwitchOffMainBody();
        if (FakeModel.IsAlive())
        {
            FakeModel.Work(_tr!.Position, _tr.Rotation, isKinematic: false);
            FakeModel.AddForce(force);
            var flat = new Vector3(force.X, 0f, force.Z);
            if (flat.LengthSquared() > 0f)
            {
                // The spin axis: the force's length along the right of a frame that looks along the force.
                FakeModel.AddTorque(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat)) * force.Length());
            }
        }
    }

    /// <summary>Every client: a hit of one of its boxes was confirmed; once all have hit, the axe drops.</summary>
    public void OnAffect(int viewID)
    {
        if (!m_isWorking || !m_isFlying || Client.FindView(viewID) is null || m_affectorContainer is not { IsAllAffect: true })
        {
            return;
        }

        SwitchOffMainBody();
        if (FakeModel.IsAlive())
        {
            FakeModel.Work(_tr!.Position, _tr.Rotation, isKinematic: false);
            FakeModel.AddForce((-_tr.Forward + Vector3.UnitY) * FakeModelSpeed);
            FakeModel.AddTorque(-_tr.Right * FakeModelSpeed);
        }

        SkillEvents.PlayFollowing(SFX_Hit, _tr!);
    }

    /// <summary>The position stream of a flight; nothing while the axe waits in its pool.</summary>
    public void OnStreamTick(SerializationStream stream, MessageInfo info)
    {
        if (StreamsNow(stream))
        {
            _netSyncController?.OnStreamTick(stream, info);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _tr = Transform;
        m_affectorContainer = SceneObject.GetComponentInChildren<AffectorContainer>(includeInactive: true);
        _interpolationToTransform = Util.AddLerpToTrToModel(_tr);
        _netSyncController = SceneObject.GetComponent<NetSyncController>() ?? SceneObject.AddComponent<NetSyncController>();
        _bounceMask = Layers.GetMask("StaticCollisionObject", "ItemBox", "Floor", "DynamicObject");
    }

    protected override void OnStart()
    {
        _netSyncController?.Init(NetSyncSerializationFlag.PosAll);
        if (_netSyncController is { } sync)
        {
            // The stream never turns the copy: its heading comes from the launch and the bounces.
            sync.InterpolationLerpRotFactor = 0f;
        }

        if (m_affectorContainer.IsAlive())
        {
            m_affectorContainer.Add_OnAffectCallback(_onAffect ??= OnAffect);
        }

        if (m_bounceParticlePool.IsAlive())
        {
            foreach (var effect in m_bounceParticlePool.PoolObjectList)
            {
                effect.SetActive(false);
            }
        }

        if (!m_isWorking)
        {
            SwitchOffMainBody();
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
        if (!StepLife())
        {
            return;
        }

        var step = Speed * Time.FixedDeltaTime;
        var pos = _tr!.Position;
        if (Physics.Raycast(pos, m_dir, out var hit, step, _bounceMask, TriggerQuery.Ignore))
        {
            m_dir = Bounce(m_dir, hit.Normal);
            if (IsMine)
            {
                View!.RPC_Now(SetNetDataCall, CallTarget.Others, Util.PackToLongWithCompression(0, 0, m_dir), Util.PackToLongWithCompression(0, 0, pos));
            }
        }

        _tr.Position = pos + (m_dir * step);
    }

    /// <summary>
    /// The new flight direction off a surface with <paramref name="normal"/>: the reflection made flat, or straight
    /// back when little of it is flat.
    /// </summary>
    public static Vector3 Bounce(Vector3 dir, Vector3 normal)
    {
        var reflected = Vector3.Reflect(dir, normal);
        if (reflected.Y == 0f)
        {
            return reflected;
        }

        var flat = new Vector3(reflected.X, 0f, reflected.Z);
        return flat.Length() > MinFlatBounce ? Vector3.Normalize(flat) : -dir;
    }

    private void SwitchOffMainBody()
    {
        AxeObjActiveChanger?.SetActive(false);
        SetGroup(m_affectorContainer, false);
        m_isFlying = false;
        if (ForceReceivableBody.IsAlive())
        {
            ForceReceivableBody.Stop();
        }

        VFX_Trail?.Stop();
    }

    // Shown where the message arrives: on the other clients, not on the owner.
    private void ShowBounce(Vector3 pos)
    {
        if (!m_bounceParticlePool.IsAlive() || m_bounceParticlePool.GetAutoPoolObject(m_bounceParticleDuration, active: false) is not { } effect)
        {
            return;
        }

        // The effect stays where the bounce was, not on the axe flying on.
        effect.Transform.SetParent(null, keepWorldPose: false);
        effect.SetActive(true);
        effect.Transform.Position = pos;
        effect.GetComponentsInChildren(s_particles, includeInactive: true);
        foreach (var particles in s_particles)
        {
            particles.Stop();
            particles.Play();
        }

        s_particles.Clear();
    }
}
