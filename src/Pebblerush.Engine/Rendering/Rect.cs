using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>An axis-aligned rectangle given by its minimum corner and its size.</summary>
public record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The rectangle from <paramref name="position"/> with <paramref name="size"/>.</summary>
    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>The smallest x.</summary>
    public readonly float XMin => X;

    /// <summary>The largest x.</summary>
    public readonly float XMax => X + Width;

    /// <summary>The smallest y.</summary>
    public readonly float YMin => Y;

    /// <summary>The largest y.</summary>
    public readonly float YMax => Y + Height;

    /// <summary>The minimum corner.</summary>
    public readonly Vector2 Position => new(X, Y);

    /// <summary>Width and height.</summary>
    public readonly Vector2 Size => new(Width, Height);

    /// <summary>The centre point.</summary>
    public readonly Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>True when <paramref name="point"/> lies inside or on the edge.</summary>
    public readonly bool Contains(Vector2 point) => point.X >= XMin && point.X <= XMax && point.Y >= YMin && point.Y <= YMax;
}
