using System.Numerics;
using Pebblerush.Engine;

public static partial class Util
{
    /// <summary>The layers shadows and ground marks lie on: "Floor", "StaticCollisionObject" and "DynamicObject".</summary>
    public static int GroundMarkMask() => Layers.GetMask("Floor", "StaticCollisionObject", "DynamicObject");

    /// <summary>
    /// The first point of those layers straight below <paramref name="at"/>, probed from one unit above it with no
    /// length limit and triggers ignored; false over a gap.
    /// </summary>
    public static bool TryGroundBelow(Vector3 at, int mask, out Vector3 point)
    {
        if (Physics.Raycast(at + Vector3.UnitY, -Vector3.UnitY, out var hit, float.PositiveInfinity, mask, TriggerQuery.Ignore))
        {
            point = hit.Point;
            return true;
        }

        point = default;
        return false;
    }
}
