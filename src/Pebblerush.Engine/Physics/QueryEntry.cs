using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// What a query's first look at a candidate needs, kept by the world per broadphase slot, side by side: the corners of
/// the shape's box, the layer's bit and whether it is a trigger. Most candidates fail these tests, and reading them
/// from the colliders themselves (each a few objects, cold when six clients share one core) cost more than the exact
/// tests that follow.
/// </summary>
internal struct QueryEntry
{
    public Vector3 Min;
    public Vector3 Max;
    public int LayerBit;
    public bool IsTrigger;

    /// <summary>True when the box meets (or touches) the box from <paramref name="min"/> to <paramref name="max"/>, as <see cref="Bounds.Intersects"/> tells.</summary>
    public readonly bool Meets(Vector3 min, Vector3 max) =>
        min.X <= Max.X && max.X >= Min.X && min.Y <= Max.Y && max.Y >= Min.Y && min.Z <= Max.Z && max.Z >= Min.Z;

    /// <summary>True when a query by <paramref name="layerMask"/> that takes triggers or not looks at this collider at all.</summary>
    public readonly bool Passes(int layerMask, bool includeTriggers) => (layerMask & LayerBit) != 0 && (includeTriggers || !IsTrigger);
}
