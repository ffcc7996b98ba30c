using System.Numerics;
using Pebblerush.Engine;

public static class QuaternionExtensions
{
    /// <summary>True when the two rotations are at most <paramref name="tolerance"/> degrees apart.</summary>
    public static bool AlmostEqual(this Quaternion origin, Quaternion target, float tolerance) =>
        Rotations.Angle(origin, target) <= tolerance;
}
