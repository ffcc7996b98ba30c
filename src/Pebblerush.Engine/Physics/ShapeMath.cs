using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>How far a query shape is from a collider: separation (negative when overlapping), the direction from the collider toward the query, and the collider's surface point.</summary>
internal struct Proximity
{
    public float Separation;
    public Vector3 Normal;
    public Vector3 Point;
}

/// <summary>
/// Distances between a rounded segment (a ray, a sphere or a capsule) and any collider shape, and the sweeps built on
/// them. A sweep is conservative advancement: the separation of two convex shapes along a straight move is a convex
/// function of the distance moved, so a Newton step from the current separation never passes the first touch.
/// </summary>
internal static class ShapeMath
{
    public const float SweepTolerance = 1e-4f;

    /// <summary>The largest separation a sweep still reports as a touch.</summary>
    public const float SweepSlack = SweepTolerance * 10f;
    private const int SweepIterations = 32;
    private const int SegmentSearchIterations = 28;
    private const float GoldenRatio = 0.618034f;

    /// <summary>The point of segment a-b nearest to p.</summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f)
        {
            return a;
        }

        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>The nearest points of segments p1-q1 and p2-q2.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = (a * e) - (b * b);
                s = denominator > 1e-12f ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>Separation between the rounded segment a-b (radius r) and the target shape.</summary>
    public static Proximity Measure(Vector3 a, Vector3 b, float radius, in WorldShape target)
    {
        if (!target.IsBox)
        {
            SegmentSegment(a, b, target.A, target.B, out var onQuery, out var onTarget);
            var offset = onQuery - onTarget;
            var distance = offset.Length();
            var normal = distance > 1e-6f ? offset / distance : FallbackNormal(target);
            return new Proximity
            {
                Separation = distance - radius - target.Radius,
                Normal = normal,
                Point = onTarget + (normal * target.Radius),
            };
        }

        var localA = target.ToLocal(a);
        var localB = a == b ? localA : target.ToLocal(b);
        var h = target.HalfExtents;
        var nearest = localA;
        if (localA != localB)
        {
            nearest = NearestSegmentPointToBox(localA, localB, h);
        }

        var clamped = Vector3.Clamp(nearest, -h, h);
        var gap = nearest - clamped;
        var gapLength = gap.Length();
        if (gapLength > 1e-5f)
        {
            var localNormal = gap / gapLength;
            return new Proximity
            {
                Separation = gapLength - radius,
                Normal = target.ToWorld(localNormal) - target.A,
                Point = target.ToWorld(clamped),
            };
        }

        return Penetration(localA, localB, radius, target);
    }

    /// <summary>The world point of a box nearest to a point, and the separation minus a radius (used for manifold ends).</summary>
    public static Proximity MeasurePoint(Vector3 point, float radius, in WorldShape target) => Measure(point, point, radius, target);

    /// <summary>
    /// Sweeps the rounded segment a-b along the unit <paramref name="direction"/> up to <paramref name="maxDistance"/>.
    /// Returns false on a miss; <paramref name="startsOverlapping"/> is set when the shapes overlap before moving.
    /// </summary>
    public static bool Sweep(Vector3 a, Vector3 b, float radius, Vector3 direction, float maxDistance, in WorldShape target, out float distance, out Proximity contact, out bool startsOverlapping)
    {
        contact = Measure(a, b, radius, target);
        distance = 0f;
        startsOverlapping = contact.Separation <= 0f;
        if (startsOverlapping)
        {
            return true;
        }

        for (var i = 0; i < SweepIterations; i++)
        {
            var closing = -Vector3.Dot(contact.Normal, direction);
            if (contact.Separation < SweepTolerance)
            {
                // Touching before moving is a hit only when the move goes toward the shape: a capsule left just
                // outside a wall must still slide along it or walk away from it.
                return i > 0 || closing > 1e-6f;
            }

            if (closing <= 1e-6f)
            {
                return false;
            }

            distance += contact.Separation / closing;
            if (distance > maxDistance)
            {
                return false;
            }

            var offset = direction * distance;
            contact = Measure(a + offset, b + offset, radius, target);
        }

        return contact.Separation < SweepSlack;
    }

