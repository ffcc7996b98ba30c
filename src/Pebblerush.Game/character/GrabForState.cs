/*
 * Carries one prop from pick-up to kick. Work takes the target and enters GrabUp, which starts the
 * Carry routine and passes straight on to GrabMove. There the owner's OnUpdate turns an action
 * charge into a kick state and sends it to all clients, and each of them lines up a kick cue and
 * an end cue. OnPhysicsStep hands due cues to OnCue, where the owner sends Throw and then Stop to
 * all. Throw pushes the prop and clears _target; Stop resets the rest, and lets go of a prop that
 * was never thrown.
 */
using System.Collections;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The grab-and-throw sub-state: picks a prop up, carries and dribbles it, and kicks it soft, hard or in the air.
/// Unlike the other sub-states its calls go to every client, the sender included, and run at once; the owner alone
/// sends them, and every receiver checks that. Each kick schedules two local cues: the kick, then the end.
/// </summary>
public class GrabForState : SubState
{
    /// <summary>A grab state call with a bad state or data.</summary>
    public static readonly RefusalCause BadStateOrData = new("GrabForState " + SetStateEnumCall + " with a bad state or data");

    /// <summary>
    /// The numbers travel in the remote call, and its checks need the four kicks to stay contiguous
    /// with Throw_Air as the highest value.
    /// </summary>
    public enum StateEnum
    {
        None = 0,
        TryGrab = 1,
        GrabUp = 2,
        GrabMove = 3,
        Throw_0 = 4,
        Throw_1 = 5,
        Throw_2 = 6,
        Throw_Air = 7,
    }

    public const string SetStateEnumCall = "SetStateEnum";
    public const string GrabStopCall = "Stop";
    public const string ThrowCall = "Throw";
    private const string _GrabUp_AnimBool = "IsGrabUp";
    private const string _TryGrab_AnimTrg = "GrabFor_Try";
    private const string _Kick_Soft_AnimTrg = "Kick_Soft";
    private const string _Kick_Hard_AnimTrg = "Kick_Hard";
    private const string _Kick_Air_AnimTrg = "Kick_Air";
    /// <summary>
    /// The two cue ids stay on this client: OnCue compares them and picks the remote call to send.
    /// </summary>
    private const string KickCue = "Kick";
    private const string StopCue = "Stop";

    private static readonly object[] s_noData = [];

    private StateEnum _stateEnum;
    public Transform? GrabPoint_Tr;
    public Transform? Throw_0_Guide;
    public float Throw_0_Power = 6f;
    public float Throw_0_Torque = 1f;
    public Transform? Throw_1_Guide;
    public float Throw_1_Power = 9f;
    public float Throw_1_Torque = 2f;
    public Transform? Throw_2_Guide;
    public float Throw_2_Power = 14f;
    public float Throw_2_Torque = 3f;
    public Transform? Throw_Air_Guide;
    public float Throw_Air_Power = 10f;
    public float Throw_Air_Torque = 2f;
    public float GrabbedMoveDuration = 0.1f;
    /// <summary>
    /// Null from the throw to the end of the kick although IsWorking is still true, so each use
    /// tests it first.
    /// </summary>
    private SceneProp? _target;
    private readonly float _tryGrabDuration = 0.5f;
    /// <summary>
    /// Measured in real time, unlike the cues, which run on fixed time.
    /// </summary>
    private float _local_TryGrabEndTime;
    /// <summary>
    /// Both delays count from the start of the kick: the prop leaves after 0.2 s and the state ends
    /// after 0.75 s, 0.55 s later.
    /// </summary>
    private readonly float _kickDelay = 0.2f;
    private readonly float _kickDuration = 0.75f;
    /// <summary>
    /// Kept sorted by due time by Add_Cue; OnPhysicsStep relies on that and looks only at the first
    /// entry.
    /// </summary>
    private readonly List<Cue> _cues = [];
    private Routine? _carry;

    public StateEnum State => _stateEnum;

    public SceneProp? Target => _target;

    public override void Work()
    {
        if (IsWorking || _charCore is null)
        {
            return;
        }

        IsWorking = true;
        // Must be set before SetStateEnum, because GrabUp grabs and carries whatever _target
        // holds.
        _target = _charCore.TargetProp;
        _charCore.SetBasicState(CharacterBasicStateEnum.None);
        _charCore.CircularMark?.SetWork(true);
        SetStateEnum(StateEnum.GrabUp, s_noData);
    }

