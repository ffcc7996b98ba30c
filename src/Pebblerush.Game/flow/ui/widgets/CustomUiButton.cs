using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>A button that swells while pressed and reports its kind and number through one event shared by all.</summary>
public sealed class CustomUiButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private const float PressedScale = 1.1f;
    private const float PressSeconds = 0.1f;

    [Serialized]
    public FindComponent.ButtonType select;

    [Serialized]
    public int id;

    /// <summary>Raised by every such button on a click, with its kind and number.</summary>
    public static event Action<FindComponent.ButtonType, int>? OnClick;

    /// <summary>Removes every click listener; for <see cref="GameStatics.Reset"/>.</summary>
    internal static void ClearClickListeners() => OnClick = null;

    public RectTransform? rectT => GetComponent<RectTransform>();

    public void OnPointerDown(PointerEvent pointer)
    {
        var rect = rectT;
        if (rect is not null)
        {
            SpiralTween.scale(rect, PressedScale, PressSeconds)?.setFrom(1f);
        }
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        var rect = rectT;
        if (rect is not null)
        {
            SpiralTween.scale(rect, 1f, PressSeconds);
        }
    }

    public void OnPointerClick(PointerEvent pointer) => OnClick?.Invoke(select, id);
}
