using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.TechArt;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Riding a vehicle and being thrown off it, a goal's kill-feed line, and the ball claim's contact hook.</summary>
public partial class PlayerManager
{
    /// <summary>Every client: the character boards <paramref name="vehicleCore"/>.</summary>
    public void OnRide(VehicleCore vehicleCore)
    {
        VehicleCore = vehicleCore;
        SetCharacterState(CharacterStateEnum.Ride);
    }

    /// <summary>Every client: the vehicle threw its rider off; unlike stepping out, the vehicle is not told to get off.</summary>
    public void EscapeVehicle()
    {
        if (VehicleCore.IsAlive())
        {
            Teleport(VehicleCore.CenterTr.Position, System.Numerics.Quaternion.Identity);
        }

        VehicleCore = null;
        SetAppear(true);
        if (IsLocal)
        {
            if (GameCamera.instance.IsAlive())
            {
                GameCamera.instance.targetT = ModelTr;
            }

            MessageBus.Send(new VisibleInGameControlBtnMsg(ControlUIType.StepOut, false));
        }

        if (ModelTr is not null)
        {
            MessageBus.Send(new ChangeUserStatusToCharacterMsg(PuppetId, ModelTr));
        }
    }

    /// <summary>The scorer stands on both sides of the goal's kill-feed line.</summary>
    public void OnGoal()
    {
        var type = OwnerPuppet?.CharacterType ?? CharacterType.None;
        MessageBus.Send(new ShowKillUserMsg(PuppetId, (TeamType)(PuppetId / 10), type, Name, PuppetId, TeamType.none, type, Name));
    }

    // A persisting contact is where the owner claims the ball it stands against.
    protected override void OnTriggerStaying(Collider other) => Local_CheckCondition_GetOwnership(other);
}
