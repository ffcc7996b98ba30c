/*
 * Checks the binary value format by writing with PacketWriter and reading back with PacketReader.
 * Valid values must return with their exact type, malformed bytes must end in WireFormatException,
 * and unsupported types must fail at the writer with ArgumentException. Values also feeds the fuzz
 * tests, so a row added there widens both.
 */
using System.Numerics;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime.Tests.Wire;

public class ValueCodecTests
{
    /// <summary>
    /// Mixes numeric extremes, empty and non-ASCII text, nested arrays and a table with string,
    /// byte and int keys.
    /// </summary>
    public static TheoryData<object?> Values => new()
    {
        null,
        (byte)200,
        true,
        (short)-12345,
        int.MinValue,
        long.MaxValue,
        3.25f,
        -1e300,
        "",
        "기다리고 있었네",
        new Vector2(1, -2),
        new Vector3(1, 2, 3),
        new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        new byte[] { 1, 2, 3 },
        new[] { true, false },
        new short[] { -1, 2 },
        new[] { 1, 2, 3 },
        new long[] { long.MinValue },
        new[] { 1.5f },
        new[] { 2.5 },
        new[] { "a", "b" },
        new object?[] { 1, "x", null, new object?[] { 2f } },
        new PropertyTable { ["Speed"] = 5.5f, [(byte)253] = false, [7] = new[] { "u1" } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Value_RoundTripsWithItsType(object? value)
    {
        var writer = new PacketWriter();
        ValueCodec.Write(writer, value);

        var reader = new PacketReader(writer.WrittenSpan);
        var read = ValueCodec.Read(ref reader);

        // The read must consume exactly what was written; leftover bytes would be taken for the
        // next value.
        Assert.True(reader.AtEnd);
        // Compared separately so that, for example, a short coming back as an int fails; for null
        // both sides are null.
        Assert.Equal(value?.GetType(), read?.GetType());
        Assert.True(ValueEquality.AreEqual(value, read));
    }

    [Fact]
    public void UnsupportedType_IsAProgrammerError()
    {
        Assert.Throws<ArgumentException>(() => ValueCodec.Write(new PacketWriter(), DateTimeKind.Utc));
        // Here the key is at fault: a float is a valid value but not a valid table key.
        Assert.Throws<ArgumentException>(() => ValueCodec.Write(new PacketWriter(), new PropertyTable { [1.5f] = 1 }));
    }

    /// <summary>
    /// Among the rows are an int cut to two of its four bytes, a string shorter than its stated
    /// length, and dictionaries keyed by null or by an array.
    /// </summary>
    public static TheoryData<byte[]> Malformed => new()
    {
        Array.Empty<byte>(),
        new byte[] { 99 },
        new byte[] { (byte)ValueTag.Int, 1, 2 },
        new byte[] { (byte)ValueTag.String, 10, 65 },
        new byte[] { (byte)ValueTag.Bool, 7 },
        new byte[] { (byte)ValueTag.IntArray, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F },
        new byte[] { (byte)ValueTag.ObjectArray, 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 },
        new byte[] { (byte)ValueTag.Dictionary, 1, (byte)ValueTag.Null, (byte)ValueTag.Int, 0, 0, 0, 0 },
        new byte[] { (byte)ValueTag.Dictionary, 1, (byte)ValueTag.FloatArray, 0, (byte)ValueTag.Null },
        new byte[] { (byte)ValueTag.String, 0 },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedInput_IsRejected(byte[] bytes)
    {
        Assert.Throws<WireFormatException>(() =>
        {
            var reader = new PacketReader(bytes);
            ValueCodec.Read(ref reader);
        });
    }

    [Fact]
    public void DeepNesting_IsRejected()
    {
        // Twenty arrays of one element each around a null take only 41 bytes and are otherwise
        // well formed, so depth alone causes the refusal.
        var bytes = new List<byte>();
        for (var i = 0; i < 20; i++)
        {
            bytes.Add((byte)ValueTag.ObjectArray);
            bytes.Add(1);
        }

        bytes.Add((byte)ValueTag.Null);
        Assert.Throws<WireFormatException>(() =>
        {
            var reader = new PacketReader(bytes.ToArray());
            ValueCodec.Read(ref reader);
        });
    }

    /// <summary>
    /// 127 and 128 lie on either side of the step from one byte to two.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(127)]
    [InlineData(128)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void VarInt_RoundTrips(int value)
    {
        var writer = new PacketWriter();
        writer.WriteVarInt(value);
        var reader = new PacketReader(writer.WrittenSpan);
        Assert.Equal(value, reader.ReadVarInt());
    }

    [Fact]
    public void NameTable_ReturnsTheSameStringForTheSameName()
    {
        var writer = new PacketWriter();
        writer.WriteString("SetCharacterState_RPC");
        writer.WriteString("SetCharacterState_RPC");
        writer.WriteString(null);
        var table = new NameTable();

        var reader = new PacketReader(writer.WrittenSpan);
        var first = table.Read(ref reader);
        var second = table.Read(ref reader);

        Assert.Equal("SetCharacterState_RPC", first);
        // Same reference, not just equal text: the second read reuses the string made by the
        // first.
        Assert.Same(first, second);
        // A lambda cannot capture the ref struct reader, so Assert.Throws is replaced by a try
        // block. Assert.Fail throws a different exception, which the catch lets through.
        try
        {
            table.Read(ref reader);
            Assert.Fail("a missing name must be refused");
        }
        catch (WireFormatException)
        {
        }
    }
}
