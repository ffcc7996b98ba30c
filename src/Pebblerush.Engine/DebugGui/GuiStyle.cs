namespace Pebblerush.Engine;

/// <summary>How a debug GUI label or button shows its text.</summary>
public sealed class GuiStyle
{
    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Font size in pixels; 0 is the default size.</summary>
    public int FontSize { get; set; }

    /// <summary>Colour of the text.</summary>
    public Color TextColor { get; set; } = Color.White;
}
