using System.Numerics;
using System.Text.Json.Serialization;

namespace Pebblerush.Engine;

/// <summary>Which way a <see cref="Slider"/> grows.</summary>
public enum SliderDirection
{
    /// <summary>Minimum at the left.</summary>
    LeftToRight,
    /// <summary>Minimum at the right.</summary>
    RightToLeft,
    /// <summary>Minimum at the bottom.</summary>
    BottomToTop,
    /// <summary>Minimum at the top.</summary>
    TopToBottom,
}

/// <summary>
/// A value between a minimum and a maximum, set by code or by pressing and dragging along the slider's
/// rectangle. The value is clamped (and rounded with <see cref="WholeNumbers"/>); listeners hear only real changes.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float _value;

    /// <summary>Raised with the new value when it changes.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The smallest value.</summary>
    public float MinValue { get; set; }

    /// <summary>The largest value.</summary>
    public float MaxValue { get; set; } = 1f;

    /// <summary>True to allow only whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Which way the slider grows.</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>The value; setting a different one (after clamping) notifies the listeners.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    [JsonIgnore]
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + ((MaxValue - MinValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Sets the value without notifying anyone.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    void IPointerDownHandler.OnPointerDown(PointerEvent pointer) => SetFromPointer(pointer.Position);

    void IDragHandler.OnDrag(PointerEvent pointer) => SetFromPointer(pointer.Position);

    private void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable() || ScreenToNormalized(screen) is not { } at)
        {
            return;
        }

        float fraction = Direction switch
        {
            SliderDirection.RightToLeft => 1f - at.X,
            SliderDirection.BottomToTop => at.Y,
            SliderDirection.TopToBottom => 1f - at.Y,
            _ => at.X,
        };
        NormalizedValue = fraction;
    }

    private void Set(float value, bool notify)
    {
        float low = Math.Min(MinValue, MaxValue);
        float high = Math.Max(MinValue, MaxValue);
        float clamped = Math.Clamp(value, low, high);
        if (WholeNumbers)
        {
            clamped = MathF.Round(clamped);
        }

        if (clamped == _value)
        {
            return;
        }

        _value = clamped;
        if (notify)
        {
            OnValueChanged.Invoke(clamped);
        }
    }
}
