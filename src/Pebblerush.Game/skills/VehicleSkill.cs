using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// What the robot vehicle's skills share: the flags behind <see cref="ISkill"/>, the end event, the vehicle found
/// among the parents and the owner test of every phase call. The vehicle hands its views to the rider when boarded,
/// so the owner is the rider's client (the master while unridden).
/// </summary>
public abstract class VehicleSkill : SkillBehaviour
{
    protected VehicleCore? m_vehicleCore;

    public override bool CanBeMoveSkipped => false;

    protected override bool HasHost => m_vehicleCore is not null;

    protected override void OnCreate() => m_vehicleCore = GetComponentInParent<VehicleCore>(includeInactive: true);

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
