using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// Base of the controls a player operates. A control responds only while it is enabled on an active object,
/// its own <see cref="Interactable"/> flag is set and no canvas group holding it turns interaction off.
/// </summary>
public abstract class Selectable : Behaviour
{
    /// <summary>The control's own switch.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the control's state (tinted when not interactable).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>True when the control responds now.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>Where a screen point falls in this control's rectangle as fractions (0..1 inside), or null without a rectangle or canvas.</summary>
    protected Vector2? ScreenToNormalized(Vector2 screen)
    {
        if (GetComponent<RectTransform>() is not { } rect || GetComponentInParent<Canvas>() is not { } canvas)
        {
            return null;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        UiPointers.GetScreenCorners(rect, canvas, corners);
        Vector2 origin = corners[0];
        Vector2 across = corners[3] - origin;
        Vector2 up = corners[1] - origin;
        Vector2 offset = screen - origin;
        float x = across.LengthSquared() > 0f ? Vector2.Dot(offset, across) / across.LengthSquared() : 0f;
        float y = up.LengthSquared() > 0f ? Vector2.Dot(offset, up) / up.LengthSquared() : 0f;
        return new Vector2(x, y);
    }
}

/// <summary>A button: a click while it is interactable raises <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on each click.</summary>
    public UiEvent OnClick { get; } = new();

    void IPointerClickHandler.OnPointerClick(PointerEvent pointer)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}

/// <summary>An on/off switch; a click flips it. Listeners hear only real changes.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    /// <summary>Raised with the new state when it changes.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The state; setting a different one notifies the listeners.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn != value)
            {
                _isOn = value;
                OnValueChanged.Invoke(value);
            }
        }
    }

    /// <summary>Sets the state without notifying anyone.</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    void IPointerClickHandler.OnPointerClick(PointerEvent pointer)
    {
        if (IsInteractable())
        {
            IsOn = !IsOn;
        }
    }
}
