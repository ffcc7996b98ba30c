namespace Pebblerush.Engine;

/// <summary>The per-element draw settings of a UI element: an alpha and a colour multiplied into its graphic.</summary>
public sealed class CanvasRenderer : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity multiplier in [0, 1].</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Colour multiplier.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>True to skip drawing the element.</summary>
    public bool Cull { get; set; }
}
