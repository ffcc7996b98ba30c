namespace Pebblerush.Engine;

/// <summary>What a <see cref="GuiElement"/> is.</summary>
public enum GuiElementKind
{
    /// <summary>A window; its text is the title.</summary>
    Window,
    /// <summary>A text.</summary>
    Label,
    /// <summary>A button; its text is the caption.</summary>
    Button,
}

/// <summary>One thing laid out in the latest debug GUI pass, in screen units from the top left.</summary>
public sealed class GuiElement
{
    /// <summary>What it is.</summary>
    public GuiElementKind Kind { get; internal set; }

    /// <summary>The window it is in (its own id for a window), or -1 outside any window.</summary>
    public int WindowId { get; internal set; }

    /// <summary>Its text, caption or title.</summary>
    public string Text { get; internal set; } = "";

    /// <summary>Where it was laid out.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>The style it was drawn with, or null for the default.</summary>
    public GuiStyle? Style { get; internal set; }
}
