using System.Globalization;
using Pebblerush.Engine;

/// <summary>Tolerant enum parsing: a failure is logged and gives 0.</summary>
public static class EnumExtensions
{
    /// <summary>The member of <typeparamref name="T"/> named <paramref name="value"/>, case ignored; 0 when none.</summary>
    public static T Parse<T>(string value)
        where T : struct, Enum
    {
        try
        {
            return Enum.Parse<T>(value, ignoreCase: true);
        }
        catch (Exception exception) when (exception is ArgumentException or OverflowException)
        {
            Log.Exception(exception);
            return default;
        }
    }

    /// <summary>The same as <see cref="Parse{T}"/>, as its number.</summary>
    public static int ParseToInt<T>(string value)
        where T : struct, Enum =>
        Convert.ToInt32(Parse<T>(value), CultureInfo.InvariantCulture);
}
