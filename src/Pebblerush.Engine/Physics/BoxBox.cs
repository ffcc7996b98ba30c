using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pebblerush.Engine;

/// <summary>
/// Box against box by separating axes. A face axis gives a face contact: the face of the other box that looks most
/// against the reference face is clipped to it, so a crate resting on a floor gets its four corners and stays flat.
/// An edge axis gives one point between the two nearest edges.
/// </summary>
internal static class BoxBox
{
    // Edge axes win only when clearly better, so that nearly flat contacts stay face contacts from step to step.
    private const float EdgeBias = 0.01f;

    public static bool Collide(in WorldShape a, in WorldShape b, float margin, ref ContactManifold manifold)
    {
        var between = b.A - a.A;
        var bestSeparation = float.MinValue;
        var bestAxis = Vector3.Zero;
        var bestKind = -1;
        for (var i = 0; i < 6; i++)
        {
            var axis = i < 3 ? a.Axis(i) : b.Axis(i - 3);
            var separation = Separation(a, b, axis, between);
            if (separation > margin)
            {
                return false;
            }

            if (separation > bestSeparation)
            {
                bestSeparation = separation;
                bestAxis = axis;
                bestKind = i;
            }
        }

        var faceSeparation = bestSeparation;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                var length = axis.Length();
                if (length < 1e-4f)
                {
                    continue;
                }

                axis /= length;
                var separation = Separation(a, b, axis, between);
                if (separation > margin)
                {
                    return false;
                }

                if (separation > faceSeparation + EdgeBias && separation > bestSeparation)
                {
                    bestSeparation = separation;
                    bestAxis = axis;
                    bestKind = 6 + (i * 3) + j;
                }
            }
        }

        // The normal points from b toward a.
        var normal = Vector3.Dot(bestAxis, between) > 0f ? -bestAxis : bestAxis;
        manifold.Normal = normal;
        if (bestKind < 3)
        {
            ClipFace(a, b, -normal, margin, ref manifold);
        }
        else if (bestKind < 6)
        {
            ClipFace(b, a, normal, margin, ref manifold);
        }
        else
        {
            EdgeContact(a, b, (bestKind - 6) / 3, (bestKind - 6) % 3, normal, bestSeparation, ref manifold);
        }

        return manifold.Count > 0;
    }

    private static float Separation(in WorldShape a, in WorldShape b, Vector3 axis, Vector3 between)
    {
        var ra = Radius(a, axis);
        var rb = Radius(b, axis);
        return MathF.Abs(Vector3.Dot(between, axis)) - ra - rb;
    }

    private static float Radius(in WorldShape box, Vector3 axis) =>
        (MathF.Abs(Vector3.Dot(box.AxisX, axis)) * box.HalfExtents.X)
        + (MathF.Abs(Vector3.Dot(box.AxisY, axis)) * box.HalfExtents.Y)
        + (MathF.Abs(Vector3.Dot(box.AxisZ, axis)) * box.HalfExtents.Z);

    private static void ClipFace(in WorldShape reference, in WorldShape incident, Vector3 faceNormal, float margin, ref ContactManifold manifold)
    {
        // faceNormal: the reference face's outward normal, toward the incident box.
        var referenceAxis = 0;
        var best = float.MinValue;
        for (var i = 0; i < 3; i++)
        {
            var d = MathF.Abs(Vector3.Dot(reference.Axis(i), faceNormal));
            if (d > best)
            {
                best = d;
                referenceAxis = i;
            }
        }

        var faceCenter = reference.A + (faceNormal * ShapeMath.Component(reference.HalfExtents, referenceAxis));
        var u = reference.Axis((referenceAxis + 1) % 3);
        var v = reference.Axis((referenceAxis + 2) % 3);
        var hu = ShapeMath.Component(reference.HalfExtents, (referenceAxis + 1) % 3);
        var hv = ShapeMath.Component(reference.HalfExtents, (referenceAxis + 2) % 3);

        var polygon = default(Polygon);
        var count = IncidentFace(incident, faceNormal, ref polygon);
        var scratch = default(Polygon);
        count = ClipAgainst(ref polygon, count, ref scratch, u, Vector3.Dot(u, faceCenter) + hu);
        count = ClipAgainst(ref scratch, count, ref polygon, -u, -Vector3.Dot(u, faceCenter) + hu);
        count = ClipAgainst(ref polygon, count, ref scratch, v, Vector3.Dot(v, faceCenter) + hv);
        count = ClipAgainst(ref scratch, count, ref polygon, -v, -Vector3.Dot(v, faceCenter) + hv);

        var kept = default(Polygon);
        var separations = default(Separations);
        var keptCount = 0;
        for (var i = 0; i < count; i++)
        {
            var separation = Vector3.Dot(polygon[i] - faceCenter, faceNormal);
            if (separation <= margin)
            {
                kept[keptCount] = polygon[i] - (faceNormal * (separation * 0.5f));
                separations[keptCount] = separation;
                keptCount++;
            }
        }

        Reduce(ref kept, ref separations, keptCount, faceNormal, ref manifold);
    }

    private static int IncidentFace(in WorldShape incident, Vector3 faceNormal, ref Polygon polygon)
    {
        var axis = 0;
        var sign = 1f;
        var most = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var d = Vector3.Dot(incident.Axis(i), faceNormal);
            if (d < most)
            {
                most = d;
                axis = i;
                sign = 1f;
            }

            if (-d < most)
            {
                most = -d;
                axis = i;
                sign = -1f;
            }
        }

        var center = incident.A + (incident.Axis(axis) * (sign * ShapeMath.Component(incident.HalfExtents, axis)));
        var u = incident.Axis((axis + 1) % 3) * ShapeMath.Component(incident.HalfExtents, (axis + 1) % 3);
        var v = incident.Axis((axis + 2) % 3) * ShapeMath.Component(incident.HalfExtents, (axis + 2) % 3);
        polygon[0] = center + u + v;
        polygon[1] = center - u + v;
        polygon[2] = center - u - v;
        polygon[3] = center + u - v;
        return 4;
    }

    // Keeps the part of the polygon with dot(point, planeNormal) <= offset.
    private static int ClipAgainst(ref Polygon input, int count, ref Polygon output, Vector3 planeNormal, float offset)
    {
        var outCount = 0;
        if (count == 0)
        {
            return 0;
        }

        var previous = input[count - 1];
        var previousDistance = Vector3.Dot(previous, planeNormal) - offset;
        for (var i = 0; i < count; i++)
        {
            var current = input[i];
            var distance = Vector3.Dot(current, planeNormal) - offset;
            if ((previousDistance <= 0f) != (distance <= 0f) && outCount < Polygon.Capacity)
            {
                var t = previousDistance / (previousDistance - distance);
                output[outCount++] = previous + ((current - previous) * t);
            }

            if (distance <= 0f && outCount < Polygon.Capacity)
            {
                output[outCount++] = current;
            }

            previous = current;
            previousDistance = distance;
        }

        return outCount;
    }

    private static void Reduce(ref Polygon points, ref Separations separations, int count, Vector3 normal, ref ContactManifold manifold)
    {
        if (count <= ContactManifold.Capacity)
        {
            for (var i = 0; i < count; i++)
            {
                manifold.Add(points[i], separations[i]);
            }

            return;
        }

        // Deepest point, the point farthest from it, then the farthest on either side of the line between them.
        var first = 0;
        for (var i = 1; i < count; i++)
        {
            if (separations[i] < separations[first])
            {
                first = i;
            }
        }

        var second = first;
        var far = -1f;
        for (var i = 0; i < count; i++)
        {
            var d = (points[i] - points[first]).LengthSquared();
            if (d > far)
            {
                far = d;
                second = i;
            }
        }

        var third = -1;
        var fourth = -1;
        var mostPositive = 0f;
        var mostNegative = 0f;
        var line = points[second] - points[first];
        for (var i = 0; i < count; i++)
        {
            var side = Vector3.Dot(Vector3.Cross(line, points[i] - points[first]), normal);
            if (side > mostPositive)
            {
                mostPositive = side;
                third = i;
            }
            else if (side < mostNegative)
            {
                mostNegative = side;
                fourth = i;
            }
        }

        manifold.Add(points[first], separations[first]);
        if (second != first)
        {
            manifold.Add(points[second], separations[second]);
        }

        if (third >= 0)
        {
            manifold.Add(points[third], separations[third]);
        }

        if (fourth >= 0)
        {
            manifold.Add(points[fourth], separations[fourth]);
        }
    }

    private static void EdgeContact(in WorldShape a, in WorldShape b, int axisA, int axisB, Vector3 normal, float separation, ref ContactManifold manifold)
    {
        SupportEdge(a, axisA, -normal, out var a0, out var a1);
        SupportEdge(b, axisB, normal, out var b0, out var b1);
        ShapeMath.SegmentSegment(a0, a1, b0, b1, out var onA, out var onB);
        manifold.Add((onA + onB) * 0.5f, separation);
    }

    // The edge of the box parallel to one axis that reaches farthest along direction.
    private static void SupportEdge(in WorldShape box, int axis, Vector3 direction, out Vector3 start, out Vector3 end)
    {
        var center = box.A;
        for (var k = 0; k < 3; k++)
        {
            if (k == axis)
            {
                continue;
            }

            var boxAxis = box.Axis(k);
            var sign = Vector3.Dot(boxAxis, direction) >= 0f ? 1f : -1f;
            center += boxAxis * (sign * ShapeMath.Component(box.HalfExtents, k));
        }

        var half = box.Axis(axis) * ShapeMath.Component(box.HalfExtents, axis);
        start = center - half;
        end = center + half;
    }

    [InlineArray(Capacity)]
    private struct Polygon
    {
        public const int Capacity = 8;
        private Vector3 _element;
    }

    [InlineArray(Polygon.Capacity)]
    private struct Separations
    {
        private float _element;
    }
}