    /// <summary>Every client: enters <paramref name="state"/>; a kick state carries its direction as the one data element.</summary>
    public void SetStateEnum(StateEnum state, object[] data)
    {
        var pm = _charCore!;
        switch (state)
        {
            case StateEnum.TryGrab:
                _stateEnum = state;
                _local_TryGrabEndTime = Time.RealTimeSinceStartup + _tryGrabDuration;
                pm.CharAnimCtrl?.SetTriggerAndResetOthers(_TryGrab_AnimTrg);
                break;
            case StateEnum.GrabUp:
                _stateEnum = state;
                if (_target.IsAlive())
                {
                    _target.OnGrabbed(pm.PuppetId);
                    // An earlier carry has to end first, or two routines would write the same grab
                    // point pose or pull two props at once.
                    StopRoutine(_carry);
                    _carry = StartRoutine(Carry(_target));
                }

                // GrabUp lasts no longer than this call: State already reads GrabMove on return,
                // with or without a live prop.
                SetStateEnum(StateEnum.GrabMove, s_noData);
                break;
            case StateEnum.GrabMove:
                _stateEnum = state;
                pm.CharAnimCtrl?.SetBool(_GrabUp_AnimBool, true);
                pm.SetBasicState(CharacterBasicStateEnum.Move);
                break;
            case StateEnum.Throw_0 or StateEnum.Throw_1 or StateEnum.Throw_2 or StateEnum.Throw_Air:
                // Tested before anything changes, so bad data leaves the current state in place
                // and adds no cues.
                if (data is not [Vector3 dir])
                {
                    return;
                }

                // Leaving GrabMove also keeps OnUpdate from sending a second kick while this one
                // plays.
                _stateEnum = state;
                pm.SetDir(dir, lookAt: true);
                pm.CharAnimCtrl?.SetTriggerAndResetOthers(state switch
                {
                    StateEnum.Throw_2 => _Kick_Hard_AnimTrg,
                    StateEnum.Throw_Air => _Kick_Air_AnimTrg,
                    _ => _Kick_Soft_AnimTrg,
                });
                pm.SetBasicState(CharacterBasicStateEnum.None);
                Add_Cue(KickCue, _kickDelay);
                Add_Cue(StopCue, _kickDuration);
                break;
            default:
                _stateEnum = state;
                break;
        }
    }

    [RemoteCall]
    public void SetStateEnum(int state, object[] data, MessageInfo info)
    {
        if (!View!.IsSentByOwner(info, "GrabForState " + SetStateEnumCall) || _charCore is null)
        {
            return;
        }

        // A kick whose data is not one direction would fail on every client; it is refused as a whole.
        var isKick = state is >= (int)StateEnum.Throw_0 and <= (int)StateEnum.Throw_Air;
        // For example, state 5 with an empty array is refused because a kick needs one direction,
        // state 3 with an empty array passes, and state 8 is out of range. Null data is refused
        // for every state.
        if (state is < 0 or > (int)StateEnum.Throw_Air || data is null || (isKick && data is not [Vector3]))
        {
            Client.Refusals.Count(BadStateOrData);
            return;
        }

        SetStateEnum((StateEnum)state, data);
    }

    [RemoteCall]
    public void Stop(MessageInfo info)
    {
        if (View!.IsSentByOwner(info, "GrabForState " + GrabStopCall))
        {
            Stop();
        }
    }

    [RemoteCall]
    public void Throw(MessageInfo info)
    {
        if (View!.IsSentByOwner(info, "GrabForState " + ThrowCall))
        {
            Throw();
        }
    }

