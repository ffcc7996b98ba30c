using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// One pointer (a finger, the mouse or the test driver) from the moment it goes down until it comes up. The
/// same object is reused for every event of that pointer; handlers copy what they keep.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>The finger id, -1 for the mouse, <see cref="UiPointers.DriverPointerId"/> for the test driver.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Screen position now, in pixels from the bottom left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The graphic's object the pointer went down on, or null.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>True once the pointer moved past the drag threshold with something to drag.</summary>
    public bool IsDragging { get; internal set; }

    internal Component? DownHandler { get; set; }

    internal Component? ClickHandler { get; set; }

    internal Component? DragHandler { get; set; }

    internal void Begin(int pointerId, Vector2 position)
    {
        PointerId = pointerId;
        Position = position;
        PressPosition = position;
        Delta = Vector2.Zero;
        PressedObject = null;
        IsDragging = false;
        DownHandler = null;
        ClickHandler = null;
        DragHandler = null;
    }
}
