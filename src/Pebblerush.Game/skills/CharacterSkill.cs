using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// What every character skill shares: the three flags behind <see cref="ISkill"/>, the end event, the host found
/// among the parents, and the owner test that every phase call passes. The owner decides each phase and sends it;
/// a call from anybody else (the server stamps the sender) is dropped and counted once per cause.
/// </summary>
public abstract class CharacterSkill : NetworkBehaviour, ISkill
{
    protected const string StopCall = "Stop";
    protected const string StopRpcCall = "Stop_RPC";
    protected const string AnimEventCall = "OnAnimEventRPC";

    [NonSerialized]
    protected bool m_isWorking;

    [NonSerialized]
    protected bool m_canBeSkipped;

    [NonSerialized]
    protected bool m_canBeMoveSkipped;

    protected PlayerManager? _charCore;

    private readonly Action _stopHandler;

    // Every character carries each of its skills, and most of them are stopped most of the time.
    private readonly bool _pausedWhileStopped;

    // Bound when it is made: a copy receives its first calls in the middle of a match.
    protected CharacterSkill() => _stopHandler = Stop;

    /// <summary>For a skill whose per-step and per-frame calls all return at once while it does not work: it gets them only while it works (see <see cref="SetWorking"/>).</summary>
    protected CharacterSkill(bool pausedWhileStopped)
        : this()
    {
        _pausedWhileStopped = pausedWhileStopped;
        FrameCallsPaused = pausedWhileStopped;
    }

    public event OnSkillEndUse? OnEndSkillUseCall;

    public bool IsWorking => m_isWorking;

    /// <summary>Starts or ends the work; a skill made paused while stopped gets its per-step and per-frame calls only while it works.</summary>
    protected void SetWorking(bool working)
    {
        m_isWorking = working;
        if (_pausedWhileStopped)
        {
            FrameCallsPaused = !working;
        }
    }

    public bool CanBeSkipped => m_canBeSkipped;

    public bool CanBeMoveSkipped => m_canBeMoveSkipped;

    /// <summary>The host character.</summary>
    public PlayerManager? CharCore => _charCore;

    /// <summary>True on the client that decides for the skill (the host's owner; the master for a bot).</summary>
    protected bool IsMine => View?.IsMine == true;

    /// <summary>The stop as a cached handler, for queued stop cues.</summary>
    protected Action StopHandler => _stopHandler;

    public abstract void Use();

    public abstract void Stop();

    public abstract void OnAnimEvent(string str);

    /// <summary>
    /// The remote stop "Stop" (the skills that stop by a queued "Stop_RPC" are never sent it): from the owner only.
    /// </summary>
    [RemoteCall]
    public void Stop(MessageInfo info)
    {
        if (FromOwner(info, StopCall))
        {
            Stop();
        }
    }

    /// <summary>An animation event of the owner's copy, relayed to this one (the skills whose owner's animation decides).</summary>
    public virtual void OnAnimEventRPC(string str)
    {
    }

    [RemoteCall]
    public void OnAnimEventRPC(string str, MessageInfo info)
    {
        if (FromOwner(info, AnimEventCall))
        {
            OnAnimEventRPC(str);
        }
    }

    protected override void OnCreate() => _charCore = GetComponentInParent<PlayerManager>(includeInactive: true);

    /// <summary>Raises the end event; the last step of every stop.</summary>
    protected void RaiseEnd() => OnEndSkillUseCall?.Invoke();

    /// <summary>
    /// Whether a received phase call may act: its sender owns the skill's view and the host exists. A refusal is
    /// counted under the skill's type and the call's name.
    /// </summary>
    protected bool FromOwner(in MessageInfo info, string call)
    {
        var view = View;
        return view is not null && _charCore is not null && SkillAuthority.IsFromDecider(view, info, this, call);
    }

    /// <summary>The owner hands its own animation's event to every copy; the other copies ignore their own.</summary>
    protected void RelayAnimEvent(string str)
    {
        if (!m_isWorking || !IsMine || str is null)
        {
            return;
        }

        View!.Call(AnimEventCall, CallTarget.Others, str);
        OnAnimEventRPC(str);
    }

    /// <summary>
    /// The owner's end of the skill: the stop call to the other copies (sent at once when
    /// <paramref name="flushed"/>), then the local stop. Other copies do nothing and wait for the call.
    /// </summary>
    protected void OwnerStop(string call, bool flushed)
    {
        if (!IsMine)
        {
            return;
        }

        if (flushed)
        {
            View!.RPC_Now(call, CallTarget.Others);
        }
        else
        {
            View!.Call(call, CallTarget.Others);
        }

        Stop();
    }

    /// <summary>A received "Stop_RPC": queued on the host as an action cue, so it runs after the phases before it.</summary>
    protected void QueueStop(in MessageInfo info)
    {
        if (FromOwner(info, StopRpcCall))
        {
            _charCore!.Add_ActionConductCue(StopHandler, info);
        }
    }

    /// <summary>
    /// The steering of the owner: the target becomes the stick's direction whenever the host takes input and the
    /// stick is moved; the facing then turns toward the target by at most <paramref name="turnSpeed"/> × the
    /// physics step (radians), keeping its length.
    /// </summary>
    protected void Steer(ref Vector3 targetDir, float turnSpeed)
    {
        var pm = _charCore!;
        var input = pm.InputSource;
        if (pm.CanInput && !pm.Is_Stunned && input.IsAlive())
        {
            var stick = input.GetDir();
            if (stick != Vector3.Zero)
            {
                targetDir = stick;
            }
        }

        pm.SetDir(Vectors.RotateTowards(pm.Dir, targetDir, turnSpeed * Time.FixedDeltaTime), lookAt: true);
    }

    protected static void SetGroup(AffectorContainer? group, bool isWorking)
    {
        if (group.IsAlive())
        {
            group.SetIsWorking(isWorking);
        }
    }

    protected static void PlayVfx(ParticleSystem? vfx)
    {
        if (vfx.IsAlive())
        {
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

    /// <summary>Weapon A in hand and its stowed part hidden, or the reverse; nothing for a model without a stowed part.</summary>
    protected void ShowWeaponInHand(bool inHand)
    {
        var model = _charCore?.CharacterModel;
        if (model.IsAlive() && model.WeaponA_StaticPart_GameObj.IsAlive())
        {
            model.SetActive_WeaponA(inHand);
        }
    }

    /// <summary>Shows or hides the weapons a skill hides while it runs: weapon A when <paramref name="a"/>, B when <paramref name="b"/>.</summary>
    protected void SetWeaponsActive(bool a, bool b, bool active)
    {
        var model = _charCore?.CharacterModel;
        if (!model.IsAlive())
        {
            return;
        }

        if (a)
        {
            model.SetActive_WeaponA(active);
        }

        if (b)
        {
            model.SetActive_WeaponB(active);
        }
    }

    protected void SetTrigger(string trigger) => _charCore?.CharAnimCtrl?.SetTriggerAndResetOthers(trigger);
}
