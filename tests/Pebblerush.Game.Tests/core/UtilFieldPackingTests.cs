/*
 * Pins the bit layout of the Util pack and unpack helpers for 16, 32 and 64-bit packs. The index
 * counts bytes, also for two-byte fields, so a short at index 2 fills bits 16 to 31. The tests
 * cover sign handling, untouched neighbours and indexes at or past the top.
 */
namespace Pebblerush.Game.Tests.Core;

public sealed class UtilFieldPackingTests
{
    [Fact]
    public void DamagePack_RoundTripsSignedFieldsWithoutTouchingTheOthers()
    {
        var pack = Util.PackToInt(0, 0, (sbyte)-3);
        pack = Util.PackToInt(pack, 1, (sbyte)25);
        // The two signed bytes are 0xFD and 0x19, so the low half is 0x19FD and must survive the
        // write at index 2.
        var lowBits = pack & 0xFFFF;

        pack = Util.PackToInt(pack, 2, (short)-2);

        Assert.Equal(-3, Util.UnpackToSByte(pack, 0));
        Assert.Equal(25, Util.UnpackToSByte(pack, 1));
        Assert.Equal(-2, Util.UnpackToShort(pack, 2));
        Assert.Equal(lowBits, pack & 0xFFFF);
    }

    [Theory]
    [InlineData(0, 0x44)]
    [InlineData(1, 0x33)]
    [InlineData(3, 0x11)]
    [InlineData(4, 0x44)]
    [InlineData(7, 0x11)]
    public void UnpackToByteOfInt_WrapsTheIndex(int byteIndex, int expected)
    {
        // Index 4 reads byte 0 again and 7 reads byte 3.
        Assert.Equal((byte)expected, Util.UnpackToByte(0x11223344, byteIndex));
    }

    [Fact]
    public void PackToInt_ReplacesOnlyItsField()
    {
        Assert.Equal(0x11AB3344, Util.PackToInt(0x11223344, 2, (byte)0xAB));
        Assert.Equal(0x1122BEEF, Util.PackToInt(0x11223344, 0, (ushort)0xBEEF));
        // Only the low byte 0xEF fits at index 3; 0xBE falls off the top.
        Assert.Equal(unchecked((int)0xEF223344), Util.PackToInt(0x11223344, 3, (ushort)0xBEEF));

        // Unpacking shifts with sign propagation, so a field reaching past the top brings the sign bits in.
        Assert.Equal(0xFFEF, Util.UnpackToUShort(unchecked((int)0xEF223344), 3));
    }

    [Fact]
    public void SixteenBitPack_IgnoresPositionsAboveItsWidth()
    {
        const short Pack = 0x1234;

        Assert.Equal(0x12AB, Util.PackToShort(Pack, 0, 0xAB));
        Assert.Equal(unchecked((short)0xAB34), Util.PackToShort(Pack, 1, 0xAB));
        Assert.Equal(Pack, Util.PackToShort(Pack, 2, 0xAB));
        Assert.Equal(Pack, Util.PackToShort(Pack, 3, 0xAB));
        Assert.Equal(0x12, Util.UnpackToByte(Pack, 1));
        // The negative short widens to 0xFFFF8000, so index 2 reads sign bits.
        Assert.Equal(0xFF, Util.UnpackToByte(unchecked((short)0x8000), 2));
    }

    [Fact]
    public void LongPack_FieldsRoundTripAtEveryByte()
    {
        for (var index = 0; index < 8; index++)
        {
            Assert.Equal(0xA5, Util.UnpackToByte(Util.PackToLong(0L, index, (byte)0xA5), index));
        }

        // Two-byte fields stop at index 6, the last that holds them whole.
        for (var index = 0; index < 7; index++)
        {
            // Starting from all ones shows that the field is cleared first; a plain OR would leave
            // 0xFFFF.
            Assert.Equal(0xBEEF, Util.UnpackToUShort(Util.PackToLong(-1L, index, (ushort)0xBEEF), index));
            Assert.Equal(-300, Util.UnpackToShort(Util.PackToLong(0L, index, (short)-300), index));
        }

        // Index 9 wraps to 1, modulo eight.
        Assert.Equal(Util.PackToLong(0L, 1, (byte)7), Util.PackToLong(0L, 9, (byte)7));
    }

    [Fact]
    public void LongPackAtTheTopByte_DropsBitsAboveSixtyFour()
    {
        var pack = Util.PackToLong(0L, 7, (ushort)0xBEEF);

        Assert.Equal(unchecked((long)0xEF00_0000_0000_0000UL), pack);
    }
}
