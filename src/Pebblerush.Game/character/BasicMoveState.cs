/*
 * Drives a character's idle, run and skid. On the owner, OnPhysicsStep turns input and speed into
 * a state change, and Local_SetState sends it with the pose and applies it at once. On a copy,
 * SetState_RPC queues the received state as a cue with SetState as its handler. Both paths meet in
 * SetState, which alone switches friction, animation trigger and effects and records State. Work
 * has to run before the physics step or SetHide does anything.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The move sub-state: standing, running and skidding to a halt; the owner decides each change from its input.</summary>
public class BasicMoveState : SubState
{
    public static readonly string _idle_AnimTriggerStr = "Idle";
    public static readonly string _run_AnimTriggerStr = "Run";
    public static readonly string _skid_AnimTriggerStr = "Skid";

    /// <summary>Run speed handed in by the character every physics step.</summary>
    public float MoveSpeed = 4f;

    public ParticleSystem? Vfx_Run;
    public ParticleSystem? VFX_LeftStep;
    public ParticleSystem? VFX_RightStep;

    private readonly Action<StateEnum> _setStateHandler;

    // Bound, and its cues brought, when it is made: a copy receives its first calls in the middle of a match.
    public BasicMoveState()
    {
        _setStateHandler = SetState;
        SetStateConductCue.Bring();
    }

    /// <summary>
    /// The value travels as a byte, and the order matters: SetState treats whatever lies above Idle
    /// as in motion, and SetState_RPC passes Skid as the highest value.
    /// </summary>
    public enum StateEnum : byte
    {
        None = 0,
        Idle = 1,
        Move = 2,
        Skid = 3,
    }

    public StateEnum State { get; private set; }

    public override void Work()
    {
        IsWorking = true;
        SetState(StateEnum.Idle);
    }

    /// <summary>
    /// Unlike Work, this leaves IsWorking alone and sends the state to the others; on a copy
    /// Local_SetState returns without effect.
    /// </summary>
    public void Start_Working(StateEnum state) => Local_SetState(state);

    public override void Stop()
    {
        // A second call ends here, so the stop is raised once for each Work.
        if (!IsWorking)
        {
            return;
        }

        IsWorking = false;
        if (_charCore is not null)
        {
            // Move turns manual friction off, so stopping in mid-run has to turn it on again.
            _charCore._useManualfriction = true;
        }

        StopVfx(Vfx_Run);
        StopVfx(VFX_LeftStep);
        StopVfx(VFX_RightStep);
        RaiseStop();
    }

    public void SetState(StateEnum state)
    {
        var pm = _charCore;
        if (pm is null)
        {
            return;
        }

        if (state > StateEnum.Idle)
        {
            if (!pm.IsHiding)
            {
                PlayVfx(Vfx_Run);
            }
        }
        else
        {
            StopVfx(Vfx_Run);
        }

        // Friction is on for Idle and Skid, which lets a skid slow down, and off for Move.
        pm._useManualfriction = state != StateEnum.Move;
        switch (state)
        {
            case StateEnum.Idle:
                pm.CharAnimCtrl?.SetTriggerAndResetOthers(_idle_AnimTriggerStr);
                StopVfx(VFX_LeftStep);
                StopVfx(VFX_RightStep);
                break;
            case StateEnum.Move:
                // A copy plays the run but leaves the manual speed alone.
                if (IsMine)
                {
                    pm._manualSpeed = MoveSpeed;
                }

                pm.CharAnimCtrl?.SetTriggerAndResetOthers(_run_AnimTriggerStr);
                break;
            case StateEnum.Skid:
                pm.CharAnimCtrl?.SetTriggerAndResetOthers(_skid_AnimTriggerStr);
                if (!pm.IsHiding)
                {
                    PlayVfx(VFX_LeftStep);
                    PlayVfx(VFX_RightStep);
                }

                break;
        }

        State = state;
    }

    public void Local_SetState(StateEnum state)
    {
        if (!IsMine || _charCore is null)
        {
            return;
        }

        SendStateWithPose((byte)state);
        SetState(state);
    }

    public void SetHide(bool isHide)
    {
        // Idle has no run effect to stop or bring back.
        if (!IsWorking || State == StateEnum.Idle)
        {
            return;
        }

        if (isHide)
        {
            StopVfx(Vfx_Run);
        }
        else
        {
            PlayVfx(Vfx_Run);
        }
    }

    public override void OnAnimEvent(string str)
    {
        var hiding = _charCore?.IsHiding == true;
        switch (str)
        {
            case "L_Step_Down":
                if (!hiding)
                {
                    PlayVfx(VFX_LeftStep);
                }

                break;
            case "L_Step_Up":
                // Lifting the foot stops the effect even while hiding, so one started before the
                // hide still ends.
                StopVfx(VFX_LeftStep);
                break;
            case "R_Step_Down":
                if (!hiding)
                {
                    PlayVfx(VFX_RightStep);
                }

                break;
            case "R_Step_Up":
                StopVfx(VFX_RightStep);
                break;
        }
    }

    [RemoteCall]
    public void SetState_RPC(byte state, long pose, MessageInfo info)
    {
        if (!AcceptState(state, (byte)StateEnum.Skid, info))
        {
            return;
        }

        AddPose(pose, info);
        _charCore!.Add_ConductCue(SetStateConductCue.Of((StateEnum)state, _setStateHandler), info);
    }

    protected override void OnPhysicsStep()
    {
        var pm = _charCore;
        if (!IsWorking || !IsMine || pm is null)
        {
            return;
        }

        // Lost input, a stun or a missing input source reads as no direction, so a running
        // character goes into a skid.
        var d = pm.CanInput && !pm.Is_Stunned && pm.InputSource.IsAlive() ? pm.InputSource.GetDir() : Vector3.Zero;
        var moving = d != Vector3.Zero;
        if (moving)
        {
            pm.SetDir(d, lookAt: true);
        }

        // One change at most per step. Input during a skid is tested before the speed, so it
        // returns to Move even when already slow enough for Idle.
        switch (State)
        {
            case StateEnum.Idle when moving:
            case StateEnum.Skid when moving:
                Local_SetState(StateEnum.Move);
                break;
            case StateEnum.Move when !moving:
                Local_SetState(StateEnum.Skid);
                break;
            // Both sides are squared to spare a root: with a threshold of 0.5, a speed of 0.4
            // gives 0.16 < 0.25 and ends the skid.
            case StateEnum.Skid when pm.ManualVelocity.LengthSquared() < pm._manualSpeedThreshold * pm._manualSpeedThreshold:
                Local_SetState(StateEnum.Idle);
                break;
        }

        // State is read again after the switch, so a run that began in this step is steered in it
        // too.
        if (State == StateEnum.Move)
        {
            pm.SetDir(pm._dir, lookAt: true);
            if (!pm.CanJump)
            {
                pm._manualSpeed = MoveSpeed;
            }
        }
    }

    public sealed class SetStateConductCue : StateConductCue<SetStateConductCue, StateEnum>
    {
    }
}
