namespace Pebblerush.Engine;

/// <summary>
/// The engine's one shared pseudo-random generator. Clients that seed it alike and draw in the same order
/// get the same values, so agreeing randomness never has to be sent.
/// </summary>
/// <remarks>
/// Algorithm: Marsaglia's xorshift128 (shifts 11, 8, 19) over four 32-bit words. A seed is expanded into the
/// four words by two steps of SplitMix64 (golden-ratio increment 0x9E3779B97F4A7C15, mixing constants
/// 0xBF58476D1CE4E5B9 and 0x94D049BB133111EB, shifts 30, 27, 31) started from the seed as an unsigned
/// 32-bit value; the first output gives words 0 and 1 (low half first), the second words 2 and 3.
/// Only integer operations and one correctly rounded division are used, so every machine draws the same
/// bits. Draws:
/// - <see cref="Value"/>: the top 23 bits of a word divided by 2^23 - 1, so 0 and 1 are both possible;
/// - int <see cref="Range(int, int)"/>: min + (word × (max - min)) / 2^32, in [min, max);
/// - float <see cref="Range(float, float)"/>: min × (1 - v) + max × v for v = <see cref="Value"/>, both ends possible.
/// </remarks>
public static class SharedRandom
{
    private const float ValueDivisor = (1 << 23) - 1;

    private static RandomState s_state = Seeded(0);

    /// <summary>The generator's full state; writing it continues the sequence from that point.</summary>
    public static RandomState State
    {
        get => s_state;
        set
        {
            if (value.IsZero)
            {
                throw new ArgumentException("The all-zero state is not a generator state; seed one with InitState.", nameof(value));
            }

            s_state = value;
        }
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (NextWord() >> 9) / ValueDivisor;

    /// <summary>Restarts the generator from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => s_state = Seeded(seed);

    /// <summary>An int in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> without a draw when max ≤ min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (ulong)((long)max - min);
        return (int)(min + (long)((NextWord() * span) >> 32));
    }

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends possible.</summary>
    public static float Range(float min, float max)
    {
        var v = Value;
        var value = (min * (1f - v)) + (max * v);
        // The blend can round a hair past an end; the range is closed, so pull it back.
        return Math.Clamp(value, Math.Min(min, max), Math.Max(min, max));
    }

    /// <summary>Back to the start-up state, seed 0.</summary>
    public static void Reset() => s_state = Seeded(0);

    private static uint NextWord()
    {
        var t = s_state.S0 ^ (s_state.S0 << 11);
        var w = s_state.S3;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        s_state = new RandomState(s_state.S1, s_state.S2, s_state.S3, w);
        return w;
    }

    private static RandomState Seeded(int seed)
    {
        var mix = (ulong)(uint)seed;
        var first = SplitMix64(ref mix);
        var second = SplitMix64(ref mix);
        // Each SplitMix64 step is a bijection of distinct inputs, so the two outputs differ and the state is never zero.
        return new RandomState((uint)first, (uint)(first >> 32), (uint)second, (uint)(second >> 32));
    }

    private static ulong SplitMix64(ref ulong mix)
    {
        mix += 0x9E3779B97F4A7C15UL;
        var z = mix;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
