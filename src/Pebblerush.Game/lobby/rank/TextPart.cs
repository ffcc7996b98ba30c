using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The rank views' optional texts: a part left unset in the template is skipped.</summary>
internal static class TextPart
{
    public static void Set(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
