namespace Pebblerush.Engine;

/// <summary>The per-element draw settings of a UI element: an alpha multiplied into its graphic.</summary>
public sealed class CanvasRenderer : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity multiplier in [0, 1].</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }
}
