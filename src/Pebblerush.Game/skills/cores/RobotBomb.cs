using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A pooled bomb of the robot's launchers. The rider's client simulates it and streams its pose; it explodes on that
/// client's decision, after its fuse or on touching a hittable body that is not of the rider's team, and the
/// explosion runs on every client. Pooled under the vehicle, it flies free of it while out.
/// </summary>
public class RobotBomb : NetworkBehaviour
{
    /// <summary>An explosion of a bomb that is not out.</summary>
    public static readonly RefusalCause BombNotOut = new(nameof(RobotBomb) + " " + ExplodeCall + " of a bomb not out");

    private const string ExplodeCall = "Explode";

    public float Seconds = 3f;
    public SceneObject? Model_GO;
    public ParticleSystem? VFX_Smoke;
    public ParticleSystem? Vfx_Explosion;
    public string SFX_Name = string.Empty;
    public ColliderDetector? Detect_Col;

    private TransformSync? m_transformView;
    private Collider? m_collider;
    private RigidBody? m_rigidbody;
    private AffectorContainer? m_affectorContainer;
    private readonly List<Affector> _blastMarkers = [];
    private PlayerManager? _charCore;
    private VehicleCore? _vehicle;
    private PoolHome _home;
    private Action<Collider>? _onDetect;
    private bool m_isSendRPC;
    private bool m_isExplode;
    private bool _isOut;

    /// <summary>Raised on every client when the bomb has exploded; its skill returns it to the pool.</summary>
    public event Action<RobotBomb>? OnEndUseCall;

    public TransformSync? TransformView => m_transformView;

    public RigidBody? Body => m_rigidbody;

    /// <summary>Launched and not yet exploded.</summary>
    public bool IsOut => _isOut;

    /// <summary>The character whose team the bomb takes: the rider at the shot.</summary>
    public PlayerManager? CharCore => _charCore;

    private bool IsMine => View?.IsMine == true;

    /// <summary>Every client: the bomb is out, taking <paramref name="rider"/>'s team; the rider's client runs its fuse.</summary>
    public void Use(PlayerManager? rider)
    {
        _charCore = rider;
        if (_blastMarkers.Count == 0 && m_affectorContainer.IsAlive())
        {
            m_affectorContainer.SceneObject.GetComponentsInChildren(_blastMarkers, includeInactive: true);
        }

        foreach (var marker in _blastMarkers)
        {
            marker.CharCore = rider;
        }

        _home.Leave(Transform);
        _isOut = true;
        SetAppear(true);
        if (VFX_Smoke.IsAlive())
        {
            VFX_Smoke.Play();
        }

        Detect_Col?.SetIsWorking(true);
        m_isSendRPC = false;
        m_isExplode = false;
        if (IsMine)
        {
            CancelInvokes();
            InvokeLater(nameof(Explode_RPC), Seconds);
        }
    }

    /// <summary>The rider's client: sends the explosion once per launch.</summary>
    public void Explode_RPC()
    {
        if (!IsMine || m_isSendRPC || !_isOut)
        {
            return;
        }

        m_isSendRPC = true;
        View!.RPC_Now(ExplodeCall, CallTarget.All);
    }

    [RemoteCall]
    public void Explode(MessageInfo info)
    {
        if (View is not { } view || !SkillAuthority.IsFromDecider(view, info, this, ExplodeCall))
        {
            return;
        }

        // A bomb not out (or already exploded) would blast and go back to its pool twice.
        if (!_isOut || m_isExplode)
        {
            view.Client.Refusals.Count(BombNotOut);
            return;
        }

        Explode();
    }

    /// <summary>Every client: the blast, then back to the pool.</summary>
    public void Explode()
    {
        m_isExplode = true;
        _isOut = false;
        CancelInvokes();
        if (VFX_Smoke.IsAlive())
        {
            VFX_Smoke.Stop();
        }

        if (m_affectorContainer.IsAlive())
        {
            m_affectorContainer.SetIsWorkingOneFrame();
        }

        SetAppear(false);
        Detect_Col?.SetIsWorking(false);
        if (GameCamera.instance.IsAlive())
        {
            GameCamera.instance.CameraShake();
        }

        if (Vfx_Explosion.IsAlive())
        {
            Vfx_Explosion.Transform.SetParent(null);
            Vfx_Explosion.Transform.SetPositionAndRotation(Transform.Position, System.Numerics.Quaternion.Identity);
            Vfx_Explosion.Play();
        }

        if (!string.IsNullOrEmpty(SFX_Name))
        {
            SkillEvents.PlayFollowing(SFX_Name, Transform);
        }

        _home.Return(Transform);
        OnEndUseCall?.Invoke(this);
    }

    /// <summary>A contact of the sensor (rider's client only): a hittable body of no character or another team sets it off.</summary>
    public void OnDetect(Collider col)
    {
        if (!IsMine || !_isOut || m_isSendRPC || m_isExplode || col is null)
        {
            return;
        }

        var target = col.SceneObject;
        var hittable = target.GetComponent<IHitable>() ?? col.AttachedBody?.SceneObject.GetComponent<IHitable>();
        if (hittable is null)
        {
            return;
        }

        if (_vehicle.IsAlive() && target.GetComponentInParent<VehicleCore>(includeInactive: true) == _vehicle)
        {
            return;
        }

        var character = target.GetComponentInParent<PlayerManager>(includeInactive: true);
        if (character is not null && _charCore is not null && character.PuppetId / 10 == _charCore.PuppetId / 10)
        {
            return;
        }

        CancelInvokes();
        Explode_RPC();
    }

    /// <summary>Shown with its collider, simulated on the rider's copy only; or hidden, without collider, kinematic.</summary>
    public void SetAppear(bool appear)
    {
        if (Model_GO.IsAlive())
        {
            Model_GO.SetActive(appear);
        }

        if (m_collider.IsAlive())
        {
            m_collider.Enabled = appear;
        }

        if (m_rigidbody.IsAlive())
        {
            m_rigidbody.IsKinematic = !appear || !IsMine;
        }
    }

    protected override void OnCreate()
    {
        m_transformView = GetComponent<TransformSync>();
        m_collider = GetComponent<Collider>();
        m_rigidbody = GetComponent<RigidBody>();
        m_affectorContainer = SceneObject.GetComponentInChildren<AffectorContainer>(includeInactive: true);
        _charCore = GetComponentInParent<PlayerManager>(includeInactive: true);
        _vehicle = GetComponentInParent<VehicleCore>(includeInactive: true);
        SetAppear(false);
    }

    protected override void OnStart()
    {
        // The launcher's own robot is hittable and has no character: neither its touch nor its blast counts.
        if (_vehicle.IsAlive() && m_affectorContainer.IsAlive())
        {
            m_affectorContainer.AddExcludeObject(_vehicle.SceneObject);
        }

        if (Detect_Col.IsAlive())
        {
            Detect_Col.OnTriggerEnterCall += _onDetect ??= OnDetect;
            Detect_Col.SetIsWorking(false);
        }
    }
}
