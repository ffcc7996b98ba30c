using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The walking attack that swallows the enemies it touches into hiding together with its user, and stands them
/// all up again when the walk ends (on the owner) or at the stop (everywhere). The hide counts are shared with
/// the bushes, so the skill holds at most one entry of its user and leaves only while it holds it.
/// </summary>
public class MovingGatherAttackSkill : MovingAttackSkill
{
    public string End_AnimTriggerStr = "Gather_End";
    public float MoveDuration = 1f;
    public HitObjectSender? objectSender;

    private readonly List<PlayerManager> m_hitObject = [];
    private bool m_isMoveing;
    private bool m_onHide;
    private float m_moveStartTime;
    private bool _userHidden;
    private HitObject? _enter;
    private HitObject? _exit;

    /// <summary>The enemies gathered into hiding.</summary>
    public IReadOnlyList<PlayerManager> Gathered => m_hitObject;

    public MovingGatherAttackSkill()
    {
        Start_AnimTriggerStr = "MovingGather";
        Duration = 1.6f;
    }

    public override void Use()
    {
        var pm = _charCore!;
        m_isWorking = true;
        m_isMoveing = true;
        m_onHide = false;
        m_moveStartTime = Time.FixedTime;
        SetTrigger(Start_AnimTriggerStr);
        m_endTime = m_moveStartTime + Duration;
        m_targetDir = pm._dir;
        pm._useManualfriction = false;
        pm._manualSpeed = MoveSpeed;
    }

    protected override void OnStop()
    {
        m_onHide = false;
        base.OnStop();
        ReleaseGathered();
        _charCore?.SetArrowActive(true);
        LeaveHiding();
    }

    protected override void OnWorkingAnimEvent(string str)
    {
        switch (str)
        {
            case "Affector_Start":
                SetGroup(m_affectorContainer, true);
                if (!_userHidden && _charCore is { } pm)
                {
                    _userHidden = true;
                    pm.EnterHIdeArea();
                }

                m_onHide = true;
                break;
            case "Affector_End":
                SetGroup(m_affectorContainer, false);
                break;
            case "Vfx_Attack":
                PlayVfx(Vfx_Attack);
                break;
            case "End":
                OwnerStop(StopCall, flushed: true);

                break;
            default:
                OnTrailEvent(str);
                break;
        }
    }

    /// <summary>The contact sender's enter: an enemy character not yet gathered joins the user in hiding.</summary>
    public void EnterHitObject(SceneObject obj)
    {
        if (!m_isWorking || !m_onHide || _charCore is not { } user || !obj.IsAlive())
        {
            return;
        }

        var other = obj.GetComponentInParent<PlayerManager>();
        if (other is null || other == user || m_hitObject.Contains(other) || other.OwnerPuppet is null || user.OwnerPuppet is null
            || other.OwnerPuppet.TeamNr == user.OwnerPuppet.TeamNr)
        {
            return;
        }

        m_hitObject.Add(other);
        other.EnterHIdeArea();
    }

    /// <summary>The contact sender's exit: a gathered character that walks out leaves hiding at once.</summary>
    public void ExitHitObject(SceneObject obj)
    {
        if (!obj.IsAlive() || obj.GetComponentInParent<PlayerManager>() is not { } other || !m_hitObject.Remove(other))
        {
            return;
        }

        other.ExitHideArea();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (objectSender is not null)
        {
            objectSender.EnterHitObjectEvent += _enter = EnterHitObject;
            objectSender.ExitHitObjectEvent += _exit = ExitHitObject;
        }
    }

    protected override void OnDestroyed()
    {
        if (objectSender is not null)
        {
            objectSender.EnterHitObjectEvent -= _enter;
            objectSender.ExitHitObjectEvent -= _exit;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!m_isWorking || !IsMine || _charCore is not { } pm)
        {
            return;
        }

        var now = Time.FixedTime;
        if (now >= m_endTime)
        {
            OwnerStop(StopCall, flushed: true);
            return;
        }

        if (m_isMoveing && now >= m_moveStartTime + MoveDuration)
        {
            StopVfx(Vfx_Attack);
            SetTrigger(End_AnimTriggerStr);
            SetGroup(m_affectorContainer, false);
            pm._manualSpeed = 0f;
            ReleaseGathered();
            LeaveHiding();
            m_isMoveing = false;
            m_onHide = false;
            return;
        }

        if (m_isMoveing)
        {
            Steer(ref m_targetDir, RotSpeed);
        }
    }

    private void ReleaseGathered()
    {
        foreach (var other in m_hitObject)
        {
            if (other.IsAlive())
            {
                other.ExitHideArea();
            }
        }

        m_hitObject.Clear();
    }

    private void LeaveHiding()
    {
        if (_userHidden)
        {
            _userHidden = false;
            _charCore?.ExitHideArea();
        }
    }
}
