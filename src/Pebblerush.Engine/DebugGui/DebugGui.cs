using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// The immediate-mode debug GUI. Behaviours that override <c>OnGui</c> are called once per frame after the
/// late updates and lay out windows, labels and buttons by calling this class; nothing is drawn, but every
/// element of the latest pass is kept in <see cref="Elements"/>. Tests and the host press a button or drag a
/// window by queueing it; it takes effect in the next pass, where that button returns true.
/// Windows lay their controls out in rows from the top; rectangles are in screen units from the top left.
/// </summary>
public static class DebugGui
{
    /// <summary>Row height of laid-out controls.</summary>
    public const float RowHeight = 20f;

    /// <summary>Matches a button in any window in <see cref="PressButton"/>.</summary>
    public const int AnyWindow = int.MinValue;

    private const float TitleHeight = 20f;
    private const float Margin = 4f;

    private static readonly List<GuiElement> s_elements = [];
    private static readonly List<GuiElement> s_pool = [];
    private static readonly List<(string Text, int WindowId)> s_pressesQueued = [];
    private static readonly List<(string Text, int WindowId)> s_presses = [];
    private static readonly Dictionary<int, Vector2> s_dragsQueued = [];
    private static readonly Dictionary<int, Vector2> s_drags = [];
    private static int s_windowId = -1;
    private static Rect s_windowRect;
    private static float s_nextRow;
    private static bool s_dragHandle;

    /// <summary>True when a control was pressed in the current window (or, outside windows, in this pass) so far.</summary>
    public static bool Changed { get; set; }

    /// <summary>What the latest pass laid out, in order.</summary>
    public static IReadOnlyList<GuiElement> Elements => s_elements;

    /// <summary>Lays out window <paramref name="id"/> at <paramref name="rect"/>, with <paramref name="contents"/> drawing inside it; returns where it now is (moved by a drag, grown to fit).</summary>
    public static Rect Window(int id, Rect rect, Action<int> contents, string title)
    {
        ArgumentNullException.ThrowIfNull(contents);
        GuiElement window = Add(GuiElementKind.Window, id, title, rect, null);
        int outerId = s_windowId;
        Rect outerRect = s_windowRect;
        float outerRow = s_nextRow;
        bool outerChanged = Changed;
        s_windowId = id;
        s_windowRect = rect;
        s_nextRow = rect.Y + TitleHeight;
        s_dragHandle = false;
        Changed = false;
        try
        {
            contents(id);
        }
        finally
        {
            float height = Math.Max(rect.Height, s_nextRow - rect.Y + Margin);
            rect = rect with { Height = height };
            if (s_dragHandle && s_drags.Remove(id, out Vector2 delta))
            {
                rect = rect with { X = rect.X + delta.X, Y = rect.Y + delta.Y };
            }

            window.Rect = rect;
            s_windowId = outerId;
            s_windowRect = outerRect;
            s_nextRow = outerRow;
            Changed |= outerChanged;
        }

        return rect;
    }

    /// <summary>Makes the whole current window a drag handle.</summary>
    public static void DragWindow()
    {
        if (s_windowId != -1)
        {
            s_dragHandle = true;
        }
    }

    /// <summary>A label in the next row of the current window.</summary>
    public static void Label(string text, GuiStyle? style = null) => Add(GuiElementKind.Label, s_windowId, text, NextRow(), style);

    /// <summary>A label at <paramref name="rect"/>.</summary>
    public static void Label(Rect rect, string text, GuiStyle? style = null) => Add(GuiElementKind.Label, s_windowId, text, rect, style);

    /// <summary>A button in the next row of the current window; true in the pass in which it was pressed.</summary>
    public static bool Button(string text, GuiStyle? style = null) => Button(NextRow(), text, style);

    /// <summary>A button at <paramref name="rect"/>; true in the pass in which it was pressed.</summary>
    public static bool Button(Rect rect, string text, GuiStyle? style = null)
    {
        Add(GuiElementKind.Button, s_windowId, text, rect, style);
        for (int i = 0; i < s_presses.Count; i++)
        {
            (string pressed, int windowId) = s_presses[i];
            if (pressed == text && (windowId == AnyWindow || windowId == s_windowId))
            {
                s_presses.RemoveAt(i);
                Changed = true;
                return true;
            }
        }

        return false;
    }

    /// <summary>Presses, in the next pass, the first button captioned <paramref name="text"/> (in window <paramref name="windowId"/>).</summary>
    public static void PressButton(string text, int windowId = AnyWindow)
    {
        ArgumentNullException.ThrowIfNull(text);
        s_pressesQueued.Add((text, windowId));
    }

    /// <summary>Drags window <paramref name="windowId"/> by <paramref name="delta"/> in the next pass, if it has a drag handle.</summary>
    public static void DragWindowBy(int windowId, Vector2 delta) => s_dragsQueued[windowId] = s_dragsQueued.GetValueOrDefault(windowId) + delta;

    /// <summary>The first element of the latest pass with that kind and text, or null.</summary>
    public static GuiElement? Find(GuiElementKind kind, string text)
    {
        foreach (GuiElement element in s_elements)
        {
            if (element.Kind == kind && element.Text == text)
            {
                return element;
            }
        }

        return null;
    }

    /// <summary>Forgets the latest pass and everything queued.</summary>
    public static void Reset()
    {
        Recycle();
        s_pressesQueued.Clear();
        s_presses.Clear();
        s_dragsQueued.Clear();
        s_drags.Clear();
        s_windowId = -1;
        Changed = false;
    }

    internal static void RunPass(CallbackList drawers)
    {
        if (drawers.Count == 0 && s_elements.Count == 0)
        {
            // Nothing to draw: what was queued for this pass lapses.
            s_pressesQueued.Clear();
            s_dragsQueued.Clear();
            return;
        }

        Recycle();
        Move(s_pressesQueued, s_presses);
        foreach ((int id, Vector2 delta) in s_dragsQueued)
        {
            s_drags[id] = delta;
        }

        s_dragsQueued.Clear();
        s_windowId = -1;
        Changed = false;
        drawers.Run(default(GuiCall));

        // A press or drag for something not drawn in this pass lapses with it.
        s_presses.Clear();
        s_drags.Clear();
    }

    private static Rect NextRow()
    {
        if (s_windowId == -1)
        {
            return new Rect(0f, 0f, 0f, RowHeight);
        }

        var row = new Rect(s_windowRect.X + Margin, s_nextRow, Math.Max(0f, s_windowRect.Width - (2f * Margin)), RowHeight);
        s_nextRow += RowHeight + 2f;
        return row;
    }

    private static GuiElement Add(GuiElementKind kind, int windowId, string text, Rect rect, GuiStyle? style)
    {
        GuiElement element;
        if (s_pool.Count > 0)
        {
            element = s_pool[^1];
            s_pool.RemoveAt(s_pool.Count - 1);
        }
        else
        {
            element = new GuiElement();
        }

        element.Kind = kind;
        element.WindowId = windowId;
        element.Text = text ?? "";
        element.Rect = rect;
        element.Style = style;
        s_elements.Add(element);
        return element;
    }

    private static void Recycle()
    {
        s_pool.AddRange(s_elements);
        s_elements.Clear();
    }

    private static void Move(List<(string, int)> from, List<(string, int)> to)
    {
        to.Clear();
        to.AddRange(from);
        from.Clear();
    }
}
