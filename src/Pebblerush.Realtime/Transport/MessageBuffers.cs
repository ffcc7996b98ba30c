namespace Pebblerush.Realtime.Transport;

/// <summary>
/// Byte arrays for messages in flight and waiting to be polled, reused for as long as the process runs.
/// </summary>
/// <remarks>
/// The runtime's shared array pool drops arrays it has held for a while at its full collections (after a minute,
/// sooner when memory is short), so a match that keeps the same number of messages in flight would make new
/// arrays at times that depend on the wall clock and the machine's memory: its steady state would allocate now and
/// then. These buckets keep what was returned. Each keeps at most <see cref="KeptPerSize"/> arrays, so arrays that
/// one copy of this class hands out and another takes back (a client sandbox's and the shared world's) cannot pile up.
/// </remarks>
public static class MessageBuffers
{
    /// <summary>Arrays kept per size; more returned are left to the collector.</summary>
    public const int KeptPerSize = 1024;

    private const int SmallestShift = 4;
    private const int LargestShift = 20;

    private static readonly Stack<byte[]>[] s_buckets = MakeBuckets();

    /// <summary>An array of at least <paramref name="length"/> bytes (a power of two from 16 up to 1 MiB; longer ones are not pooled).</summary>
    public static byte[] Rent(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var shift = ShiftFor(length);
        if (shift > LargestShift)
        {
            return new byte[length];
        }

        var bucket = s_buckets[shift - SmallestShift];
        lock (bucket)
        {
            if (bucket.TryPop(out var kept))
            {
                return kept;
            }
        }

        return new byte[1 << shift];
    }

    /// <summary>Takes back an array that <see cref="Rent"/> handed out; its bytes are not cleared.</summary>
    public static void Return(byte[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        var length = array.Length;
        if (length < 1 << SmallestShift || length > 1 << LargestShift || (length & (length - 1)) != 0)
        {
            return;
        }

        var bucket = s_buckets[ShiftFor(length) - SmallestShift];
        lock (bucket)
        {
            if (bucket.Count < KeptPerSize)
            {
                bucket.Push(array);
            }
        }
    }

    private static int ShiftFor(int length) =>
        length <= 1 << SmallestShift ? SmallestShift : 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)(length - 1));

    private static Stack<byte[]>[] MakeBuckets()
    {
        var buckets = new Stack<byte[]>[LargestShift - SmallestShift + 1];
        for (var i = 0; i < buckets.Length; i++)
        {
            buckets[i] = new Stack<byte[]>();
        }

        return buckets;
    }
}
