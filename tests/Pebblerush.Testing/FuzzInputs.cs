using System.Text;
using Xunit;

namespace Pebblerush.Testing;

/// <summary>
/// Seeded inputs for fuzz tests: random bytes and text, and mutations of valid samples (bit flips, boundary bytes,
/// inserted, removed, repeated and spliced runs, truncation). One seed gives one sequence, so a failure repeats; the
/// input that failed is shown in hex. <see cref="Tried"/> counts the inputs handed out (for the figures of a run).
/// </summary>
public sealed class FuzzInputs
{
    private static readonly byte[] s_boundaryBytes = [0x00, 0x01, 0x7F, 0x80, 0xFE, 0xFF];
    private static readonly string[] s_boundaryTexts = ["", "-", "0", "-1", "2147483648", "-2147483649", "99999999999999999999", "\0", "..", "\\", "/", "_", ":", ";", "é", "\uFFFF", "\uD800", "NaN", "1e309", "{", "[", "\"", "null"];

    private readonly Random _random;

    public FuzzInputs(int seed) => _random = new Random(seed);

    /// <summary>Inputs handed out so far.</summary>
    public int Tried { get; private set; }

    /// <summary>The generator itself, for a test's own draws.</summary>
    public Random Random => _random;

    /// <summary>Random bytes of length 0 to <paramref name="maxLength"/>.</summary>
    public byte[] Bytes(int maxLength)
    {
        Tried++;
        var bytes = new byte[_random.Next(maxLength + 1)];
        _random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>A sample changed in one to four places; sometimes spliced with another sample.</summary>
    public byte[] Mutate(IReadOnlyList<byte[]> samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Tried++;
        var bytes = new List<byte>(samples[_random.Next(samples.Count)]);
        for (var step = _random.Next(1, 5); step > 0; step--)
        {
            MutateOnce(bytes, samples);
        }

        return [.. bytes];
    }

    /// <summary>Mostly mutated samples, some wholly random bytes.</summary>
    public byte[] Next(IReadOnlyList<byte[]> samples, int maxRandomLength = 64)
        => _random.Next(8) == 0 ? Bytes(maxRandomLength) : Mutate(samples);

    /// <summary>A text sample changed in one to three places (boundary texts and characters put in, runs cut out).</summary>
    public string MutateText(IReadOnlyList<string> samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Tried++;
        var text = new StringBuilder(samples[_random.Next(samples.Count)]);
        for (var step = _random.Next(1, 4); step > 0; step--)
        {
            var at = _random.Next(text.Length + 1);
            switch (_random.Next(5))
            {
                case 0: text.Insert(at, s_boundaryTexts[_random.Next(s_boundaryTexts.Length)]); break;
                case 1: text.Insert(at, (char)_random.Next(0x20, 0x7F)); break;
                case 2: text.Insert(at, (char)_random.Next(0, 0x10000)); break;
                case 3 when text.Length > 0: text.Remove(Math.Min(at, text.Length - 1), Math.Min(_random.Next(1, 8), text.Length - Math.Min(at, text.Length - 1))); break;
                default: text.Insert(at, text.ToString(0, Math.Min(text.Length, _random.Next(1, 16)))); break;
            }
        }

        return text.ToString();
    }

    /// <summary>Runs <paramref name="check"/> on one input; a failure names the input in hex.</summary>
    public static void Expect(byte[] input, Action check)
    {
        ArgumentNullException.ThrowIfNull(check);
        try
        {
            check();
        }
        catch (Exception exception) when (exception is not Xunit.Sdk.XunitException)
        {
            Assert.Fail("input " + Convert.ToHexString(input) + " threw " + exception);
        }
    }

    private void MutateOnce(List<byte> bytes, IReadOnlyList<byte[]> samples)
    {
        var at = _random.Next(bytes.Count + 1);
        switch (_random.Next(8))
        {
            case 0 when bytes.Count > 0:
                bytes[Math.Min(at, bytes.Count - 1)] ^= (byte)(1 << _random.Next(8));
                break;
            case 1 when bytes.Count > 0:
                bytes[Math.Min(at, bytes.Count - 1)] = s_boundaryBytes[_random.Next(s_boundaryBytes.Length)];
                break;
            case 2:
                bytes.Insert(at, (byte)_random.Next(256));
                break;
            case 3 when bytes.Count > 0:
                bytes.RemoveRange(Math.Min(at, bytes.Count - 1), Math.Min(_random.Next(1, 9), bytes.Count - Math.Min(at, bytes.Count - 1)));
                break;
            case 4 when bytes.Count > 0:
                var start = _random.Next(bytes.Count);
                bytes.InsertRange(at, bytes.GetRange(start, Math.Min(_random.Next(1, 17), bytes.Count - start)));
                break;
            case 5:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 6:
                var other = samples[_random.Next(samples.Count)];
                var from = _random.Next(other.Length + 1);
                bytes.InsertRange(at, other.Skip(from).Take(_random.Next(1, 33)));
                break;
            default:
                // Four bytes of a boundary value: lengths and counts that claim far more than there is.
                var value = _random.Next(3) switch { 0 => int.MaxValue, 1 => -1, _ => _random.Next() };
                bytes.InsertRange(at, BitConverter.GetBytes(value));
                break;
        }
    }
}