    private static Vector3 NearestSegmentPointToBox(Vector3 a, Vector3 b, Vector3 h)
    {
        // A segment along one of the box's axes (an upright capsule and a box turned about y, the common case):
        // the distance splits into the gap across the axis, fixed, and the gap of the two intervals along it.
        var d = Vector3.Abs(b - a);
        for (var axis = 0; axis < 3; axis++)
        {
            if (Component(d, (axis + 1) % 3) < 1e-6f && Component(d, (axis + 2) % 3) < 1e-6f)
            {
                var from = MathF.Min(Component(a, axis), Component(b, axis));
                var to = MathF.Max(Component(a, axis), Component(b, axis));
                var extent = Component(h, axis);
                var along = to < -extent ? to : from > extent ? from : (MathF.Max(from, -extent) + MathF.Min(to, extent)) * 0.5f;
                return WithComponent(a, axis, along);
            }
        }

        // The squared distance from a point of the segment to a box is convex along the segment: golden-section search.
        var low = 0f;
        var high = 1f;
        var ab = b - a;
        var x1 = high - (GoldenRatio * (high - low));
        var x2 = low + (GoldenRatio * (high - low));
        var f1 = BoxDistanceSquared(a + (ab * x1), h);
        var f2 = BoxDistanceSquared(a + (ab * x2), h);
        for (var i = 0; i < SegmentSearchIterations; i++)
        {
            if (f1 < f2)
            {
                high = x2;
                x2 = x1;
                f2 = f1;
                x1 = high - (GoldenRatio * (high - low));
                f1 = BoxDistanceSquared(a + (ab * x1), h);
            }
            else
            {
                low = x1;
                x1 = x2;
                f1 = f2;
                x2 = low + (GoldenRatio * (high - low));
                f2 = BoxDistanceSquared(a + (ab * x2), h);
            }
        }

        var best = a + (ab * ((low + high) * 0.5f));
        var bestDistance = BoxDistanceSquared(best, h);

        // The ends are checked as well: the search cannot land exactly on them.
        if (BoxDistanceSquared(a, h) < bestDistance)
        {
            best = a;
            bestDistance = BoxDistanceSquared(a, h);
        }

        if (BoxDistanceSquared(b, h) < bestDistance)
        {
            best = b;
        }

        return best;
    }

    private static float BoxDistanceSquared(Vector3 local, Vector3 h) => (local - Vector3.Clamp(local, -h, h)).LengthSquared();

    private static Proximity Penetration(Vector3 localA, Vector3 localB, float radius, in WorldShape target)
    {
        // The core touches or enters the box: take the box face whose plane the whole segment needs the least push to clear.
        var h = target.HalfExtents;
        var bestPush = float.MaxValue;
        var bestAxis = 0;
        var bestSign = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var extent = Component(h, axis);
            var ca = Component(localA, axis);
            var cb = Component(localB, axis);
            var pushUp = extent - MathF.Min(ca, cb);
            var pushDown = extent + MathF.Max(ca, cb);
            if (pushUp < bestPush)
            {
                bestPush = pushUp;
                bestAxis = axis;
                bestSign = 1f;
            }

            if (pushDown < bestPush)
            {
                bestPush = pushDown;
                bestAxis = axis;
                bestSign = -1f;
            }
        }

        var deepest = bestSign * Component(localA, bestAxis) < bestSign * Component(localB, bestAxis) ? localA : localB;
        var onFace = Vector3.Clamp(deepest, -h, h);
        onFace = WithComponent(onFace, bestAxis, bestSign * Component(h, bestAxis));
        return new Proximity
        {
            Separation = -bestPush - radius,
            Normal = target.Axis(bestAxis) * bestSign,
            Point = target.ToWorld(onFace),
        };
    }

    private static Vector3 FallbackNormal(in WorldShape target)
    {
        var axis = target.B - target.A;
        return MathF.Abs(axis.Y) > MathF.Abs(axis.X) + MathF.Abs(axis.Z) ? Vector3.UnitX : Vector3.UnitY;
    }

    public static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    public static Vector3 WithComponent(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };
}
