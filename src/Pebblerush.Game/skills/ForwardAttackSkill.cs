/*
 * Performs a single attack whose hits, effects, weapon display and trail are switched by the
 * animation events of each copy, since this skill does not relay them. Use locks out skipping, and
 * OnPhysicsStep lifts the lock once m_endTime is reached, which does not end the skill. The end
 * comes from "End": there the owner sends Stop_RPC and stops, while another copy keeps working
 * until the queued stop runs.
 */
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A swing on the spot with a forward step; not interruptible by the user until <see cref="Duration"/> has passed,
/// ended by the owner's "End" event and replayed on the others as a queued stop cue.
/// </summary>
public class ForwardAttackSkill : CharacterSkill
{
    public AffectorContainer? AffectorContainer;
    public ParticleSystem? Vfx_Attack;
    public string Start_AnimTriggerStr = "Forward";
    public float Duration = 0.35f;
    public float StepForce = 3f;
    public Template? Trail_Pref;

    /// <summary>
    /// The end of the lock on skipping, not of the skill.
    /// </summary>
    private float m_endTime;
    private readonly SkillTrail m_trail = new();

    /// <summary>The skill's trails.</summary>
    public SkillTrail Trail => m_trail;

    public ForwardAttackSkill()
        : base(pausedWhileStopped: true)
    {
    }

    public override void Use()
    {
        SetWorking(true);
        SetTrigger(Start_AnimTriggerStr);
        m_canBeSkipped = false;
        m_canBeMoveSkipped = false;
        m_endTime = Time.FixedTime + Duration;
    }

    protected override void OnStop()
    {
        // Cleans up even when the swing is cut before "Affector_End" or "Hide" has come.
        SetGroup(AffectorContainer, false);
        m_trail.Drop();
        ShowWeaponInHand(false);
    }

    [RemoteCall]
    public void Stop_RPC(MessageInfo info) => QueueStop(info);

    /// <summary>
    /// Needs the host that OnCreate looks up, so it must run after it.
    /// </summary>
    protected override void OnStart() => m_trail.Prepare(Trail_Pref, _charCore);

    protected override void OnWorkingAnimEvent(string str)
    {
        if (_charCore is not { } pm)
        {
            return;
        }

        switch (str)
        {
            case "Affector_Start":
                SetGroup(AffectorContainer, true);
                // The push follows the way the host faces at this moment, not at Use.
                pm.AddForce(0, pm.Transform.Forward * StepForce, true);
                break;
            case "Affector_End":
                SetGroup(AffectorContainer, false);
                break;
            case "Vfx_Attack":
                PlayVfx(Vfx_Attack);
                break;
            case "End":
                // Does nothing on a copy that is not the owner's, which waits for Stop_RPC.
                OwnerStop(StopRpcCall, flushed: true);

                break;
            case "Move":
                // Puts the owner's basic move state to idle while the skill itself goes on
                // working.
                if (IsMine && pm.BasicMoveState is { } move)
                {
                    move.Start_Working(BasicMoveState.StateEnum.Idle);
                }

                break;
            case "Show":
                ShowWeaponInHand(true);
                break;
            case "Hide":
                ShowWeaponInHand(false);
                break;
            default:
                // Names not handled above go to the trail, so a new case here would keep its event
                // from it.
                m_trail.OnAnimEvent(str, Trail_Pref, pm);
                break;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (m_isWorking && Time.FixedTime >= m_endTime)
        {
            // Set again on each step past the time; Use clears both flags for the next swing.
            m_canBeSkipped = true;
            m_canBeMoveSkipped = true;
        }
    }
}
