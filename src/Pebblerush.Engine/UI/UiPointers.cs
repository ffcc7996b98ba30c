using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// Routes pointers to the UI. A pointer going down hits the topmost graphic under it (highest canvas sorting
/// order, then the element drawn last in the tree) among enabled raycast targets that no canvas group lets
/// hits pass through; the down, click and drag handlers are the nearest enabled ones on that object or its
/// ancestors. A click is delivered when the pointer comes up over the same click handler without having
/// dragged. Fingers and the mouse arrive here through the frame; the test driver calls in directly.
/// </summary>
public static class UiPointers
{
    /// <summary>Pointer id used by <see cref="UiDriver"/>.</summary>
    public const int DriverPointerId = -100;

    private static readonly Dictionary<int, PointerEvent> s_active = [];
    private static readonly Stack<PointerEvent> s_pool = new();

    /// <summary>Pixels the pointer must move from where it went down before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>The handler that received the latest click, or null; for drivers that need to know where a press went.</summary>
    public static Component? LastClickHandler { get; private set; }

    /// <summary>Number of clicks delivered since the last reset.</summary>
    public static int ClickCount { get; private set; }

    /// <summary>The topmost graphic that a pointer at <paramref name="screen"/> would hit, or null.</summary>
    public static Graphic? RaycastTop(Vector2 screen)
    {
        Graphic? best = null;
        IReadOnlyList<Graphic> live = Graphic.Live;
        for (int i = 0; i < live.Count; i++)
        {
            Graphic candidate = live[i];
            if (Hits(candidate, screen) && (best is null || DrawOrder(candidate, best) > 0))
            {
                best = candidate;
            }
        }

        return best;
    }

    /// <summary>True while pointer <paramref name="pointerId"/> is down and went down on the UI.</summary>
    public static bool IsPressOverUi(int pointerId) => s_active.TryGetValue(pointerId, out PointerEvent? pointer) && pointer.PressedObject is not null;

    /// <summary>A pointer went down at <paramref name="screen"/>.</summary>
    public static void Down(int pointerId, Vector2 screen)
    {
        if (s_active.ContainsKey(pointerId))
        {
            Up(pointerId, screen);
        }

        PointerEvent pointer = s_pool.Count > 0 ? s_pool.Pop() : new PointerEvent();
        pointer.Begin(pointerId, screen);
        s_active[pointerId] = pointer;
        if (RaycastTop(screen) is not { } hit)
        {
            return;
        }

        pointer.PressedObject = hit.SceneObject;
        pointer.ClickHandler = Find<IPointerClickHandler>(hit.Transform);
        pointer.DragHandler = Find<IDragHandler>(hit.Transform);
        pointer.DownHandler = Find<IPointerDownHandler>(hit.Transform);
        (pointer.DownHandler as IPointerDownHandler)?.OnPointerDown(pointer);
    }

    /// <summary>A pointer that is down moved to <paramref name="screen"/>; a pointer that is not down is ignored.</summary>
    public static void Move(int pointerId, Vector2 screen)
    {
        if (!s_active.TryGetValue(pointerId, out PointerEvent? pointer))
        {
            return;
        }

        pointer.Delta = screen - pointer.Position;
        pointer.Position = screen;
        if (!pointer.IsDragging && pointer.DragHandler.IsAlive() && Vector2.Distance(screen, pointer.PressPosition) >= DragThreshold)
        {
            pointer.IsDragging = true;
            // Start and end go to the dragged component itself, so a drag of a slider never starts the scroll view around it.
            (pointer.DragHandler as IDragStartHandler)?.OnDragStart(pointer);
        }

        if (pointer.IsDragging && pointer.Delta != Vector2.Zero && pointer.DragHandler is IDragHandler drag && pointer.DragHandler.IsAlive())
        {
            drag.OnDrag(pointer);
        }
    }

    /// <summary>A pointer came up at <paramref name="screen"/>; a pointer that is not down is ignored.</summary>
    public static void Up(int pointerId, Vector2 screen)
    {
        if (!s_active.Remove(pointerId, out PointerEvent? pointer))
        {
            return;
        }

        pointer.Delta = screen - pointer.Position;
        pointer.Position = screen;
        if (pointer.PressedObject.IsAlive())
        {
            (Find<IPointerUpHandler>(pointer.PressedObject.Transform) as IPointerUpHandler)?.OnPointerUp(pointer);
        }

        if (!pointer.IsDragging && pointer.ClickHandler is IPointerClickHandler click && pointer.ClickHandler.IsAlive())
        {
            Graphic? over = RaycastTop(screen);
            if (over is not null && ReferenceEquals(Find<IPointerClickHandler>(over.Transform), pointer.ClickHandler))
            {
                LastClickHandler = pointer.ClickHandler;
                ClickCount++;
                click.OnPointerClick(pointer);
            }
        }

        if (pointer.IsDragging && pointer.DragHandler.IsAlive())
        {
            (pointer.DragHandler as IDragEndHandler)?.OnDragEnd(pointer);
        }

        pointer.Begin(0, Vector2.Zero);
        s_pool.Push(pointer);
    }

