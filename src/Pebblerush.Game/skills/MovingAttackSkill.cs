/*
 * Runs a timed walking attack. Use sets the end time, heading and walking speed; after that the
 * owner's physics step turns the heading and ends the skill once the time is up. Animation events
 * meanwhile switch the hit-box group, the effect and the trails, and OnStop clears what they left
 * on. MovingGatherAttackSkill replaces Use and the physics step but works on the same protected
 * fields, and reaches this cleanup through base.OnStop.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// An attack while walking forward at a fixed speed for a set time, steered by the owner; the other copies follow
/// the pose stream and stop on the owner's "Stop".
/// </summary>
public class MovingAttackSkill : CharacterSkill
{
    public ParticleSystem? Vfx_Attack;
    public string Start_AnimTriggerStr = "MovingAttack";
    /// <summary>
    /// Seconds of fixed time: a use at 10.0 ends on the first physics step at or after 11.2.
    /// </summary>
    public float Duration = 1.2f;
    public float MoveSpeed = 3f;
    public float RotSpeed = 3f;
    public Template? Trail_Pref;

    protected AffectorContainer? m_affectorContainer;
    protected float m_endTime;
    protected Vector3 m_targetDir;
    protected readonly SkillTrail m_trail = new();

    /// <summary>The skill's trails.</summary>
    public SkillTrail Trail => m_trail;

    public override void Use()
    {
        var pm = _charCore!;
        m_isWorking = true;
        SetTrigger(Start_AnimTriggerStr);
        m_endTime = Time.FixedTime + Duration;
        m_targetDir = pm._dir;
        pm._useManualfriction = false;
        pm._manualSpeed = MoveSpeed;
        if (pm.BasicMoveState is { } move)
        {
            PlayVfx(move.VFX_LeftStep);
            PlayVfx(move.VFX_RightStep);
        }
    }

    protected override void OnStop()
    {
        // A stop can come before "Affector_End", which would otherwise leave the hit boxes on.
        SetGroup(m_affectorContainer, false);
        m_trail.Drop();
        StopVfx(Vfx_Attack);
    }

    protected override void OnWorkingAnimEvent(string str)
    {
        switch (str)
        {
            case "Affector_Start":
                SetGroup(m_affectorContainer, true);
                break;
            case "Affector_End":
                SetGroup(m_affectorContainer, false);
                break;
            case "Vfx_Attack":
                PlayVfx(Vfx_Attack);
                break;
            default:
                OnTrailEvent(str);
                break;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // Inactive children are searched too, so a group that starts switched off is still found.
        m_affectorContainer = SceneObject.GetComponentInChildren<AffectorContainer>(includeInactive: true);
    }

    protected override void OnStart() => m_trail.Prepare(Trail_Pref, _charCore);

    protected override void OnPhysicsStep()
    {
        // Other copies also set an end time in Use, but return here before it is tested.
        if (!m_isWorking || !IsMine || _charCore is null)
        {
            return;
        }

        if (Time.FixedTime >= m_endTime)
        {
            OwnerStop(StopCall, flushed: true);
            return;
        }

        Steer(ref m_targetDir, RotSpeed);
    }

    protected void OnTrailEvent(string str) => m_trail.OnAnimEvent(str, Trail_Pref, _charCore);
}
