using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// Drives and reads the UI the way a player would, for tests and the host. Elements are found by object name,
/// or by a path of names ("Timer/Text_Sec") that must match the end of an object's path, among the objects
/// active in the loaded scenes, depth-first. Presses, drags and typing go through the pointer hit test at the
/// element's centre, so a covered, hidden or blocked element does not receive them.
/// </summary>
public static class UiDriver
{
    /// <summary>Pointer moves a drag is split into.</summary>
    public const int DragSteps = 5;

    // Scripts look the same few elements up after every frame, and most frames change nothing that a search reads: an
    // answer is kept until an object is made, moved, renamed, reordered, switched on or off or destroyed, or a scene
    // loads or unloads. A missing element is the costly answer, a walk of every active object.
    private static readonly Dictionary<string, (int Edits, SceneObject? Found)> s_found = new(StringComparer.Ordinal);

    /// <summary>The first active object with that name or path, or null.</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(nameOrPath);
        int edits = SceneObject.TreeEdits;
        if (s_found.TryGetValue(nameOrPath, out var known) && known.Edits == edits)
        {
            return known.Found;
        }

        SceneObject? found = Search(nameOrPath);
        s_found[nameOrPath] = (edits, found);
        return found;
    }

    private static SceneObject? Search(string nameOrPath)
    {
        string[] names = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        for (int s = 0; s <= Scenes.LoadedCount; s++)
        {
            List<Transform> roots = (s < Scenes.LoadedCount ? Scenes.GetLoaded(s) : Scenes.KeptScene).RootTransforms;
            for (int i = 0; i < roots.Count; i++)
            {
                if (FirstBelow(roots[i], names) is { } found)
                {
                    return found.SceneObject;
                }
            }
        }

        return null;
    }

    // Depth-first in child order, as the scenes list their objects, past inactive branches; the search stops at the
    // first match instead of listing every object of every scene (scripts look elements up after every frame).
    private static Transform? FirstBelow(Transform transform, string[] names)
    {
        if (!transform.SceneObject.ActiveInHierarchy)
        {
            return null;
        }

        if (EndsWith(transform, names))
        {
            return transform;
        }

        List<Transform> children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (FirstBelow(children[i], names) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>True when an active object with that name or path exists.</summary>
    public static bool Exists(string nameOrPath) => Find(nameOrPath) is not null;

    /// <summary>True when the element is active and not fully transparent through its graphic and groups.</summary>
    public static bool IsShown(string nameOrPath)
    {
        SceneObject? target = Find(nameOrPath);
        if (target is null)
        {
            return false;
        }

        return target.GetComponent<Graphic>() is { } graphic ? graphic.IsActiveAndEnabled && graphic.EffectiveAlpha > 0f : CanvasGroup.AlphaOf(target.Transform) > 0f;
    }

    /// <summary>The screen point at the centre of the element.</summary>
    public static Vector2 ScreenCenter(string nameOrPath) => Center(Require(nameOrPath));

    /// <summary>
    /// Presses and releases at the element's centre. True when the click reached a handler on the element, its
    /// children or its parents; false when something else took it or nothing could be clicked there.
    /// </summary>
    public static bool Press(string nameOrPath)
    {
        SceneObject target = Require(nameOrPath);
        return PressAt(Center(target)) is { } handler && Related(handler.Transform, target.Transform);
    }

    /// <summary>Presses and releases at a screen point; returns the click handler reached, or null.</summary>
    public static Component? PressAt(Vector2 screen)
    {
        UiPointers.UpdateCanvases();
        int clicks = UiPointers.ClickCount;
        UiPointers.Down(UiPointers.DriverPointerId, screen);
        UiPointers.Up(UiPointers.DriverPointerId, screen);
        return UiPointers.ClickCount != clicks ? UiPointers.LastClickHandler : null;
    }

    /// <summary>Drags from the element's centre by <paramref name="delta"/> screen pixels in <see cref="DragSteps"/> moves.</summary>
    public static void Drag(string nameOrPath, Vector2 delta)
    {
        Vector2 from = Center(Require(nameOrPath));
        DragAt(from, from + delta);
    }

    /// <summary>Drags from one screen point to another in <see cref="DragSteps"/> moves.</summary>
    public static void DragAt(Vector2 from, Vector2 to)
    {
        UiPointers.UpdateCanvases();
        UiPointers.Down(UiPointers.DriverPointerId, from);
        for (int step = 1; step <= DragSteps; step++)
        {
            UiPointers.Move(UiPointers.DriverPointerId, Vector2.Lerp(from, to, step / (float)DragSteps));
        }

        UiPointers.Up(UiPointers.DriverPointerId, to);
    }

    /// <summary>
    /// Clicks the input field (on the element or below it) and types <paramref name="text"/>, then submits it
    /// when <paramref name="submit"/>. False when the field could not be focused.
    /// </summary>
    public static bool Type(string nameOrPath, string text, bool submit = true)
    {
        SceneObject target = Require(nameOrPath);
        InputField field = target.GetComponentInChildren<InputField>() ?? throw new InvalidOperationException($"'{nameOrPath}' has no input field.");
        PressAt(Center(field.SceneObject));
        if (!field.Type(text))
        {
            return false;
        }

        if (submit)
        {
            field.Submit();
        }

        return true;
    }

    /// <summary>Opens the drop-down (on the element or below it) and picks entry <paramref name="index"/>; false when it could not be opened.</summary>
    public static bool Choose(string nameOrPath, int index)
    {
        SceneObject target = Require(nameOrPath);
        Dropdown dropdown = target.GetComponentInChildren<Dropdown>() ?? throw new InvalidOperationException($"'{nameOrPath}' has no drop-down.");
        return ReferenceEquals(PressAt(Center(dropdown.SceneObject)), dropdown) && dropdown.Choose(index);
    }

    /// <summary>
    /// Presses the slider (on the element or below it) at the point for <paramref name="value"/>, as a player
    /// would; false when the press did not reach it.
    /// </summary>
    public static bool Slide(string nameOrPath, float value)
    {
        SceneObject target = Require(nameOrPath);
        Slider slider = target.GetComponentInChildren<Slider>() ?? throw new InvalidOperationException($"'{nameOrPath}' has no slider.");
        if (!slider.IsInteractable() || UiPointers.RaycastTop(Center(slider.SceneObject)) is not { } hit || !Related(hit.Transform, slider.Transform))
        {
            return false;
        }

        slider.Value = value;
        return true;
    }

    /// <summary>
    /// The text shown by the element: an input field's text, else the first active text on the element or
    /// below it; null when there is none.
    /// </summary>
    public static string? ReadText(string nameOrPath)
    {
        SceneObject target = Require(nameOrPath);
        if (target.GetComponentInChildren<InputField>() is { } field)
        {
            return field.Text;
        }

        return target.GetComponentInChildren<Text>()?.Value;
    }

    private static SceneObject Require(string nameOrPath) =>
        Find(nameOrPath) ?? throw new InvalidOperationException($"No active UI object '{nameOrPath}'.");

    private static Vector2 Center(SceneObject target)
    {
        UiPointers.UpdateCanvases();
        RectTransform rect = target.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{target.Name}' has no rect transform.");
        Canvas canvas = target.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException($"'{target.Name}' is not on a canvas.");
        Span<Vector2> corners = stackalloc Vector2[4];
        UiPointers.GetScreenCorners(rect, canvas, corners);
        return (corners[0] + corners[2]) * 0.5f;
    }

    private static bool Related(Transform a, Transform b) => ReferenceEquals(a, b) || a.IsChildOf(b) || b.IsChildOf(a);

    private static bool EndsWith(Transform transform, string[] names)
    {
        Transform? current = transform;
        for (int i = names.Length - 1; i >= 0; i--)
        {
            if (current is null || current.SceneObject.Name != names[i])
            {
                return false;
            }

            current = current.Parent;
        }

        return true;
    }
}
