using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A thrown core that flies straight along its forward direction. Every client moves its own copy (no pose stream);
/// the owner ends it when its time is up or when its hit box's confirmed hit arrives, which every client hears and
/// passes to the throwing skill through <see cref="HitObject"/>.
/// </summary>
public class ShotThrowCore : LaunchedCore
{
    public GameObjActiveChanger? ModelActiveChanger;

    /// <summary>Metres per second.</summary>
    public float Speed = 14f;

    /// <summary>The damage box whose confirmed hits the core hears.</summary>
    public HPAffector? HPAffector;

    public ParticleInstance? VFX_Trail;
    public ParticleSystem? VFX_Hit;
    public string SFX_Hit = string.Empty;

    /// <summary>A confirmed hit: the victim's view id and the seconds since the throw; bound to the throwing skill.</summary>
    public ThrowHitEvent HitObject = new();

    private AffectorContainer? m_affectorContainer;
    private InterpolationToTransform? _interpolationToTransform;
    private OnAffectDelegate? _onAffect;
    private float m_playStartTime;
    private System.Numerics.Vector3 m_dir;

    public override void Work()
    {
        m_isWorking = true;
        LeaveHome();
        m_EndTime = Time.FixedTime + Duration;
        m_playStartTime = Time.GameTime;
        ModelActiveChanger?.SetActive(true);
        SetGroup(m_affectorContainer, true);
        m_isFlying = true;
        m_dir = Transform.Forward;
        _interpolationToTransform?.ResetValues();
        VFX_Trail?.Play();
    }

    public override void Stop()
    {
        if (!m_isWorking)
        {
            return;
        }

        m_isWorking = false;
        ModelActiveChanger?.SetActive(false);
        SetGroup(m_affectorContainer, false);
        m_isFlying = false;
        VFX_Trail?.Stop();
        RaiseStateEnd();
    }

    /// <summary>Every client: the hit box's hit on <paramref name="viewID"/> was confirmed.</summary>
    public void OnAffect(int viewID)
    {
        if (Client.FindView(viewID) is null)
        {
            return;
        }

        HitObject.Invoke(viewID, Time.GameTime - m_playStartTime);
        if (VFX_Hit.IsAlive())
        {
            VFX_Hit.Stop();
            VFX_Hit.Play();
        }

        Local_Stop();
        SkillEvents.PlayFollowing(SFX_Hit, Transform);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_affectorContainer = SceneObject.GetComponentInChildren<AffectorContainer>(includeInactive: true);
        _interpolationToTransform = Util.AddLerpToTrToModel(Transform);
        HitObject.Prepare();
    }

    protected override void OnStart()
    {
        ModelActiveChanger?.SetActive(m_isWorking);
        if (HPAffector.IsAlive())
        {
            HPAffector.OnAffect_Call += _onAffect ??= OnAffect;
        }
    }

    protected override void OnDestroyed()
    {
        if (HPAffector.IsAlive() && _onAffect is not null)
        {
            HPAffector.OnAffect_Call -= _onAffect;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!m_isWorking)
        {
            return;
        }

        if (Time.FixedTime >= m_EndTime)
        {
            Local_Stop();
        }

        if (m_isFlying)
        {
            m_dir = Transform.Forward;
            Transform.Position += m_dir * Speed * Time.FixedDeltaTime;
        }
    }
}
