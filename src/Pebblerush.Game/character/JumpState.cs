/*
 * Moves a character through a jump, one phase at a time. Work enters Jump, the animation's "Jump"
 * event brings Air_Up, LateFixedUpdate picks Air_Down and Land, and "JumpEnd" stops it. The owner
 * makes these changes through Local_SetState, which sends the phase with a pose and then applies
 * it; a copy gets both in SetState_RPC and queues the phase as a cue that ends in the same
 * SetState. While the owner is airborne, OnPhysicsStep adds steering from the stick, held below a
 * speed cap taken at the start.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The jump sub-state: take-off on the animation's "Jump" event, rising, falling, landing, and the end on "JumpEnd".
/// The owner decides every phase; copies rise when the take-off cue is replayed on their own simulation.
/// </summary>
public class JumpState : SubState
{
    public string Jump_AnimTriggerStr = "Jump";
    public string Air_Up_AnimTriggerStr = "Air_Up";
    public string Air_Down_AnimTriggerStr = "Air_Down";
    public string Land_AnimTriggerStr = "Land";

    /// <summary>Take-off push in the character's local space.</summary>
    public Vector3 JumpForce = new(0f, 6f, 0f);

    public float AirUpMoveForce = 1f;
    public float AirDownMoveForce = 1f;
    public float AfterRunAndStartJumpForceFactor = 1f;

    private JumpStateEnum _state;
    /// <summary>
    /// Taken in the Jump phase and spent in Air_Up, so the run survives the wind-up between them.
    /// </summary>
    private Vector3 m_runForce;
    private float m_speed;
    private float m_ruvSpeedThreshold;
    private readonly Action<JumpStateEnum> _setStateHandler;
    private readonly Action _stopHandler;
    /// <summary>
    /// Kept so that OnDisabled removes the very delegate that OnEnabled added.
    /// </summary>
    private Action? _lateFixedUpdate;

    // Bound, and its cues brought, when it is made: a copy receives its first calls in the middle of a match.
    public JumpState()
        : base(pausedWhileStopped: true)
    {
        _setStateHandler = SetState;
        _stopHandler = Stop;
        SetStateConductCue.Bring();
    }

    /// <summary>
    /// Sent as a byte; SetState_RPC gives Land to AcceptState as the last state, so a new phase
    /// placed after it needs that argument changed.
    /// </summary>
    public enum JumpStateEnum : byte
    {
        None = 0,
        Jump = 1,
        Air_Up = 2,
        Air_Down = 3,
        Land = 4,
    }

    /// <summary>The jump phase.</summary>
    public JumpStateEnum State => _state;

    public override void Work()
    {
        // There is no check for a running jump, so a second call starts again from the Jump phase.
        // Nothing is sent from here.
        IsWorking = true;
        SetState(JumpStateEnum.Jump);
    }

    public override void Stop()
    {
        if (!IsWorking)
        {
            return;
        }

        // Lowered before the phase is reset, so a repeated Stop returns above and RaiseStop runs
        // once per jump.
        IsWorking = false;
        SetState(JumpStateEnum.None);
        RaiseStop();
    }

    public void SetState(JumpStateEnum state)
    {
        _state = state;
        var pm = _charCore;
        if (pm is null)
        {
            return;
        }

        switch (state)
        {
            case JumpStateEnum.Jump:
                m_runForce = pm.ManualVelocity * AfterRunAndStartJumpForceFactor;
                // The steering cap is the walking speed, scaled by the same factor as the run
                // itself; the character's own MoveSpeed stands in when there is no move state.
                m_ruvSpeedThreshold = (pm.BasicMoveState?.MoveSpeed ?? pm.MoveSpeed) * AfterRunAndStartJumpForceFactor;
                m_speed = m_runForce.Length();
                pm.CharAnimCtrl?.SetTriggerAndResetOthers(Jump_AnimTriggerStr);
                break;
            case JumpStateEnum.Air_Up:
                pm._manualSpeed = 0f;
                pm.CharAnimCtrl?.SetTriggerAndResetOthers(Air_Up_AnimTriggerStr);
                // The run was zeroed as manual speed just above and comes back here as real
                // velocity. JumpForce is turned with the body, so a forward part would follow its
                // facing; the default, straight up, is unchanged by a turn about the vertical.
                pm.Velocity = pm.Velocity + Vector3.Transform(JumpForce, pm.BodyRotation) + m_runForce;
                // Needed at take-off: if the character still counted as grounded, LateFixedUpdate
                // would go straight to Land.
                pm.DisableGrounding();
                break;
            case JumpStateEnum.Air_Down:
                pm.CharAnimCtrl?.SetTriggerAndResetOthers(Air_Down_AnimTriggerStr);
                break;
            case JumpStateEnum.Land:
                pm.CharAnimCtrl?.SetTriggerAndResetOthers(Land_AnimTriggerStr);
                break;
        }
    }

    public void Local_SetState(JumpStateEnum state)
    {
        if (!IsMine || _charCore is null)
        {
            return;
        }

        SendStateWithPose((byte)state);
        SetState(state);
    }

    public override void OnAnimEvent(string str)
    {
        if (!IsWorking)
        {
            return;
        }

        // On a copy this event changes nothing, as Local_SetState returns unless the character is
        // owned here; copies wait for the cue.
        if (str == "Jump")
        {
            Local_SetState(JumpStateEnum.Air_Up);
        }
        else if (str == "JumpEnd" && IsMine)
        {
            View!.RPC_Now(StopCall, CallTarget.Others);
            Stop();
        }
    }

    /// <summary>The air-steering step: adds the stick's push unless that would reach the take-off's speed cap.</summary>
    public static Vector3 Steer(Vector3 velocity, Vector3 dir, float deflection, float force, float speed, float cap, float dt)
    {
        // With full deflection, force 1, take-off speed 5 and a step of 0.02 s, the push is (1 +
        // 5) * 0.02 = 0.12 per step.
        var add = dir * deflection * (force + speed) * dt;
        var h = new Vector3(velocity.X, 0f, velocity.Z) + add;
        // The cap looks at horizontal speed only, and a push that reaches it is dropped whole, not
        // shortened: at 4.95 with a cap of 5, a forward 0.12 is refused, while a push backwards
        // still passes and brakes.
        return h.LengthSquared() < cap * cap ? velocity + add : velocity;
    }

    [RemoteCall]
    public void SetState_RPC(byte state, long pose, MessageInfo info)
    {
        if (!AcceptState(state, (byte)JumpStateEnum.Land, info))
        {
            return;
        }

        AddPose(pose, info);
        _charCore!.Add_ConductCue(SetStateConductCue.Of((JumpStateEnum)state, _setStateHandler), info);
    }

    [RemoteCall]
    public void Stop_RPC(MessageInfo info) => QueueStop(_stopHandler, info);

    protected override void OnEnabled()
    {
        FrameUpdateManager.Instance._onLateFixedUpdateCall += _lateFixedUpdate ??= LateFixedUpdate;
    }

    protected override void OnDisabled()
    {
        if (FrameUpdateManager.instance.IsAlive() && _lateFixedUpdate is not null)
        {
            FrameUpdateManager.instance._onLateFixedUpdateCall -= _lateFixedUpdate;
        }
    }

    protected override void OnPhysicsStep()
    {
        var pm = _charCore;
        // Grounded steps are skipped, so no steering is added between touching the floor and the
        // change to Land.
        if (!IsWorking || !IsMine || pm is null || _state is not (JumpStateEnum.Air_Up or JumpStateEnum.Air_Down) || pm.IsGrounded)
        {
            return;
        }

        SteerInAir(pm, _state == JumpStateEnum.Air_Up ? AirUpMoveForce : AirDownMoveForce, m_speed, m_ruvSpeedThreshold);
    }

    /// <summary>
    /// The owner's steering of an airborne character: it faces the stick at once and gains the stick's push,
    /// unless that would reach <paramref name="cap"/>; nothing without input or with the stick at rest.
    /// </summary>
    public static void SteerInAir(PlayerManager pm, float force, float speed, float cap)
    {
        ArgumentNullException.ThrowIfNull(pm);
        var input = pm.InputSource;
        // A direction other than zero therefore implies live input, which the later use of input
        // relies on.
        var d = pm.CanInput && input.IsAlive() ? input.GetDir() : Vector3.Zero;
        if (d == Vector3.Zero)
        {
            return;
        }

        pm.SetDir(d, lookAt: true);
        pm.Velocity = Steer(pm.Velocity, d, input!.GetMoveDirDistance(), force, speed, cap, Time.FixedDeltaTime);
    }

    private void LateFixedUpdate()
    {
        var pm = _charCore;
        if (!IsWorking || !IsMine || pm is null || _state is not (JumpStateEnum.Air_Up or JumpStateEnum.Air_Down))
        {
            return;
        }

        // Landing is tested first, so a jump that meets the floor while still in Air_Up goes to
        // Land without passing Air_Down.
        if (pm.IsGrounded)
        {
            Local_SetState(JumpStateEnum.Land);
        }
        else if (_state == JumpStateEnum.Air_Up && pm.Velocity.Y <= 0f)
        {
            Local_SetState(JumpStateEnum.Air_Down);
        }
    }

    public sealed class SetStateConductCue : StateConductCue<SetStateConductCue, JumpStateEnum>
    {
    }
}
