using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Throws one pooled core from each launch point; a confirmed hit of a core opens a short window in which the
/// owner's action button dashes the user to where the target was hit, ending in a close blow. Without a hit the
/// skill ends when its first core ends. The owner relays its animation's events and decides every phase.
/// </summary>
public class HitAndDashAttackSkill : CharacterSkill
{
    /// <summary>A shot that does not name one core per pool.</summary>
    public static readonly RefusalCause CoresNotOnePerPool = new(nameof(HitAndDashAttackSkill) + " " + ShootCall + " not naming one core per pool");

    private const string ShootCall = "Shoot";
    private const string PlayDashCall = "PlayDash_RPC";

    public enum State
    {
        None = 0,
        DashReady = 1,
    }

    public List<AffectorContainer> ContainerList = [];
    public List<ParticleSystem> VfxList = [];
    public Transform?[] DirAndPosTrs = [];
    public GameObjectPool?[] ProjectilePools = [];
    public string Start_AnimTriggerStr = "HitAndDash";
    public string Dash_AnimTriggerStr = "HitAndDash_Dash";
    public string DashHit_AnimTriggerStr = "HitAndDash_Hit";
    public float Duration = 1.5f;
    public float DashDuration = 0.8f;
    public float SecondAttackTimer = 1f;
    public float StopDashRange = 2.2f;

    /// <summary>Metres per physics step while dashing.</summary>
    public float DashSpeed = 1f;

    public SceneObject? FX_Shoot;

    [NonSerialized]
    public State m_state;

    private float m_endTime;
    private bool m_playDash;
    private Vector3 m_dashPos;
    private int[] m_viewIDs = [];
    private OnStateEnd? _onStateEnd;

    /// <summary>The dash runs.</summary>
    public bool IsDashing => m_playDash;

    /// <summary>The point the dash heads for.</summary>
    public Vector3 DashPos => m_dashPos;

    public HitAndDashAttackSkill()
        : base(relaysAnimEvents: true)
    {
    }

    public override void Use()
    {
        m_isWorking = true;
        m_playDash = false;
        SetTrigger(Start_AnimTriggerStr);
        _charCore?.SetBasicState(CharacterBasicStateEnum.None);
        m_state = State.None;
        m_endTime = Time.FixedTime + Duration;
    }

    protected override void OnStop()
    {
        if (m_playDash)
        {
            _charCore?.SetBasicState(CharacterBasicStateEnum.Move);
        }

        m_playDash = false;
        SetGroups(ContainerList, false);
    }

    protected override void OnWorkingAnimEvent(string str)
    {
        if (str.Contains("Affector", StringComparison.Ordinal) || str.Contains("Vfx", StringComparison.Ordinal))
        {
            SkillEvents.Numbered(str, ContainerList, VfxList);
        }
        else if (str == "Shoot")
        {
            if (IsMine)
            {
                PooledLaunch.PeekViewIds(ProjectilePools, m_viewIDs);
                View!.Call(ShootCall, CallTarget.Others, m_viewIDs);
                Shoot(m_viewIDs);
            }
        }
        else if (str == "End")
        {
            Local_Stop();
        }
    }

    /// <summary>The owner's end: "Stop" to the other copies, then here.</summary>
    public void Local_Stop() => OwnerStop(StopCall, flushed: false);

    [RemoteCall]
    public void Shoot(int[] viewIDs, MessageInfo info)
    {
        if (!FromOwner(info, ShootCall))
        {
            return;
        }

        if (!PooledLaunch.FitsPools(viewIDs, ProjectilePools))
        {
            Client.Refusals.Count(CoresNotOnePerPool);
            return;
        }

        Shoot(viewIDs);
    }

