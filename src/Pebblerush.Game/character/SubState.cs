using System.Numerics;
using Com.Quillhaven.Pebblerush.Utility;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Base of the character's sub-states (move, jump, knocked out, hit reaction, grab): a component on its own child
/// of the character template, with its own view, that works between <see cref="Work"/> and <see cref="Stop"/>.
/// The owner decides its transitions and sends them; the other clients queue them as cues on the character.
/// </summary>
public abstract class SubState : NetworkBehaviour
{
    /// <summary>A state call naming a state past the last of its type; counted with the type's call as subject.</summary>
    public static readonly RefusalCause UnknownState = new("with an unknown state");

    public const string SetStateCall = "SetState_RPC";
    public const string StopCall = "Stop_RPC";

    protected PlayerManager? _charCore;

    /// <summary>Raised when a working state stops.</summary>
    public event Action? OnStopCall;

    public bool IsWorking
    {
        get => _isWorking;
        protected set
        {
            _isWorking = value;
            if (_pausedWhileStopped)
            {
                FrameCallsPaused = !value;
            }
        }
    }

    /// <summary>True on the client that decides for the character.</summary>
    protected bool IsMine => View?.IsMine == true;

    public virtual void Work() => IsWorking = true;

    public virtual void Stop()
    {
        if (!IsWorking)
        {
            return;
        }

        IsWorking = false;
        RaiseStop();
    }

    /// <summary>Animation events of the model, relayed by the character.</summary>
    public virtual void OnAnimEvent(string str)
    {
    }

    protected static void PlayVfx(ParticleSystem? vfx)
    {
        if (vfx.IsAlive())
        {
            vfx.Play();
        }
    }

    /// <summary>Moves an effect (when present) to <paramref name="pos"/> and plays it.</summary>
    public static void PlayVfxAt(ParticleSystem? vfx, Vector3 pos)
    {
        if (vfx.IsAlive())
        {
            vfx.Transform.Position = pos;
            vfx.Play();
        }
    }

    protected static void StopVfx(ParticleSystem? vfx)
    {
        if (vfx.IsAlive())
        {
            vfx.Stop();
        }
    }

    protected void RaiseStop() => OnStopCall?.Invoke();

    protected override void OnCreate() => _charCore = GetComponentInParent<PlayerManager>(includeInactive: true);

    /// <summary>Owner only: sends the state with the rigid body's pose and marks that pose as sent.</summary>
    protected void SendStateWithPose(byte state)
    {
        var pm = _charCore!;
        var pos = pm.BodyPosition;
        var rot = pm.BodyRotation;
        View!.RPC_Now(SetStateCall, CallTarget.Others, state, Util.ConvertStandUpMovementToLongBytePack(pos, rot));
        pm.Local_Mark_SendMovementContext(pos, rot);
    }

    // The refusal causes are built once per state, when it is made: a copy receives its first calls in the middle
    // of a match.
    private readonly string _setStateCause;
    private readonly string _stopCause;

    // Every character carries each of its states, and most of them are stopped most of the time.
    private readonly bool _pausedWhileStopped;
    private bool _isWorking;

    protected SubState()
    {
        _setStateCause = RefusalCause.CallOn(GetType(), SetStateCall);
        _stopCause = RefusalCause.CallOn(GetType(), StopCall);
    }

    /// <summary>For a state whose per-step and per-frame calls all return at once while it does not work: it gets them only while it works.</summary>
    protected SubState(bool pausedWhileStopped)
        : this()
    {
        _pausedWhileStopped = pausedWhileStopped;
        FrameCallsPaused = pausedWhileStopped;
    }

    /// <summary>
    /// Checks a received state: sent by the owner and within <paramref name="last"/>; a refusal is counted per cause.
    /// </summary>
    protected bool AcceptState(byte state, byte last, in MessageInfo info)
    {
        if (!View!.IsSentByOwner(info, _setStateCause) || _charCore is null)
        {
            return false;
        }

        if (state > last)
        {
            Client.Refusals.Count(_setStateCause, UnknownState);
            return false;
        }

        return true;
    }

    /// <summary>
    /// Queues the received pose as a sample; the state's cue follows it. The sample goes on the controller's
    /// unwrapped timeline, as every other sample and cue does: the raw send time wraps at 2^31 ms.
    /// </summary>
    protected void AddPose(long pose, in MessageInfo info) =>
        _charCore!.Add_MovementContext(_charCore.SentTimeOf(info), Util.UnpackStandUpMovementToPos(pose), Util.UnpackStandUpMovementToRot(pose));

    /// <summary>A received stop: from the owner only, replayed as a delayed cue.</summary>
    protected void QueueStop(Action stop, in MessageInfo info)
    {
        if (View!.IsSentByOwner(info, _stopCause) && _charCore is not null)
        {
            _charCore.Add_ActionConductCue(stop, info);
        }
    }
}
