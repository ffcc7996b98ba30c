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

    /// <summary>True when the value has a shared box.</summary>
    public static bool IsShared(int value) => value is >= SmallMin and <= SmallMax;

    public static object Of(short value) => value is >= SmallMin and <= SmallMax ? s_shorts[value - SmallMin] : value;

    public static object Of(int value) => value is >= SmallMin and <= SmallMax ? s_ints[value - SmallMin] : value;

    /// <summary>
    /// A box (or int array) of its own for a value that may sit in a kept one (see <see cref="ArgumentFrame"/>), for a receiver
    /// that takes it as an object and may keep it; any other value is returned as it is.
    /// </summary>
    public static object? Detached(object? value) => value switch
    {
        short v when !IsShared(v) => v,
        int v when !IsShared(v) => v,
        long v => v,
        float v => v,
        double v => v,
        System.Numerics.Vector2 v => v,
        System.Numerics.Vector3 v => v,
        System.Numerics.Quaternion v => v,
        int[] v => v.Clone(),
        _ => value,
    };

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
