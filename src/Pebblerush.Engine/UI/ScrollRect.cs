using System.Numerics;
using System.Text.Json.Serialization;

namespace Pebblerush.Engine;

/// <summary>
/// A scroll view: its content rectangle moves inside the viewport, by dragging or by setting the normalised
/// position (0 is the left or bottom end, 1 the right or top end). The content never leaves the range where
/// it covers the viewport. Each move of the content raises <see cref="OnValueChanged"/> with the position.
/// </summary>
public sealed class ScrollRect : Behaviour, IDragStartHandler, IDragHandler, IDragEndHandler
{
    /// <summary>Raised with the normalised position when the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The scrolled content.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; its own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Whether the content scrolls sideways.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Whether the content scrolls up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>True while a drag moves the content.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Both normalised positions.</summary>
    [JsonIgnore]
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set => MoveTo(value.X, value.Y);
    }

    /// <summary>0 with the content at its left end, 1 at its right end.</summary>
    [JsonIgnore]
    public float HorizontalNormalizedPosition
    {
        get => Position(0);
        set => MoveTo(value, VerticalNormalizedPosition);
    }

    /// <summary>0 with the content at its bottom end, 1 at its top end.</summary>
    [JsonIgnore]
    public float VerticalNormalizedPosition
    {
        get => Position(1);
        set => MoveTo(HorizontalNormalizedPosition, value);
    }

    void IDragStartHandler.OnDragStart(PointerEvent pointer) => IsDragging = true;

    void IDragEndHandler.OnDragEnd(PointerEvent pointer) => IsDragging = false;

    void IDragHandler.OnDrag(PointerEvent pointer)
    {
        if (!Content.IsAlive() || GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }

        // Screen pixels to world units (one for an overlay), then to the content's parent units.
        Canvas root = canvas.RootCanvas;
        float worldPerPixel = root.EventCamera is null ? 1f : root.Transform.LossyScale.X / root.ScaleFactor;
        float parentScale = Content.Transform.Parent?.LossyScale.X ?? 1f;
        float factor = parentScale != 0f ? worldPerPixel / parentScale : 0f;
        Vector2 delta = pointer.Delta * factor;
        MoveBy(new Vector2(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f));
    }

    // Content and viewport bounds in the content's parent space (rotation and scale of the content ignored).
    private (Rect Content, Rect View) Bounds()
    {
        RectTransform content = Content!;
        RectTransform view = Viewport.IsAlive() ? Viewport : GetComponent<RectTransform>()!;
        Vector3 position = content.Transform.LocalPosition;
        Rect own = content.Rect;
        var contentBounds = new Rect(position.X + own.X, position.Y + own.Y, own.Width, own.Height);
        Transform parent = content.Transform.Parent ?? content.Transform;
        Rect viewRect = view.Rect;
        Vector3 min = parent.InverseTransformPoint(view.Transform.TransformPoint(new Vector3(viewRect.XMin, viewRect.YMin, 0f)));
        Vector3 max = parent.InverseTransformPoint(view.Transform.TransformPoint(new Vector3(viewRect.XMax, viewRect.YMax, 0f)));
        var viewBounds = new Rect(Math.Min(min.X, max.X), Math.Min(min.Y, max.Y), Math.Abs(max.X - min.X), Math.Abs(max.Y - min.Y));
        return (contentBounds, viewBounds);
    }

    private float Position(int axis)
    {
        if (!Content.IsAlive())
        {
            return 0f;
        }

        (Rect content, Rect view) = Bounds();
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0f)
        {
            return 0f;
        }

        float offset = axis == 0 ? view.XMin - content.XMin : view.YMin - content.YMin;
        return offset / hidden;
    }

    private void MoveTo(float horizontal, float vertical)
    {
        if (!Content.IsAlive())
        {
            return;
        }

        (Rect content, Rect view) = Bounds();
        float hiddenX = Math.Max(0f, content.Width - view.Width);
        float hiddenY = Math.Max(0f, content.Height - view.Height);
        float targetX = view.XMin - (Math.Clamp(horizontal, 0f, 1f) * hiddenX);
        float targetY = view.YMin - (Math.Clamp(vertical, 0f, 1f) * hiddenY);
        MoveBy(new Vector2(Horizontal ? targetX - content.XMin : 0f, Vertical ? targetY - content.YMin : 0f));
    }

    private void MoveBy(Vector2 delta)
    {
        if (!Content.IsAlive())
        {
            return;
        }

        (Rect content, Rect view) = Bounds();
        delta.X = ClampMove(content.XMin, content.Width, view.XMin, view.Width, delta.X);
        delta.Y = ClampMove(content.YMin, content.Height, view.YMin, view.Height, delta.Y);
        if (delta == Vector2.Zero)
        {
            return;
        }

        Content.Transform.LocalPosition += new Vector3(delta.X, delta.Y, 0f);
        OnValueChanged.Invoke(NormalizedPosition);
    }

    // Keeps the content covering the view: its minimum between view.min - hidden and view.min.
    private static float ClampMove(float contentMin, float contentSize, float viewMin, float viewSize, float delta)
    {
        float hidden = Math.Max(0f, contentSize - viewSize);
        float target = Math.Clamp(contentMin + delta, viewMin - hidden, viewMin);
        return target - contentMin;
    }
}