    /// <summary>Every client: kicks the held prop as the current state says, or lets it go unpushed in any other state.</summary>
    public void Throw()
    {
        // A repeated call ends here, since the first throw has cleared _target.
        if (!_target.IsAlive() || _charCore is null)
        {
            return;
        }

        // The carry must end before the push, or it would set the prop back to the grab point
        // every frame.
        StopRoutine(_carry);
        _carry = null;
        var target = _target;
        var (guide, power, torque) = _stateEnum switch
        {
            StateEnum.Throw_0 => (Throw_0_Guide, Throw_0_Power, Throw_0_Torque),
            StateEnum.Throw_1 => (Throw_1_Guide, Throw_1_Power, Throw_1_Torque),
            StateEnum.Throw_2 => (Throw_2_Guide, Throw_2_Power, Throw_2_Torque),
            StateEnum.Throw_Air => (Throw_Air_Guide, Throw_Air_Power, Throw_Air_Torque),
            _ => (null, 0f, 0f),
        };
        // Without a guide, either because the state is no kick or because none is assigned, the
        // prop is released where it is, with no push and no sound.
        if (guide is not null)
        {
            target.OnThrown(_stateEnum == StateEnum.Throw_2);
            // The prop starts from the guide's pose, so the path depends on the guide and not on
            // where the carry had left the prop.
            target.SetPosAndRot(guide.Position, guide.Rotation);
            // The lightest kick goes through the prop's own method; the others push its body
            // directly, if it has one. Throw_2 with its default values gives an impulse of 14
            // along the guide's forward axis and a torque impulse of 3 about its right axis.
            if (_stateEnum == StateEnum.Throw_0)
            {
                target.AddForceAndTorque(guide.Forward * power, guide.Right * torque);
            }
            else if (target.Rb.IsAlive())
            {
                target.Rb.AddForce(guide.Forward * power, ForceMode.Impulse);
                target.Rb.AddTorque(guide.Right * torque, ForceMode.Impulse);
            }

            if (_stateEnum != StateEnum.Throw_Air)
            {
                SoundManager.Instance.PlaySound(_stateEnum == StateEnum.Throw_2 ? SoundType.hit_kick2 : SoundType.hit_kick);
            }
        }

        // With the target cleared, the Stop that follows skips OnMiss and does not request the
        // release a second time.
        _target = null;
        _charCore.Local_Request_ReleaseTarget();
    }

    public override void Stop()
    {
        if (!IsWorking || _charCore is null)
        {
            return;
        }

        // Lowered first, so a second stop returns at the top: the end cue and the "Throw_End"
        // event can both ask for one.
        IsWorking = false;
        _stateEnum = StateEnum.None;
        // Still holding a live prop here means that it was not thrown, for example when the state
        // is stopped during the carry.
        if (_target.IsAlive())
        {
            _target.OnMiss();
            _target = null;
            _charCore.Local_Request_ReleaseTarget();
        }

        _target = null;
        _charCore.CharAnimCtrl?.SetBool(_GrabUp_AnimBool, false);
        // Ends Carry as well, so only the handle is left to clear.
        StopAllRoutines();
        _carry = null;
        CancelInvokes();
        _charCore.CircularMark?.SetWork(false);
        _charCore.SetBasicState(CharacterBasicStateEnum.None);
        _charCore.SetCharacterState(CharacterStateEnum.None);
        RaiseStop();
    }

    /// <summary>A local cue of a kick: the owner sends the kick or the end once due, if the state still works.</summary>
    public void OnCue(Cue cue)
    {
        ArgumentNullException.ThrowIfNull(cue);
        if (!IsWorking || !IsMine)
        {
            return;
        }

        if (cue.Id == StopCue)
        {
            View!.RPC_Now(GrabStopCall, CallTarget.All);
        }
        else if (cue.Id == KickCue)
        {
            View!.RPC_Now(ThrowCall, CallTarget.All);
        }
    }

