using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>The three collider shapes.</summary>
internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape in world space for one physics step. Spheres and capsules are "rounded segments" (a core segment
/// A-B, equal ends for a sphere, plus a radius), so one distance routine serves both; a box is an oriented box.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Segment start of a rounded shape, centre of a box.</summary>
    public Vector3 A;

    /// <summary>Segment end of a rounded shape (equal to <see cref="A"/> for a sphere and a box).</summary>
    public Vector3 B;

    public float Radius;

    /// <summary>The box's world axes and half sizes along them.</summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;

    public Bounds Bounds;

    public readonly bool IsBox => Kind == ShapeKind.Box;

    public readonly Vector3 Center => IsBox ? A : (A + B) * 0.5f;

    public static WorldShape Rounded(Vector3 a, Vector3 b, float radius)
    {
        var shape = new WorldShape { Kind = a == b ? ShapeKind.Sphere : ShapeKind.Capsule, A = a, B = b, Radius = radius };
        var r = new Vector3(radius);
        shape.Bounds = Bounds.FromMinMax(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        return shape;
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var shape = new WorldShape
        {
            Kind = ShapeKind.Box,
            A = center,
            B = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            HalfExtents = halfExtents,
        };
        var extent = (Vector3.Abs(shape.AxisX) * halfExtents.X) + (Vector3.Abs(shape.AxisY) * halfExtents.Y) + (Vector3.Abs(shape.AxisZ) * halfExtents.Z);
        shape.Bounds = new Bounds(center, extent * 2f);
        return shape;
    }

    /// <summary>The point in box space.</summary>
    public readonly Vector3 ToLocal(Vector3 point)
    {
        var d = point - A;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    /// <summary>A box-space point in world space.</summary>
    public readonly Vector3 ToWorld(Vector3 local) => A + (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);

    public readonly Vector3 Axis(int index) => index switch
    {
        0 => AxisX,
        1 => AxisY,
        _ => AxisZ,
    };

    /// <summary>The point of the shape (surface or inside) nearest to <paramref name="point"/>.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        if (IsBox)
        {
            return ToWorld(Vector3.Clamp(ToLocal(point), -HalfExtents, HalfExtents));
        }

        var core = ShapeMath.ClosestOnSegment(A, B, point);
        var offset = point - core;
        var distance = offset.Length();
        return distance <= Radius ? point : core + (offset * (Radius / distance));
    }
}
