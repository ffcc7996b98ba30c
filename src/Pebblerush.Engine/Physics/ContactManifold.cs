/*
 * Gathers a pair's contact points in fixed inline buffers, where only the first Count entries are
 * valid.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pebblerush.Engine;

/// <summary>Up to four contact points of one collider pair, sharing one normal that points from the second shape toward the first.</summary>
internal struct ContactManifold
{
    public const int Capacity = 4;

    public Vector3 Normal;
    public int Count;
    public PointBuffer Points;
    public SeparationBuffer Separations;

    public void Clear()
    {
        // Old buffer entries stay in place; resetting Count is what hides them.
        Count = 0;
        Normal = Vector3.Zero;
    }

    public void Add(Vector3 point, float separation)
    {
        // A fifth point is dropped, even if deeper than those kept.
        if (Count < Capacity)
        {
            Points[Count] = point;
            Separations[Count] = separation;
            Count++;
        }
    }

    public readonly float Deepest()
    {
        // Remains the result when there are no points; separations 0.02 and -0.05 give -0.05.
        var deepest = float.MaxValue;
        for (var i = 0; i < Count; i++)
        {
            deepest = MathF.Min(deepest, Separations[i]);
        }

        return deepest;
    }

    /// <summary>
    /// Stored inside the struct, so copying a manifold copies its points.
    /// </summary>
    [InlineArray(Capacity)]
    public struct PointBuffer
    {
        private Vector3 _element;
    }

    [InlineArray(Capacity)]
    public struct SeparationBuffer
    {
        private float _element;
    }
}
