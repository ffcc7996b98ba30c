using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// What the robot vehicle's skills share: the flags behind <see cref="ISkill"/>, the end event, the vehicle found
/// among the parents and the owner test of every phase call. The vehicle hands its views to the rider when boarded,
/// so the owner is the rider's client (the master while unridden).
/// </summary>
public abstract class VehicleSkill : NetworkBehaviour, ISkill
{
    protected const string StopCall = "Stop";

    [NonSerialized]
    protected bool m_isWorking;

    [NonSerialized]
    protected bool m_canBeSkipped;

    protected VehicleCore? m_vehicleCore;

    public event OnSkillEndUse? OnEndSkillUseCall;

    public bool IsWorking => m_isWorking;

    public bool CanBeSkipped => m_canBeSkipped;

    public bool CanBeMoveSkipped => false;

    /// <summary>True on the rider's client.</summary>
    protected bool IsMine => View?.IsMine == true;

    public abstract void Use();

    public abstract void Stop();

    public abstract void OnAnimEvent(string str);

    /// <summary>The remote stop "Stop": from the owner only.</summary>
    [RemoteCall]
    public void Stop(MessageInfo info)
    {
        if (FromOwner(info, StopCall))
        {
            Stop();
        }
    }

    protected override void OnCreate() => m_vehicleCore = GetComponentInParent<VehicleCore>(includeInactive: true);

    protected void RaiseEnd() => OnEndSkillUseCall?.Invoke();

    /// <summary>Whether a received phase call may act: its sender decides for the skill's view. Refusals are counted.</summary>
    protected bool FromOwner(in MessageInfo info, string call)
    {
        var view = View;
        return view is not null && m_vehicleCore is not null && SkillAuthority.IsFromDecider(view, info, this, call);
    }

    /// <summary>The owner sends a phase call to all at once; it runs here at once too.</summary>
    protected void SendToAll(string call)
    {
        if (IsMine)
        {
            View!.RPC_Now(call, CallTarget.All);
        }
    }

    protected void SetTrigger(string trigger) => m_vehicleCore?.AnimCtrl?.SetTriggerAndResetOthers(trigger);
}
