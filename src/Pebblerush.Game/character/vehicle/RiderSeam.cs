/*
 * Moves a character into and out of a vehicle by setting the rider's vehicle reference, state,
 * position and visibility.
 */
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Temporary: the character's own boarding entries replace this.</summary>
internal static class RiderSeam
{
    public static void Board(PlayerManager rider, VehicleCore vehicle)
    {
        rider.VehicleCore = vehicle;
        rider.SetCharacterState(CharacterStateEnum.Ride);
    }

    public static void ThrowOff(PlayerManager rider)
    {
        if (rider.VehicleCore.IsAlive())
        {
            rider.Teleport(rider.VehicleCore.CenterTr.Position, System.Numerics.Quaternion.Identity);
        }

        // Cleared only after the teleport, which reads the vehicle's centre through it.
        rider.VehicleCore = null;
        rider.SetAppear(true);
    }
}