    /// <summary>Every client: one core from each launch point; a pool without the named core throws nothing.</summary>
    public void Shoot(int[] viewIDs)
    {
        ArgumentNullException.ThrowIfNull(viewIDs);
        if (FX_Shoot.IsAlive())
        {
            FX_Shoot.SetActive(true);
            SkillEvents.Replay(FX_Shoot);
        }

        for (var i = 0; i < ProjectilePools.Length && i < viewIDs.Length; i++)
        {
            PooledLaunch.LaunchCore(ProjectilePools[i], viewIDs[i], i < DirAndPosTrs.Length ? DirAndPosTrs[i] : null);
        }

        _charCore?.SetBasicState(CharacterBasicStateEnum.Move);
    }

    /// <summary>Bound to every core's hit event: on the owner, a confirmed hit on an existing object opens the dash window.</summary>
    public void HitAffector(int viewID, float flytime)
    {
        _ = flytime;
        if (!m_isWorking || !IsMine || Client.FindView(viewID) is not { } target)
        {
            return;
        }

        m_state = State.DashReady;
        m_endTime = Time.FixedTime + SecondAttackTimer;
        m_dashPos = target.Transform.Position;
    }

    /// <summary>Every client: the dash toward <paramref name="pos"/> at the user's own height.</summary>
    public void PlayDash(Vector3 pos)
    {
        if (!m_isWorking || _charCore is not { } pm)
        {
            return;
        }

        pm.SetBasicState(CharacterBasicStateEnum.None);
        SetTrigger(Dash_AnimTriggerStr);
        m_endTime = Time.FixedTime + DashDuration;
        m_dashPos = new Vector3(pos.X, pm.BodyPosition.Y, pos.Z);
        TurnTowardDashPos(pm);
        m_playDash = true;
    }

    [RemoteCall]
    public void PlayDash_RPC(long posBytePack, MessageInfo info)
    {
        if (FromOwner(info, PlayDashCall))
        {
            PlayDash(Util.UnpackToVectorWithDecompression(posBytePack, 0));
        }
    }

    /// <summary>Every client: a core ended; it goes back to its pool, and an unanswered throw ends the skill.</summary>
    public void OnStateEnd(IState iState)
    {
        PooledLaunch.Return(iState);
        if (IsMine && !m_playDash && m_state != State.DashReady)
        {
            Local_Stop();
        }
    }

    protected override void OnStart()
    {
        PooledLaunch.SubscribeCoreEnds(ProjectilePools, _onStateEnd ??= OnStateEnd);
        m_viewIDs = new int[ProjectilePools.Length];
        if (FX_Shoot.IsAlive())
        {
            FX_Shoot.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        if (!m_isWorking || _charCore is not { } pm)
        {
            return;
        }

        if (Time.FixedTime >= m_endTime)
        {
            Local_Stop();
            return;
        }

        if (IsMine && m_state == State.DashReady && pm.CharBasicStateEnum == CharacterBasicStateEnum.Move
            && pm.InputSource.IsAlive() && pm.InputSource.GetActionButtonDown())
        {
            View!.RPC_Now(PlayDashCall, CallTarget.Others, Util.PackToLongWithCompression(0, 0, m_dashPos));
            PlayDash(m_dashPos);
            m_state = State.None;
        }

        if (!m_playDash)
        {
            return;
        }

        var position = pm.BodyPosition;
        m_dashPos.Y = position.Y;
        var stepSpeed = DashSpeed / Time.FixedDeltaTime;
        if (Vector3.Distance(position, m_dashPos) > StopDashRange)
        {
            TurnTowardDashPos(pm);
            pm._manualSpeed = stepSpeed;
        }
        else
        {
            SetTrigger(DashHit_AnimTriggerStr);
            pm._manualSpeed = stepSpeed * 0.5f;
            m_playDash = false;
        }
    }

    private void TurnTowardDashPos(PlayerManager pm)
    {
        var toward = m_dashPos - pm.BodyPosition;
        toward.Y = 0f;
        if (toward.LengthSquared() > 1e-8f)
        {
            pm.SetDir(Vector3.Normalize(toward), lookAt: true);
        }
    }
}
