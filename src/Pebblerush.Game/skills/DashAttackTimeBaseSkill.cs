/*
 * Runs an attack in two phases: a rush the owner can steer, then a final blow with no manual
 * speed. Use starts the animation and sets a time limit; the relayed "Dash_Start" makes the owner
 * send PlayDash, after which OnUpdate on each copy drives its own host until m_dashEndTime, then
 * triggers the blow and resets m_endTime to close it. Steering, the button and the decision to
 * stop belong to the owner, while effects and affector groups follow the relayed events.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A steerable rush of fixed length that the owner may cut short with the action button, then a final blow.
/// The owner's animation decides the phases: its events are relayed to the other copies.
/// </summary>
public class DashAttackTimeBaseSkill : CharacterSkill
{
    private const string PlayDashCall = "PlayDash";

    public string Dash_AnimTriggerStr = "DashTimeBase";
    public string FinalAttack_AnimTriggerStr = "FinalAttack";
    public float Duration = 2f;
    public AffectorContainer? DashAffectorContainer;
    public ParticleSystem? Vfx_Dash;
    public AffectorContainer? AttackAffectorContainer;
    public ParticleSystem? Vfx_Attack;
    public float DashDelay = 0.1f;
    public float DashDuration = 0.8f;
    public float DashSpeed = 450f;
    public float RotationSpeed = 4f;
    /// <summary>
    /// Despite its name this is a share of DashSpeed over the rush, not a distance; the default
    /// stays at 1, an even speed.
    /// </summary>
    public Curve DistanceCurve = Curve.Linear(0f, 1f, 1f, 1f);
    public float AttackDuration = 0.45f;

    private float m_endTime;
    private bool m_playDash;
    private float m_dashStartTime;
    private float m_dashEndTime;
    private Vector3 m_targetDir;

    /// <summary>The rush runs.</summary>
    public bool IsDashing => m_playDash;

    public DashAttackTimeBaseSkill()
        : base(relaysAnimEvents: true)
    {
    }

    public override void Use()
    {
        m_isWorking = true;
        m_playDash = false;
        SetTrigger(Dash_AnimTriggerStr);
        m_endTime = Time.FixedTime + Duration;
        // Starts as the current facing, so the rush keeps straight on until the stick is moved.
        m_targetDir = _charCore!._dir;
        _charCore._useManualfriction = false;
    }

    protected override void OnStop()
    {
        // A stop can cut in at any phase, before the matching end events, so everything they would
        // switch off is switched off here.
        m_playDash = false;
        ReleaseDrive();
        SetGroup(DashAffectorContainer, false);
        SetGroup(AttackAffectorContainer, false);
        StopVfx(Vfx_Dash);
        StopVfx(Vfx_Attack);
    }

    protected override void OnWorkingAnimEvent(string str)
    {
        switch (str)
        {
            case "Dash_Start":
                SetGroup(DashAffectorContainer, true);
                if (IsMine)
                {
                    View!.Call(PlayDashCall, CallTarget.Others);
                    PlayDash();
                }

                break;
            case "Dash_End":
                SetGroup(DashAffectorContainer, false);
                // Moves the end to now, so the next OnUpdate past the delay goes over to the final
                // blow.
                m_dashEndTime = Time.FixedTime;
                break;
            case "Dash_Vfx":
                PlayVfx(Vfx_Dash);
                break;
            case "Dash_Vfx_End":
                StopVfx(Vfx_Dash);
                break;
            case "Attack_Start":
                SetGroup(AttackAffectorContainer, true);
                break;
            case "Attack_End":
                SetGroup(AttackAffectorContainer, false);
                break;
            case "Attack_Vfx":
                PlayVfx(Vfx_Attack);
                break;
            case "Attack_Vfx_End":
                StopVfx(Vfx_Attack);
                break;
        }
    }

    [RemoteCall]
    public void PlayDash(MessageInfo info)
    {
        if (FromOwner(info, PlayDashCall))
        {
            PlayDash();
        }
    }

    public void PlayDash()
    {
        // A call that arrives after the stop must not start a rush.
        if (!m_isWorking)
        {
            return;
        }

        m_playDash = true;
        var now = Time.FixedTime;
        m_dashStartTime = now;
        // The delay is added on top, so the rush keeps its full length: started at 10 s, it drives
        // from 10.1 s to 10.9 s.
        m_dashEndTime = now + DashDuration + DashDelay;
    }

    protected override void OnUpdate()
    {
        if (!m_isWorking || _charCore is not { } pm)
        {
            return;
        }

        var now = Time.FixedTime;
        // Tested before the rush, so reaching the limit in mid-rush ends the skill without a final
        // blow.
        if (now >= m_endTime)
        {
            OwnerStop(StopCall, flushed: false);

            return;
        }

        if (!m_playDash || now < m_dashStartTime + DashDelay)
        {
            return;
        }

        // Read only after the delay, so an earlier press does not cut the rush.
        if (IsMine && pm.InputSource.IsAlive() && pm.InputSource.GetActionButtonDown())
        {
            m_dashEndTime = now;
        }

        if (now >= m_dashEndTime)
        {
            m_playDash = false;
            pm._manualSpeed = 0f;
            SetTrigger(FinalAttack_AnimTriggerStr);
            // Replaces the limit set in Use: a rush over at 1.2 s ends the skill at 1.65 s, not 2
            // s.
            m_endTime = now + AttackDuration;
            return;
        }

        if (IsMine)
        {
            Steer(ref m_targetDir, RotationSpeed);
        }

        // The curve's input runs from 0 when the delay is over to 1 at the planned end.
        pm._manualSpeed = DistanceCurve.Evaluate((now - DashDelay - m_dashStartTime) / DashDuration) * DashSpeed * Time.FixedDeltaTime;
    }
}
