using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>A line through a list of points, with a width from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    // The points in the first _count slots; the buffer keeps its size, so a line hidden and drawn again makes none.
    private Vector3[] _positions = [];
    private int _count;

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length)
            {
                Array.Resize(ref _positions, value);
            }

            if (value > _count)
            {
                Array.Clear(_positions, _count, value - _count);
            }

            _count = value;
        }
    }

    /// <summary>Width at the first point.</summary>
    public float StartWidth { get; set; } = 1f;

    /// <summary>Width at the last point.</summary>
    public float EndWidth { get; set; } = 1f;

    /// <summary>True when the last point joins the first.</summary>
    public bool Loop { get; set; }

    /// <summary>The point at <paramref name="index"/>.</summary>
    public Vector3 GetPosition(int index) => _positions[CheckedIndex(index)];

    /// <summary>Replaces all points.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    private int CheckedIndex(int index) => (uint)index < (uint)_count ? index : throw new ArgumentOutOfRangeException(nameof(index), index, "No point has that index.");
}
