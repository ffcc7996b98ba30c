/// <summary>Byte and 16-bit fields packed into 16-, 32- and 64-bit integers.</summary>
/// <remarks>
/// A field sits at bit 8 x byteIndex, the index taken modulo 4 for 16- and 32-bit packs and modulo 8 for 64-bit
/// ones. Packing clears the field and puts in the value's bits, dropping those above the pack's width (a
/// 16-bit pack is computed in 32 bits, so its positions 16 and 24 leave it unchanged). Unpacking shifts with
/// sign propagation, then keeps the field's width.
/// </remarks>
public static partial class Util
{
    public static short PackToShort(short bytePack, int byteIndex, byte value) =>
        (short)Put(bytePack, Shift32(byteIndex), 0xFF, value);

    public static byte UnpackToByte(short bytePack, int byteIndex) => (byte)(bytePack >> Shift32(byteIndex));

    public static int PackToInt(int bytePack, int byteIndex, byte value) => Put(bytePack, Shift32(byteIndex), 0xFF, value);

    public static byte UnpackToByte(int bytePack, int byteIndex) => (byte)(bytePack >> Shift32(byteIndex));

    public static int PackToInt(int bytePack, int byteIndex, sbyte value) =>
        Put(bytePack, Shift32(byteIndex), 0xFF, value & 0xFF);

    public static sbyte UnpackToSByte(int bytePack, int byteIndex) => (sbyte)(bytePack >> Shift32(byteIndex));

    public static int PackToInt(int bytePack, int byteIndex, ushort value) => Put(bytePack, Shift32(byteIndex), 0xFFFF, value);

    public static ushort UnpackToUShort(int bytePack, int byteIndex) => (ushort)(bytePack >> Shift32(byteIndex));

    public static int PackToInt(int bytePack, int byteIndex, short value) =>
        Put(bytePack, Shift32(byteIndex), 0xFFFF, value & 0xFFFF);

    public static short UnpackToShort(int bytePack, int byteIndex) => (short)(bytePack >> Shift32(byteIndex));

    public static long PackToLong(long bytePack, int byteIndex, byte value) => Put(bytePack, Shift64(byteIndex), 0xFF, value);

    public static byte UnpackToByte(long bytePack, int byteIndex) => (byte)(bytePack >> Shift64(byteIndex));

    public static long PackToLong(long bytePack, int byteIndex, ushort value) => Put(bytePack, Shift64(byteIndex), 0xFFFF, value);

    public static ushort UnpackToUShort(long bytePack, int byteIndex) => (ushort)(bytePack >> Shift64(byteIndex));

    public static long PackToLong(long bytePack, int byteIndex, short value) =>
        Put(bytePack, Shift64(byteIndex), 0xFFFF, value & 0xFFFF);

    public static short UnpackToShort(long bytePack, int byteIndex) => (short)(bytePack >> Shift64(byteIndex));

    // The byte index counts modulo the pack's size, negative ones too (-1 is the top byte): a mask, where C#'s
    // remainder would keep the sign.
    private static int Shift32(int byteIndex) => 8 * (byteIndex & 3);

    private static int Shift64(int byteIndex) => 8 * (byteIndex & 7);

    private static int Put(int bytePack, int shift, int mask, int bits) => (bytePack & ~(mask << shift)) | (bits << shift);

    private static long Put(long bytePack, int shift, long mask, long bits) => (bytePack & ~(mask << shift)) | (bits << shift);
}
