namespace Pebblerush.Engine;

/// <summary>Where text sits in its rectangle, numbered row by row: upper left 0 to lower right 8.</summary>
public enum TextAlignment
{
    /// <summary>Top row, left.</summary>
    UpperLeft = 0,
    /// <summary>Top row, centre.</summary>
    UpperCenter = 1,
    /// <summary>Top row, right.</summary>
    UpperRight = 2,
    /// <summary>Middle row, left.</summary>
    MiddleLeft = 3,
    /// <summary>Middle row, centre.</summary>
    MiddleCenter = 4,
    /// <summary>Middle row, right.</summary>
    MiddleRight = 5,
    /// <summary>Bottom row, left.</summary>
    LowerLeft = 6,
    /// <summary>Bottom row, centre.</summary>
    LowerCenter = 7,
    /// <summary>Bottom row, right.</summary>
    LowerRight = 8,
}

/// <summary>
/// A UI element showing a string. Without fonts its preferred size is estimated from the text: each character
/// is half the font size wide, each line the font size times the line spacing high.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Width of one character as a fraction of the font size, for the size estimate.</summary>
    public const float CharacterWidth = 0.5f;

    private string _value = "";

    /// <summary>The text shown; null reads as empty.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Font size in canvas units.</summary>
    public int FontSize { get; set; } = 14;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Width the text needs on one line per line break.</summary>
    public float PreferredWidth => LongestLine() * FontSize * CharacterWidth;

    /// <summary>Height the text needs.</summary>
    public float PreferredHeight => LineCount() * FontSize * LineSpacing;

    internal int LongestLine()
    {
        int longest = 0;
        int current = 0;
        foreach (char c in _value)
        {
            if (c == '\n')
            {
                longest = Math.Max(longest, current);
                current = 0;
            }
            else
            {
                current++;
            }
        }

        return Math.Max(longest, current);
    }

    private int LineCount()
    {
        if (_value.Length == 0)
        {
            return 0;
        }

        int lines = 1;
        foreach (char c in _value)
        {
            if (c == '\n')
            {
                lines++;
            }
        }

        return lines;
    }
}

/// <summary>Widens the letter gaps of the <see cref="Text"/> on the same object and reports the text's size with them.</summary>
public sealed class LetterSpacing : Behaviour
{
    /// <summary>Extra gap between letters in hundredths of the font size.</summary>
    public float Spacing { get; set; }

    /// <summary>Width of the text with the extra gaps, 0 without a text.</summary>
    public float PreferredWidth
    {
        get
        {
            if (GetComponent<Text>() is not { } text)
            {
                return 0f;
            }

            int gaps = Math.Max(0, text.LongestLine() - 1);
            return text.PreferredWidth + (gaps * Spacing * text.FontSize / 100f);
        }
    }

    /// <summary>Height of the text, 0 without a text.</summary>
    public float PreferredHeight => GetComponent<Text>()?.PreferredHeight ?? 0f;
}
