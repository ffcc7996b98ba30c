namespace Pebblerush.Engine;

/// <summary>A component that hears the pointer go down on its object or a child that was hit.</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down.</summary>
    void OnPointerDown(PointerEvent pointer);
}

/// <summary>A component that hears the pointer come up after it went down on this object.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer that went down here came up, wherever it is now.</summary>
    void OnPointerUp(PointerEvent pointer);
}

/// <summary>A component that hears a press and release on the same object without a drag in between.</summary>
public interface IPointerClickHandler
{
    /// <summary>The object was clicked.</summary>
    void OnPointerClick(PointerEvent pointer);
}

/// <summary>A drag handler that also hears its drag begin once the pointer moved past the drag threshold.</summary>
public interface IDragStartHandler
{
    /// <summary>A drag began.</summary>
    void OnDragStart(PointerEvent pointer);
}

/// <summary>A component that can be dragged: it hears each pointer move of a drag.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved during a drag; <see cref="PointerEvent.Delta"/> is the move.</summary>
    void OnDrag(PointerEvent pointer);
}

/// <summary>A drag handler that also hears its drag end when the pointer comes up.</summary>
public interface IDragEndHandler
{
    /// <summary>The drag ended.</summary>
    void OnDragEnd(PointerEvent pointer);
}
