using System.Text.Json.Serialization;

namespace Pebblerush.Engine;

/// <summary>
/// Base of the UI elements that would draw: a colour and whether the pointer can hit the element's rectangle.
/// Enabled graphics on active objects are the candidates of the pointer hit test.
/// </summary>
public abstract class Graphic : Behaviour
{
    private static readonly List<Graphic> s_live = [];

    /// <summary>The element's colour; its alpha is the element's own opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The material the element is drawn with; none means the UI default.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether the pointer hit test considers this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle, or null when the object has none.</summary>
    [JsonIgnore]
    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>The nearest canvas holding the element, or null.</summary>
    [JsonIgnore]
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Opacity as seen: colour alpha × canvas renderer alpha × every holding canvas group's alpha.</summary>
    [JsonIgnore]
    public float EffectiveAlpha => Color.A * (GetComponent<CanvasRenderer>()?.Alpha ?? 1f) * CanvasGroup.AlphaOf(Transform);

    internal static IReadOnlyList<Graphic> Live => s_live;

    /// <summary>Sets the colour's alpha, keeping red, green and blue.</summary>
    public void SetAlpha(float alpha) => Color = Color.WithAlpha(alpha);

    internal static void ResetRegistry() => s_live.Clear();

    protected internal override void OnEnabled()
    {
        s_live.Add(this);
        UiSystem.EnsureRegistered();
    }

    protected internal override void OnDisabled() => s_live.Remove(this);
}
