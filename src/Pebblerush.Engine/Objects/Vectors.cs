using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>Stepping helpers for values that move toward a target by at most a given amount per call.</summary>
public static class Vectors
{
    /// <summary><paramref name="current"/> moved toward <paramref name="target"/> by at most <paramref name="maxDelta"/>, never past it; a negative step moves away.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        var gap = target - current;
        return MathF.Abs(gap) <= maxDelta ? target : current + (MathF.Sign(gap) * maxDelta);
    }

    /// <summary><paramref name="current"/> moved along the straight line to <paramref name="target"/> by at most <paramref name="maxDistance"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var gap = target - current;
        var distanceSquared = gap.LengthSquared();
        if (distanceSquared == 0f || (maxDistance >= 0f && distanceSquared <= maxDistance * maxDistance))
        {
            return target;
        }

        return current + (gap / MathF.Sqrt(distanceSquared) * maxDistance);
    }
}
