using System.Numerics;

public static class FloatExtensions
{
    /// <summary>The vector (v, v, v), a uniform scale.</summary>
    public static Vector3 ToVector3(this float v) => new(v, v, v);

    public static bool AlmostEqual(this float origin, float target, float tolerance) => MathF.Abs(origin - target) <= tolerance;
}
