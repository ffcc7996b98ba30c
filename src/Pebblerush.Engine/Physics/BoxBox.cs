/*
 * Finds the contact between two oriented boxes whose gap is at most a margin, and writes a normal
 * and contact points into the caller's manifold. Collide measures the signed separation on up to
 * fifteen axes, positive for a gap and negative for overlap, and keeps the largest one. A winning
 * face axis leads to ClipFace, which takes a quad from IncidentFace, trims it with four
 * ClipAgainst passes and hands the surviving points to Reduce. A winning edge axis leads to
 * EdgeContact, which joins the two edges found by SupportEdge. No state is kept between calls: the
 * work is done in locals and stack buffers.
 */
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
    /// <summary>
    /// A quad has 4 corners, and cutting a convex polygon with one plane adds at most one, so the
    /// four side planes give at most 4 + 4 = 8.
    /// </summary>
    private const int PolygonCapacity = 8;

    /// <summary>
    /// Returns false as soon as one axis shows a gap above margin, before the manifold is written.
    /// The box axes must be of unit length, since dot products are used directly as cosines and
    /// distances.
    /// </summary>
    public static bool Collide(in WorldShape a, in WorldShape b, float margin, ref ContactManifold manifold)
    {
        // The axes of b in a's frame (r[i, j] = a_i . b_j) and the centre offset in a's frame: every separation below
        // is read from these twelve numbers.
        var r = default(Matrix3);
        var abs = default(Matrix3);
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var d = Vector3.Dot(a.Axis(i), b.Axis(j));
                r[(i * 3) + j] = d;
                // The small padding widens the projected half sizes a little, so rounding on
                // nearly parallel axes does not show up as a gap.
                abs[(i * 3) + j] = MathF.Abs(d) + 1e-6f;
            }
        }

        var between = b.A - a.A;
        var t = new Vector3(Vector3.Dot(between, a.AxisX), Vector3.Dot(between, a.AxisY), Vector3.Dot(between, a.AxisZ));
        var ha = a.HalfExtents;
        var hb = b.HalfExtents;
        // Kinds number the axes: 0 to 2 are a's faces, 3 to 5 are b's faces, and 6 + 3i + j is the
        // cross product of a's axis i and b's axis j. Kind 11 therefore decodes to i = 1 and j =
        // 2.
        var bestSeparation = float.MinValue;
        var bestKind = -1;
        for (var i = 0; i < 3; i++)
        {
            var rb = (hb.X * abs[i * 3]) + (hb.Y * abs[(i * 3) + 1]) + (hb.Z * abs[(i * 3) + 2]);
            // Centre distance along the axis less both projected half sizes. Two aligned cubes of
            // half size 0.5 with centres 0.9 apart on y give about 0.9 - 0.5 - 0.5 = -0.1 there
            // and -1 on x and z, so y wins as the shallowest overlap.
            var separation = MathF.Abs(ShapeMath.Component(t, i)) - ShapeMath.Component(ha, i) - rb;
            if (!Keep(separation, i, margin, ref bestSeparation, ref bestKind))
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            // The same test on b's axes reads the matrix by column, where the loop above reads it
            // by row.
            var ra = (ha.X * abs[j]) + (ha.Y * abs[3 + j]) + (ha.Z * abs[6 + j]);
            var distance = (t.X * r[j]) + (t.Y * r[3 + j]) + (t.Z * r[6 + j]);
            var separation = MathF.Abs(distance) - ra - ShapeMath.Component(hb, j);
            if (!Keep(separation, 3 + j, margin, ref bestSeparation, ref bestKind))
            {
                return false;
            }
        }

        var faceSeparation = bestSeparation;
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                // Length of the cross product of two unit axes, from sin² = 1 - cos². Rounding can
                // push the cosine past 1, hence the clamp before the root.
                var length = MathF.Sqrt(MathF.Max(0f, 1f - (r[(i * 3) + j] * r[(i * 3) + j])));
                // Nearly parallel edges have a cross product too short to give a usable direction,
                // and dividing by its length would blow up the rounding error.
                if (length < 1e-4f)
                {
                    continue;
                }

                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = (ShapeMath.Component(ha, i1) * abs[(i2 * 3) + j]) + (ShapeMath.Component(ha, i2) * abs[(i1 * 3) + j]);
                var rb = (ShapeMath.Component(hb, j1) * abs[(i * 3) + j2]) + (ShapeMath.Component(hb, j2) * abs[(i * 3) + j1]);
                var distance = (ShapeMath.Component(t, i2) * r[(i1 * 3) + j]) - (ShapeMath.Component(t, i1) * r[(i2 * 3) + j]);
                // The terms above are measured along the unnormalised cross product; dividing by
                // its length makes the result a true distance, comparable with the face
                // separations and margin.
                var separation = (MathF.Abs(distance) - ra - rb) / length;
                if (separation > margin)
                {
                    return false;
                }

                // With a best face separation of -0.05, an edge axis must exceed -0.04 to win;
                // among edge axes that pass, the largest separation is kept.
                if (separation > faceSeparation + EdgeBias && separation > bestSeparation)
                {
                    bestSeparation = separation;
                    bestKind = 6 + (i * 3) + j;
                }
            }
        }

        var bestAxis = bestKind < 3 ? a.Axis(bestKind)
            : bestKind < 6 ? b.Axis(bestKind - 3)
            : Vector3.Normalize(Vector3.Cross(a.Axis((bestKind - 6) / 3), b.Axis((bestKind - 6) % 3)));

        // The normal points from b toward a.
        var normal = Vector3.Dot(bestAxis, between) > 0f ? -bestAxis : bestAxis;
        manifold.Normal = normal;
        // ClipFace expects the normal pointing out of the reference box toward the other one, so
        // it is negated when a is the reference and passed as it is for b.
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

        // Clipping can leave no point within margin, so a passed axis test alone does not mean
        // contact. Normal has already been set in that case.
        return manifold.Count > 0;
    }

    /// <summary>
    /// Returns false when the axis separates the boxes by more than margin. The strict comparison
    /// lets the earlier axis win a tie, so a's faces go before b's.
    /// </summary>
    private static bool Keep(float separation, int kind, float margin, ref float best, ref int bestKind)
    {
        if (separation > margin)
        {
            return false;
        }

        if (separation > best)
        {
            best = separation;
            bestKind = kind;
        }

        return true;
    }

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

        Span<Vector3> polygon = stackalloc Vector3[PolygonCapacity];
        Span<Vector3> scratch = stackalloc Vector3[PolygonCapacity];
        var count = IncidentFace(incident, faceNormal, polygon);
        // Each pass cuts with one side plane of the reference face and swaps the two buffers,
        // since input and output must differ. After four passes the result is back in polygon,
        // which leaves scratch free to hold the kept points.
        count = ClipAgainst(polygon, count, scratch, u, Vector3.Dot(u, faceCenter) + hu);
        count = ClipAgainst(scratch, count, polygon, -u, -Vector3.Dot(u, faceCenter) + hu);
        count = ClipAgainst(polygon, count, scratch, v, Vector3.Dot(v, faceCenter) + hv);
        count = ClipAgainst(scratch, count, polygon, -v, -Vector3.Dot(v, faceCenter) + hv);

        Span<Vector3> kept = scratch;
        Span<float> separations = stackalloc float[PolygonCapacity];
        var keptCount = 0;
        for (var i = 0; i < count; i++)
        {
            var separation = Vector3.Dot(polygon[i] - faceCenter, faceNormal);
            if (separation <= margin)
            {
                // Moves the point halfway back to the reference face. At separation -0.02 it
                // shifts 0.01 along the normal and ends 0.01 below the face, midway between the
                // two surfaces.
                kept[keptCount] = polygon[i] - (faceNormal * (separation * 0.5f));
                separations[keptCount] = separation;
                keptCount++;
            }
        }

        Reduce(kept, separations, keptCount, faceNormal, ref manifold);
    }

    /// <summary>
    /// Picks the face whose outward normal has the smallest dot product with faceNormal, trying
    /// both signs of each axis. For a box standing on a floor with faceNormal +y, its own y axis
    /// gives 1 and the negated one -1, so the bottom face is taken.
    /// </summary>
    private static int IncidentFace(in WorldShape incident, Vector3 faceNormal, Span<Vector3> polygon)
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
        // The corners go round the face in order, as ClipAgainst treats neighbouring entries as
        // edges.
        polygon[0] = center + u + v;
        polygon[1] = center - u + v;
        polygon[2] = center - u - v;
        polygon[3] = center + u - v;
        return 4;
    }

    // Keeps the part of the polygon with dot(point, planeNormal) <= offset.
    private static int ClipAgainst(Span<Vector3> input, int count, Span<Vector3> output, Vector3 planeNormal, float offset)
    {
        var outCount = 0;
        if (count == 0)
        {
            return 0;
        }

        // Starting from the last corner makes the closing edge of the polygon the first one
        // tested.
        var previous = input[count - 1];
        var previousDistance = Vector3.Dot(previous, planeNormal) - offset;
        for (var i = 0; i < count; i++)
        {
            var current = input[i];
            var distance = Vector3.Dot(current, planeNormal) - offset;
            if ((previousDistance <= 0f) != (distance <= 0f) && outCount < PolygonCapacity)
            {
                // The two distances lie on different sides of the plane, so the divisor cannot be
                // zero. Distances -1 and 3 give t = -1 / -4 = 0.25, a quarter of the way along the
                // edge.
                var t = previousDistance / (previousDistance - distance);
                output[outCount++] = previous + ((current - previous) * t);
            }

            if (distance <= 0f && outCount < PolygonCapacity)
            {
                output[outCount++] = current;
            }

            previous = current;
            previousDistance = distance;
        }

        return outCount;
    }

    /// <summary>
    /// Passes on all points when they fit; otherwise it picks at most four that lie far apart, so
    /// the contact still spans a wide area.
    /// </summary>
    private static void Reduce(Span<Vector3> points, Span<float> separations, int count, Vector3 normal, ref ContactManifold manifold)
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
            // The sign tells on which side of the line the point lies, and the size grows with its
            // distance from the line. Points on the line give 0 and are never picked, so third or
            // fourth may stay -1.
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

    /// <summary>
    /// Takes a's edge facing b and b's edge facing a, and places the single contact midway between
    /// their nearest points, with the separation already measured by Collide.
    /// </summary>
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
            // The two other axes each move the centre to the side facing direction; an axis at
            // right angles to it takes the positive side.
            var sign = Vector3.Dot(boxAxis, direction) >= 0f ? 1f : -1f;
            center += boxAxis * (sign * ShapeMath.Component(box.HalfExtents, k));
        }

        var half = box.Axis(axis) * ShapeMath.Component(box.HalfExtents, axis);
        start = center - half;
        end = center + half;
    }

    /// <summary>
    /// Nine floats stored in place and indexed as row * 3 + column, so the matrices need no heap
    /// allocation.
    /// </summary>
    [InlineArray(9)]
    private struct Matrix3
    {
        private float _element;
    }
}
