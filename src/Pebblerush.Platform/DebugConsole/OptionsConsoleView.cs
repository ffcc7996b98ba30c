using Pebblerush.Engine;

namespace Pebblerush.Platform.DebugConsole;

/// <summary>
/// Draws the options console in the immediate-mode debug GUI while it is shown: a window (docked along the screen's
/// right edge, or floating and draggable) with each category's title and its entries. A value shows as
/// "Name: value" with "Name -" and "Name +" buttons for numbers and a "Name: value" button that flips a switch;
/// an action is a button of its name. "Close" hides the console.
/// </summary>
internal sealed class OptionsConsoleView : Behaviour
{
    public const int WindowId = 0x0C0E;
    private const float DockedWidth = 480f;

    private static readonly Action<int> s_draw = Draw;
    private Rect _floating = new(40f, 40f, 480f, 400f);

    protected override void OnGui()
    {
        if (!OptionsConsole.IsVisible)
        {
            return;
        }

        if (OptionsConsole.IsDocked)
        {
            DebugGui.Window(WindowId, new Rect(Screen.Width - DockedWidth, 0f, DockedWidth, Screen.Height), s_draw, "Options");
        }
        else
        {
            _floating = DebugGui.Window(WindowId, _floating, s_draw, "Options");
        }
    }

    private static void Draw(int windowId)
    {
        if (!OptionsConsole.IsDocked)
        {
            DebugGui.DragWindow();
        }

        foreach (var category in OptionsConsole.Categories)
        {
            DebugGui.Label("[" + category.Name + "]");
            foreach (var entry in category.Entries)
            {
                DrawEntry(entry);
            }
        }

        if (DebugGui.Button("Close"))
        {
            OptionsConsole.Hide();
        }
    }

    private static void DrawEntry(ConsoleEntry entry)
    {
        if (entry.Kind == ConsoleEntryKind.Action)
        {
            if (DebugGui.Button(entry.DisplayName))
            {
                entry.Invoke();
            }

            return;
        }

        var caption = entry.DisplayName + ": " + entry.ValueText;
        if (entry.IsReadOnly)
        {
            DebugGui.Label(caption);
        }
        else if (entry.ValueType == typeof(bool))
        {
            if (DebugGui.Button(caption))
            {
                entry.SetValue(!(entry.Value is true));
            }
        }
        else if (entry.IsNumber)
        {
            DebugGui.Label(caption);
            if (DebugGui.Button(entry.DisplayName + " -"))
            {
                entry.Decrease();
            }

            if (DebugGui.Button(entry.DisplayName + " +"))
            {
                entry.Increase();
            }
        }
        else
        {
            DebugGui.Label(caption);
        }
    }
}
