using System.Numerics;
using Pebblerush.Engine;

/// <summary>The spin a push gives a loose body.</summary>
public static partial class Util
{
    /// <summary>
    /// The force turned by 90 degrees about the up axis of a frame looking along it, of the force's length (it
    /// points to that frame's right).
    /// </summary>
    public static Vector3 SideSpin(Vector3 force) => Vector3.Transform(Vector3.UnitX, Rotations.LookRotation(force, Vector3.UnitY)) * force.Length();
}
