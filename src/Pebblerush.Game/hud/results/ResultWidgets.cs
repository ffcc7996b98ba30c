using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>Writes of the result widgets, each a template setting that may be absent.</summary>
internal static class ResultWidgets
{
    public static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    public static void SetText(Text? text, int value) => SetText(text, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A gain with its plus sign, a loss with its minus.</summary>
    public static string Signed(int value) => value > 0
        ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "+{0}", value)
        : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void SetLocalPosition(SceneObject? target, System.Numerics.Vector3 position)
    {
        if (target is not null)
        {
            target.Transform.LocalPosition = position;
        }
    }
}
