namespace Pebblerush.Realtime.Wire;

/// <summary>
/// Shared boxes of the small values that calls carry most (bytes, flags, small counts and ids), so decoding an
/// argument of that kind allocates nothing. A box is never written through, so sharing one is safe.
/// </summary>
internal static class Boxes
{
    private const int SmallMin = -128;
    private const int SmallMax = 1023;

    private static readonly object[] s_bytes = Make(0, 255, static v => (byte)v);
    private static readonly object[] s_shorts = Make(SmallMin, SmallMax, static v => (short)v);
    private static readonly object[] s_ints = Make(SmallMin, SmallMax, static v => v);
    private static readonly object s_true = true;
    private static readonly object s_false = false;

    public static object Of(byte value) => s_bytes[value];

    public static object Of(bool value) => value ? s_true : s_false;

    public static object Of(short value) => value is >= SmallMin and <= SmallMax ? s_shorts[value - SmallMin] : value;

    public static object Of(int value) => value is >= SmallMin and <= SmallMax ? s_ints[value - SmallMin] : value;

    /// <summary>A value of any type as an object: a shared box for the small ones, else a box of its own.</summary>
    public static object? OfValue<T>(T value)
    {
        if (typeof(T) == typeof(byte))
        {
            return Of(System.Runtime.CompilerServices.Unsafe.As<T, byte>(ref value));
        }

        if (typeof(T) == typeof(bool))
        {
            return Of(System.Runtime.CompilerServices.Unsafe.As<T, bool>(ref value));
        }

        if (typeof(T) == typeof(short))
        {
            return Of(System.Runtime.CompilerServices.Unsafe.As<T, short>(ref value));
        }

        if (typeof(T) == typeof(int))
        {
            return Of(System.Runtime.CompilerServices.Unsafe.As<T, int>(ref value));
        }

        return value;
    }

    private static object[] Make(int min, int max, Func<int, object> box)
    {
        var boxes = new object[max - min + 1];
        for (var i = 0; i < boxes.Length; i++)
        {
            boxes[i] = box(min + i);
        }

        return boxes;
    }
}
