using System.Numerics;

/// <summary>Vector and ground-plane geometry.</summary>
public static class Vector3Extensions
{
    private const float RadiansToDegrees = 57.29578f;

    /// <summary>|cross(lineDirection, point - linePoint)|: the distance to the line when the direction has length 1.</summary>
    public static float DistanceToLine(this Vector3 point, Vector3 linePoint, Vector3 lineDirection) =>
        Vector3.Cross(lineDirection, point - linePoint).Length();

    public static float SqrDistanceToLine(this Vector3 point, Vector3 linePoint, Vector3 lineDirection) =>
        Vector3.Cross(lineDirection, point - linePoint).LengthSquared();

    /// <summary>The normalised horizontal direction to the target; zero when both lie on one vertical line.</summary>
    public static Vector3 DirectionOnGround(this Vector3 origin, Vector3 target)
    {
        var flat = new Vector3(target.X - origin.X, 0f, target.Z - origin.Z);
        var length = flat.Length();
        return length > 1e-5f ? flat / length : Vector3.Zero;
    }

    /// <summary>The dot product: the cosine of the angle between unit vectors, not an angle.</summary>
    public static float AngleToRad(this Vector3 myDir, Vector3 targetDir) => Vector3.Dot(myDir, targetDir);

    /// <summary>The angle between unit vectors in radians.</summary>
    public static float AngleAcosToRad(this Vector3 myDir, Vector3 targetDir) => MathF.Acos(ClampedDot(myDir, targetDir));

    /// <summary>The angle between unit vectors in degrees.</summary>
    public static float AngleAcosToDeg(this Vector3 myDir, Vector3 targetDir) =>
        MathF.Acos(ClampedDot(myDir, targetDir)) * RadiansToDegrees;

    /// <summary>True when each component differs by at most <paramref name="tolerance"/>.</summary>
    public static bool AlmostEqual(this Vector3 origin, Vector3 target, float tolerance) =>
        MathF.Abs(origin.X - target.X) <= tolerance
        && MathF.Abs(origin.Y - target.Y) <= tolerance
        && MathF.Abs(origin.Z - target.Z) <= tolerance;

    // Two equal unit vectors can give a dot product a hair above 1, whose arc cosine is not a number.
    private static float ClampedDot(Vector3 a, Vector3 b) => Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
}
