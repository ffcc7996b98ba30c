/*
 * Runs a light hit from its start to its end. Start_Working and Stiffen both raise IsWorking and
 * Is_Stunned and load one countdown, m_stun_leftTime, which OnPhysicsStep lowers on every client.
 * When it runs out, the owner sends the stop call and runs Stop itself, while a copy stays stunned
 * until Stop_RPC has queued the same Stop through the bound handler. Stop undoes what either entry
 * set, and tells a stiffening from a plain stun by _useMove being false.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The hit-reaction sub-state after a light hit: a short stun, a knock-down pose, or a 0.2 s freeze of movement
/// (stiffening). Every client counts the stun down; only the owner ends it and tells the others.
/// </summary>
public class DamagedState : SubState
{
    public static readonly string _stiffen_AnimTriggerStr = "Stiff";
    public static readonly string _damaged_AnimTriggerStr = "Damaged";
    public static readonly string _knockedDownAnimTriggerStr = "KnockedDown";

    public ParticleSystem? Vfx_Damaged;
    public ParticleSystem? Vfx_StiffDamaged;
    public float Stun_Duration = 0.5f;
    public float KnockedDown_Duration = 1.2f;
    public float StiffenDuration = 0.2f;

    private float m_stun_leftTime;
    private bool m_isKnockedDown;
    private Vector3 m_stiffPos;
    private readonly Action _stopHandler;

    // Bound when it is made: a copy receives its first stop in the middle of a match.
    public DamagedState()
        : base(pausedWhileStopped: true) => _stopHandler = Stop;

    public float StunLeftTime => m_stun_leftTime;

    public bool IsKnockedDown => m_isKnockedDown;

    public void Start_Working(bool isKnockedDown, Vector3 pos)
    {
        var pm = _charCore;
        if (pm is null)
        {
            return;
        }

        // Read before IsWorking is raised, since the branches below must tell a first hit from one
        // that lands during a stun.
        var wasWorking = IsWorking;
        IsWorking = true;
        pm._manualSpeed = 0f;
        if (!wasWorking)
        {
            m_isKnockedDown = isKnockedDown;
            pm.Is_Stunned = true;
            if (isKnockedDown)
            {
                m_stun_leftTime = KnockedDown_Duration;
                pm.CharAnimCtrl?.SetTriggerAndResetOthers(_knockedDownAnimTriggerStr);
                pm.BasicMoveState?.Stop();
            }
            else
            {
                m_stun_leftTime = Stun_Duration;
                pm.CharAnimCtrl?.SetTriggerAndResetOthers(_damaged_AnimTriggerStr);
            }
        }
        else if (!m_isKnockedDown && isKnockedDown)
        {
            // A later hit can only raise a stun to a knock-down, never extend it: with 0.3 s left,
            // another light hit leaves 0.3 s, while a knock-down loads 1.2 s.
            m_isKnockedDown = true;
            m_stun_leftTime = KnockedDown_Duration;
            pm.CharAnimCtrl?.SetTriggerAndResetOthers(_knockedDownAnimTriggerStr);
        }

        PlayVfxAt(Vfx_Damaged, pos);
    }

    public void Stiffen(bool isKnockedDown, Vector3 pos)
    {
        var pm = _charCore;
        if (pm is null)
        {
            return;
        }

        m_stiffPos = pos;
        // Doubles as the mark of a stiffening: Stop gives movement back and plays the stiff effect
        // only when it finds this false.
        pm._useMove = false;
        var wasWorking = IsWorking;
        IsWorking = true;
        if (!wasWorking)
        {
            m_isKnockedDown = isKnockedDown;
            pm.Is_Stunned = true;
            m_stun_leftTime = StiffenDuration;
            pm.CharAnimCtrl?.SetTriggerAndResetOthers(_stiffen_AnimTriggerStr);
            if (isKnockedDown)
            {
                pm.BasicMoveState?.Stop();
            }
        }
        else if (!m_isKnockedDown && isKnockedDown)
        {
            m_isKnockedDown = true;
            m_stun_leftTime = StiffenDuration;
            pm.CharAnimCtrl?.SetTriggerAndResetOthers(_stiffen_AnimTriggerStr);
        }

        PlayVfxAt(Vfx_Damaged, pos);
    }

    public override void Stop()
    {
        if (!IsWorking)
        {
            return;
        }

        IsWorking = false;
        var pm = _charCore;
        if (pm is not null)
        {
            pm.Is_Stunned = false;
            if (!pm._useMove)
            {
                pm._useMove = true;
                PlayVfxAt(Vfx_StiffDamaged, m_stiffPos);
            }
        }

        RaiseStop();
    }

    [RemoteCall]
    public void Stop_RPC(MessageInfo info) => QueueStop(_stopHandler, info);

    protected override void OnPhysicsStep()
    {
        // At zero a copy stops counting but keeps IsWorking, so the stun holds until the owner's
        // stop arrives.
        if (!IsWorking || !(m_stun_leftTime > 0f))
        {
            return;
        }

        m_stun_leftTime -= Time.FixedDeltaTime;
        if (m_stun_leftTime <= 0f && IsMine)
        {
            View!.Call(StopCall, CallTarget.Others);
            Stop();
        }
    }
}
