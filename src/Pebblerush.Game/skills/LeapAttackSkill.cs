using System.Numerics;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.TechArt;
using Com.Quillhaven.Pebblerush.Utility;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Jumps the user into the air, lets the owner steer it in flight and slams it onto the ground with a landing
/// blow, or rolls it backwards. The owner decides every phase; the other copies replay them as pooled state cues
/// with the owner's pose. The user takes no damage and no pushes for a while from the start, even past the skill.
/// </summary>
public class LeapAttackSkill : CharacterSkill
{
    /// <summary>A state call naming no leap state.</summary>
    public static readonly RefusalCause UnknownState = new(nameof(LeapAttackSkill) + " " + SetStateCall + " with an unknown state");

    private const string SetStateCall = "SetState_RPC";

    public enum LeapStateEnum : byte
    {
        /// <summary>Not working.</summary>
        None = 0,

        /// <summary>Wind-up on the ground, from the use.</summary>
        Leap = 1,

        /// <summary>Rising after the take-off impulse (owner's "Leap" event).</summary>
        AirUp = 2,

        /// <summary>Top of the jump: the vertical speed fell to the threshold (owner, after a physics step).</summary>
        AirRoll = 3,

        /// <summary>Falling (owner's "AirDown" event).</summary>
        AirDown = 4,

        /// <summary>Landed with the blow (owner, on the ground after a physics step).</summary>
        LandAttack = 5,

        /// <summary>Rolling backwards into the air (owner's "BackRoll" event); interruptible.</summary>
        BackRoll = 6,

        /// <summary>Landed from the back roll.</summary>
        Land = 7,
    }

    [NonSerialized]
    public LeapStateEnum State;

    public AffectorContainer? AttackAffectorContainer;
    public ParticleSystem? VFX_Leap;
    public ParticleSystem? VFX_LandAttack;
    public string Leap_AnimTriggerStr = "Leap";
    public string AirUp_AnimTriggerStr = "Leap_AirUp";
    public string AirRoll_AnimTriggerStr = "Leap_AirRoll";
    public string LandAttack_AnimTriggerStr = "LandAttack";
    public string BackRoll_AnimTriggerStr = "BackRoll";
    public string Land_AnimTriggerStr = "Leap_Land";
    public float NoDamageDuration = 1.2f;
    public Vector3 LeapForce = new(0f, 7f, 1.5f);
    public float AfterRunAndStartJumpForceFactor = 1f;
    public float AirRollYThreshold = 1f;
    public float AirUpMoveForce = 1f;
    public float AirDownMoveForce = 1f;
    public Vector3 BackLeapForce = new(0f, 5f, -4f);
    public Vector2 CameraShakePower = new(0.5f, 0.5f);
    public float CameraShakeTime = 0.4f;

    private Vector3 m_runForce;
    private float m_speed;
    private float m_ruvSpeedThreshold;
    private readonly Action<LeapStateEnum> _setStateHandler;
    private Action? _lateFixedUpdate;

    // Bound, and its cues brought, when it is made: a copy receives its first calls in the middle of a match.
    public LeapAttackSkill()
    {
        _setStateHandler = SetState;
        SetStateConductCue.Bring();
    }

    public override void Use()
    {
        var pm = _charCore!;
        m_isWorking = true;
        m_canBeSkipped = false;
        State = LeapStateEnum.Leap;
        m_runForce = pm.ManualVelocity * AfterRunAndStartJumpForceFactor;
        m_ruvSpeedThreshold = (pm.BasicMoveState?.MoveSpeed ?? pm.MoveSpeed) * AfterRunAndStartJumpForceFactor;
        m_speed = m_runForce.Length();
        SetTrigger(Leap_AnimTriggerStr);
        if (pm.CharacterEffector is { } effects)
        {
            effects.SetCharEffectWork(CharacterEffectEnum.NoDamage, NoDamageDuration, false);
            effects.SetCharEffectWork(CharacterEffectEnum.NoForce, NoDamageDuration, false);
        }
    }

    protected override void OnStop()
    {
        State = LeapStateEnum.None;
        SetGroup(AttackAffectorContainer, false);
        StopVfx(VFX_Leap);
    }

    protected override void OnWorkingAnimEvent(string str)
    {
        switch (str)
        {
            case "Leap":
                Local_SetState(LeapStateEnum.AirUp);
                break;
            case "AirDown":
                Local_SetState(LeapStateEnum.AirDown);
                break;
            case "BackRoll":
                Local_SetState(LeapStateEnum.BackRoll);
                break;
            case "VFX_LandAttack":
                PlayVfx(VFX_LandAttack);
                break;
            case "Attack":
                if (GameCamera.instance.IsAlive())
                {
                    GameCamera.instance.CameraShake(CameraShakePower, CameraShakeTime, false);
                }

                if (AttackAffectorContainer.IsAlive())
                {
                    AttackAffectorContainer.SetIsWorkingOneFrame();
                }

                break;
            case "End":
                OwnerStop(StopRpcCall, flushed: true);

                break;
        }
    }