    /// <summary>Sizes and places every root screen-space canvas for the current screen, applying its scaler.</summary>
    public static void UpdateCanvases()
    {
        IReadOnlyList<Canvas> canvases = Canvas.AllEnabled;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (canvas.Scaler is { IsActiveAndEnabled: true } scaler)
            {
                canvas.ScaleFactor = scaler.FactorFor(Screen.Width, Screen.Height);
            }

            canvas.UpdatePlacement();
        }
    }

    /// <summary>Lets go of every pointer without events and forgets the last click.</summary>
    public static void Reset()
    {
        s_active.Clear();
        LastClickHandler = null;
        ClickCount = 0;
        DragThreshold = 10f;
    }

    /// <summary>The screen rectangle corners of <paramref name="rect"/> through its canvas, clockwise from the bottom left.</summary>
    public static void GetScreenCorners(RectTransform rect, Canvas canvas, Span<Vector2> corners)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(canvas);
        Span<Vector3> world = stackalloc Vector3[4];
        rect.GetWorldCorners(world);
        for (int i = 0; i < 4; i++)
        {
            corners[i] = canvas.WorldToScreen(world[i]);
        }
    }

    private static bool Hits(Graphic graphic, Vector2 screen)
    {
        if (!graphic.RaycastTarget || !graphic.IsActiveAndEnabled || graphic.RectTransform is not { } rect)
        {
            return false;
        }

        if (graphic.Canvas is not { IsActiveAndEnabled: true } canvas || !CanvasGroup.AllowsRaycasts(graphic.Transform))
        {
            return false;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        GetScreenCorners(rect, canvas, corners);
        return InsideQuad(corners, screen);
    }

    // Inside when the point is on the same side of all four edges, whichever way round the corners go.
    private static bool InsideQuad(ReadOnlySpan<Vector2> corners, Vector2 point)
    {
        int sign = 0;
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = corners[i];
            Vector2 b = corners[(i + 1) % 4];
            float cross = ((b.X - a.X) * (point.Y - a.Y)) - ((b.Y - a.Y) * (point.X - a.X));
            int side = cross > 1e-4f ? 1 : cross < -1e-4f ? -1 : 0;
            if (side == 0)
            {
                continue;
            }

            if (sign == 0)
            {
                sign = side;
            }
            else if (side != sign)
            {
                return false;
            }
        }

        return true;
    }

    // Positive when a is drawn after (on top of) b.
    private static int DrawOrder(Graphic a, Graphic b)
    {
        int bySorting = a.Canvas!.RootCanvas.SortingOrder.CompareTo(b.Canvas!.RootCanvas.SortingOrder);
        return bySorting != 0 ? bySorting : TreeOrder(a.Transform, b.Transform);
    }

    // Depth-first pre-order comparison: a parent is drawn before its children, siblings in child order.
    private static int TreeOrder(Transform a, Transform b)
    {
        int depthA = Depth(a);
        int depthB = Depth(b);
        Transform x = a;
        Transform y = b;
        for (int d = depthA; d > depthB; d--)
        {
            x = x.Parent!;
        }

        for (int d = depthB; d > depthA; d--)
        {
            y = y.Parent!;
        }

        if (ReferenceEquals(x, y))
        {
            return depthA.CompareTo(depthB);
        }

        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        int bySibling = x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
        return bySibling != 0 ? bySibling : x.InstanceId.CompareTo(y.InstanceId);
    }

    private static int Depth(Transform transform)
    {
        int depth = 0;
        for (Transform? current = transform.Parent; current is not null; current = current.Parent)
        {
            depth++;
        }

        return depth;
    }

    // The nearest component implementing T on the object or its ancestors that takes events (enabled when a behaviour).
    private static Component? Find<T>(Transform start)
        where T : class
    {
        for (Transform? current = start; current is not null; current = current.Parent)
        {
            SceneObject obj = current.SceneObject;
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                Component component = obj.GetComponentAt(i);
                if (component is T && !component.IsDestroyed && (component is not Behaviour behaviour || behaviour.IsActiveAndEnabled))
                {
                    return component;
                }
            }
        }

        return null;
    }
}
