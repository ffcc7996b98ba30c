using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>A sprite asset: a named region of a texture with a pivot, as images show it.</summary>
public sealed class Sprite : EngineObject
{
    /// <summary>The asset's name.</summary>
    public override string Name { get; set; } = "";

    /// <summary>The texture the sprite is cut from, if known.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The region of the texture in pixels; its size is the sprite's native size.</summary>
    public Rect Rect { get; set; }

    /// <summary>The pivot as a fraction of the region, (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pixels per world unit.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>Width of the region in pixels.</summary>
    public float Width => Rect.Width;

    /// <summary>Height of the region in pixels.</summary>
    public float Height => Rect.Height;

    /// <summary>A sprite over <paramref name="region"/> of <paramref name="texture"/>, named after the texture.</summary>
    public static Sprite Create(Texture texture, Rect region, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite { Name = texture.Name, Texture = texture, Rect = region, Pivot = pivot, PixelsPerUnit = pixelsPerUnit };
    }

    /// <summary>A sprite over the whole of <paramref name="texture"/> with a centred pivot.</summary>
    public static Sprite Create(Texture texture) => Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
}