    /// <summary>Owner only: sends the phase with the user's pose, then applies it.</summary>
    public void Local_SetState(LeapStateEnum state)
    {
        if (!IsMine || _charCore is not { } pm)
        {
            return;
        }

        var pos = pm.BodyPosition;
        var rot = pm.BodyRotation;
        View!.RPC_Now(SetStateCall, CallTarget.Others, (byte)state, Util.ConvertStandUpMovementToLongBytePack(pos, rot));
        pm.Local_Mark_SendMovementContext(pos, rot);
        SetState(state);
    }

    [RemoteCall]
    public void SetState_RPC(byte state, long standUpMovementBytePack, MessageInfo info)
    {
        if (!FromOwner(info, SetStateCall))
        {
            return;
        }

        if (state > (byte)LeapStateEnum.Land)
        {
            Client.Refusals.Count(UnknownState);
            return;
        }

        var pm = _charCore!;
        pm.Add_MovementContext(pm.SentTimeOf(info), Util.UnpackStandUpMovementToPos(standUpMovementBytePack), Util.UnpackStandUpMovementToRot(standUpMovementBytePack));
        var cue = SetStateConductCue.Of((LeapStateEnum)state, _setStateHandler);
        cue.IsImmediately = true;
        pm.Add_ConductCue(cue, info);
    }

    [RemoteCall]
    public void Stop_RPC(MessageInfo info) => QueueStop(info);

    /// <summary>Applies a phase on this copy; a late cue runs in full, the after-physics work then adds nothing.</summary>
    public void SetState(LeapStateEnum state)
    {
        State = state;
        if (_charCore is not { } pm)
        {
            return;
        }

        switch (state)
        {
            case LeapStateEnum.AirUp:
                SetTrigger(AirUp_AnimTriggerStr);
                if (VFX_Leap.IsAlive())
                {
                    VFX_Leap.Transform.Position = pm.CenterTr.Position;
                    VFX_Leap.Play();
                }

                pm.ResetVelocityY();
                pm.Velocity += Vector3.Transform(LeapForce * pm.Transform.LossyScale, pm.BodyRotation) + m_runForce;
                pm.DisableGrounding();
                break;
            case LeapStateEnum.AirRoll:
                SetTrigger(AirRoll_AnimTriggerStr);
                break;
            case LeapStateEnum.LandAttack:
                StopVfx(VFX_Leap);
                SetTrigger(LandAttack_AnimTriggerStr);
                break;
            case LeapStateEnum.BackRoll:
                SetTrigger(BackRoll_AnimTriggerStr);
                m_canBeSkipped = true;
                pm.ResetVelocityY();
                pm.Velocity += Vector3.Transform(BackLeapForce, pm.BodyRotation);
                pm.DisableGrounding();
                break;
            case LeapStateEnum.Land:
                SetTrigger(Land_AnimTriggerStr);
                break;
        }
    }

    protected override void OnEnabled() =>
        FrameUpdateManager.Instance._onLateFixedUpdateCall += _lateFixedUpdate ??= LateFixedUpdate;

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
        if (!m_isWorking || !IsMine || pm is null || State is not (LeapStateEnum.AirUp or LeapStateEnum.AirDown) || pm.IsGrounded)
        {
            return;
        }

        JumpState.SteerInAir(pm, State == LeapStateEnum.AirUp ? AirUpMoveForce : AirDownMoveForce, m_speed, m_ruvSpeedThreshold);
    }

    private void LateFixedUpdate()
    {
        var pm = _charCore;
        if (!m_isWorking || !IsMine || pm is null)
        {
            return;
        }

        if (State is LeapStateEnum.AirUp or LeapStateEnum.AirRoll or LeapStateEnum.AirDown)
        {
            if (pm.IsGrounded)
            {
                Local_SetState(LeapStateEnum.LandAttack);
            }
            else if (State == LeapStateEnum.AirUp && pm.Velocity.Y <= AirRollYThreshold)
            {
                Local_SetState(LeapStateEnum.AirRoll);
            }
        }
        else if (State == LeapStateEnum.BackRoll && pm.IsGrounded)
        {
            Local_SetState(LeapStateEnum.Land);
        }
    }

    public sealed class SetStateConductCue : StateConductCue<SetStateConductCue, LeapStateEnum>
    {
    }
}