    /// <summary>
    /// The animation can end the kick before the end cue is due. Whichever comes first stops the
    /// state, and the other finds IsWorking false unless a new grab has begun.
    /// </summary>
    public override void OnAnimEvent(string str)
    {
        if (!IsWorking || !IsMine)
        {
            return;
        }

        if (str == "Throw_End")
        {
            View!.RPC_Now(GrabStopCall, CallTarget.All);
        }
        else if (str == "Grab_Up_End")
        {
            // The method takes a state and a data array; the state alone would reach no method anywhere.
            View!.RPC_Now(SetStateEnumCall, CallTarget.All, (int)StateEnum.GrabMove, s_noData);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // Adds the interpolation component to the grab point's parent only if it has none; without
        // a grab point or a parent nothing happens.
        if (GrabPoint_Tr?.Parent is { } parent && parent.SceneObject.GetComponent<InterpolationToTransform>() is null)
        {
            parent.SceneObject.AddComponent<InterpolationToTransform>();
        }
    }

    protected override void OnUpdate()
    {
        if (!IsWorking || !IsMine || _charCore is not { } pm)
        {
            return;
        }

        if (_stateEnum == StateEnum.TryGrab)
        {
            // A try that reaches no other state within 0.5 s is ended for all clients.
            if (Time.RealTimeSinceStartup > _local_TryGrabEndTime)
            {
                View!.RPC_Now(GrabStopCall, CallTarget.All);
            }

            return;
        }

        if (_stateEnum != StateEnum.GrabMove)
        {
            return;
        }

        // A jump wins over a kick in the same frame; the charge is not looked at until a later
        // frame.
        if (pm.CanJump && pm.InputSource is { } input && input.GetJumpBtnClick())
        {
            pm.Local_SetBasicState(CharacterBasicStateEnum.Jump);
            return;
        }

        if (!pm.Local_HasActionCharge)
        {
            return;
        }

        // In the air the charge level does not matter: it is always the air kick. On the ground,
        // levels 0 to 2 pick the kick, and any other level gives null and sends nothing.
        StateEnum? kick = pm.IsJumping ? StateEnum.Throw_Air : pm.Local_ActionChargeNum switch
        {
            0 => StateEnum.Throw_0,
            1 => StateEnum.Throw_1,
            2 => StateEnum.Throw_2,
            _ => null,
        };
        if (kick is { } state)
        {
            // The owner's direction goes along, so every client turns the character the same way
            // whatever its own copy was facing.
            View!.RPC_Now(SetStateEnumCall, CallTarget.All, (int)state, new object[] { pm.CachedSkillDir });
        }
    }

    protected override void OnPhysicsStep()
    {
        // Due cues first, earliest first and in the order added, so a kick due with its end still happens.
        var now = Time.FixedTime;
        // The comparison is strict, so a cue due exactly now waits for the next step. The loop can
        // end at the first cue not yet due because the list is sorted.
        while (_cues.Count > 0 && _cues[0].ProcessBeginTime < now)
        {
            var cue = _cues[0];
            // Taken out before it runs, so the list is already consistent if the cue's calls lead
            // to a new one being added.
            _cues.RemoveAt(0);
            OnCue(cue);
        }

        // Checked after the cues, since a kick cue may just have thrown the prop.
        if (!_target.IsAlive() || _charCore is null)
        {
            return;
        }

        if (_charCore.BasicMoveState is { IsWorking: true, State: BasicMoveState.StateEnum.Move })
        {
            _target.OnDribble();
        }
        else
        {
            _target.OnIdle();
        }
    }

    // The cue list is not cleared on stop: a cue due later acts only if the state works again by then.
    private void Add_Cue(string id, float delay)
    {
        var cue = new Cue { Id = id, Delay = delay, ProcessBeginTime = Time.FixedTime + delay };
        var index = _cues.Count;
        // Walks back past later cues only. With cues due at 10.20 and 10.75, one for 10.50 lands
        // between them, and another for 10.75 goes behind the one already there.
        while (index > 0 && _cues[index - 1].ProcessBeginTime > cue.ProcessBeginTime)
        {
            index--;
        }

        _cues.Insert(index, cue);
    }

    // Glides the prop into the grab point, then holds it there every frame until stopped.
    private IEnumerator Carry(SceneProp target)
    {
        var start = Time.GameTime;
        var end = start + GrabbedMoveDuration;
        // A GrabbedMoveDuration of zero makes the end equal to the start, so the loop is skipped
        // and the division below is never reached.
        while (Time.GameTime < end && target.IsAlive() && GrabPoint_Tr.IsAlive())
        {
            var t = Math.Clamp((Time.GameTime - start) / GrabbedMoveDuration, 0f, 1f);
            // Blends from the current pose, not from the starting one, so the prop closes in
            // faster than t suggests: at 0.05 s of 0.1 s, t is 0.5 and half of the remaining
            // distance goes in that frame.
            target.Transform.Position = Vector3.Lerp(target.Transform.Position, GrabPoint_Tr.Position, t);
            target.Transform.Rotation = Quaternion.Slerp(target.Transform.Rotation, GrabPoint_Tr.Rotation, t);
            yield return null;
        }

        // Snaps the prop on for whatever the glide left over, then follows the hand until Throw or
        // Stop ends the routine, or the prop or the grab point is gone.
        while (target.IsAlive() && GrabPoint_Tr.IsAlive())
        {
            target.Transform.SetPositionAndRotation(GrabPoint_Tr.Position, GrabPoint_Tr.Rotation);
            yield return null;
        }
    }
}
