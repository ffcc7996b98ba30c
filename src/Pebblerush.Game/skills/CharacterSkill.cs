using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// What every character skill adds to the skeleton of <see cref="SkillBehaviour"/>: the move-skip flag, the host
/// character found among the parents, the relay of the owner's animation events, and the owner's stop, steering and
/// looks. The owner decides each phase and sends it; a call from anybody else (the server stamps the sender) is
/// dropped and counted once per cause.
/// </summary>
public abstract class CharacterSkill : SkillBehaviour
{
    protected const string StopRpcCall = "Stop_RPC";
    protected const string AnimEventCall = "OnAnimEventRPC";

    [NonSerialized]
    protected bool m_canBeMoveSkipped;

    protected PlayerManager? _charCore;

    private readonly Action _stopHandler;

    // The owner's animation decides the phases of such a skill: its events are relayed to the other copies.
    private readonly bool _relaysAnimEvents;

    /// <inheritdoc cref="SkillBehaviour(bool)"/>
    protected CharacterSkill(bool pausedWhileStopped = false, bool relaysAnimEvents = false)
        : base(pausedWhileStopped)
    {
        // Bound when it is made: a copy receives its first calls in the middle of a match.
        _stopHandler = Stop;
        _relaysAnimEvents = relaysAnimEvents;
    }

    public override bool CanBeMoveSkipped => m_canBeMoveSkipped;

    /// <summary>The host character.</summary>
    public PlayerManager? CharCore => _charCore;

    /// <summary>The stop as a cached handler, for queued stop cues.</summary>
    protected Action StopHandler => _stopHandler;

    /// <summary>A relaying skill takes only its owner's animation events, and hands them to every copy.</summary>
    public override void OnAnimEvent(string str)
    {
        if (_relaysAnimEvents)
        {
            RelayAnimEvent(str);
        }
        else
        {
            base.OnAnimEvent(str);
        }
    }

    /// <summary>An animation event of the owner's copy, relayed to this one; a skill that relays none ignores it.</summary>
    public void OnAnimEventRPC(string str)
    {
        if (_relaysAnimEvents)
        {
            base.OnAnimEvent(str);
        }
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

    protected override bool HasHost => _charCore is not null;

    /// <summary>The owner hands its own animation's event to every copy; the other copies ignore their own.</summary>
    private void RelayAnimEvent(string str)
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

        pm.SetDir(Vectors.RotateTowards(pm._dir, targetDir, turnSpeed * Time.FixedDeltaTime), lookAt: true);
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

    /// <summary>Gives the host's drive back: no manual speed, the manual friction on again.</summary>
    protected void ReleaseDrive()
    {
        if (_charCore is { } pm)
        {
            pm._manualSpeed = 0f;
            pm._useManualfriction = true;
        }
    }

    protected void SetTrigger(string trigger) => _charCore?.CharAnimCtrl?.SetTriggerAndResetOthers(trigger);
}
