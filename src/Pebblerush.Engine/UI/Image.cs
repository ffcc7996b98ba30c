using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>How an <see cref="Image"/> lays its sprite out.</summary>
public enum ImageType
{
    /// <summary>Stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-sliced.</summary>
    Sliced,
    /// <summary>Repeated.</summary>
    Tiled,
    /// <summary>Shown only up to <see cref="Image.FillAmount"/> along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

/// <summary>The direction a filled <see cref="Image"/> fills in.</summary>
public enum ImageFillMethod
{
    /// <summary>Left to right (or right to left).</summary>
    Horizontal,
    /// <summary>Bottom to top (or top to bottom).</summary>
    Vertical,
    /// <summary>A quarter turn about a corner.</summary>
    Radial90,
    /// <summary>A half turn about an edge's middle.</summary>
    Radial180,
    /// <summary>A full turn about the centre.</summary>
    Radial360,
}

/// <summary>A UI element showing a sprite, optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The sprite shown; none shows a plain rectangle of the colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How the sprite is laid out.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>The fill direction of a filled image.</summary>
    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.Radial360;

    /// <summary>The filled part in [0, 1]; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Which edge or corner the fill starts at.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixel size; nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null || RectTransform is not { } rect)
        {
            return;
        }

        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }
}

/// <summary>A UI element showing a texture region directly.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture shown.</summary>
    public Texture? Texture { get; set; }
}
