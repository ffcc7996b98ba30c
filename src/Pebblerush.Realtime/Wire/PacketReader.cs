/*
 * Decodes the little-endian numbers, varints and length-prefixed text that PacketWriter produces,
 * so the order and widths of reads must mirror the writes. One cursor moves forward over a
 * borrowed span; fixed-size reads and ReadSpan go through Need before they touch the data, and
 * varints are built from ReadByte. Strings and counts start with a varint, and NameTable takes
 * string bytes from here undecoded. Being a struct, the reader must be passed by ref, or the
 * caller's cursor stays behind.
 */
using System.Buffers.Binary;
using System.Text;

namespace Pebblerush.Realtime.Wire;

/// <summary>Reader over bytes from the network; every read checks the remaining length and throws <see cref="WireFormatException"/>.</summary>
public ref struct PacketReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public PacketReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    public readonly int Position => _position;

    public readonly int Remaining => _data.Length - _position;

    public readonly bool AtEnd => _position >= _data.Length;

    /// <summary>The bytes not read yet.</summary>
    public readonly ReadOnlySpan<byte> RemainingSpan => _data[_position..];

    public byte ReadByte()
    {
        Need(1);
        return _data[_position++];
    }

    public bool ReadBool()
    {
        var value = ReadByte();
        // Only 0 and 1 are accepted; the byte is already consumed when another value is refused.
        return value switch
        {
            0 => false,
            1 => true,
            _ => throw new WireFormatException("bad bool"),
        };
    }

    public short ReadInt16()
    {
        Need(2);
        var value = BinaryPrimitives.ReadInt16LittleEndian(_data[_position..]);
        _position += 2;
        return value;
    }

    public int ReadInt32()
    {
        Need(4);
        var value = BinaryPrimitives.ReadInt32LittleEndian(_data[_position..]);
        _position += 4;
        return value;
    }

    public long ReadInt64()
    {
        Need(8);
        var value = BinaryPrimitives.ReadInt64LittleEndian(_data[_position..]);
        _position += 8;
        return value;
    }

    public float ReadSingle()
    {
        Need(4);
        var value = BinaryPrimitives.ReadSingleLittleEndian(_data[_position..]);
        _position += 4;
        return value;
    }

    public double ReadDouble()
    {
        Need(8);
        var value = BinaryPrimitives.ReadDoubleLittleEndian(_data[_position..]);
        _position += 8;
        return value;
    }

    public uint ReadVarUInt()
    {
        uint result = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            // Low groups come first: bytes AC 02 give 0x2C + (2 << 7) = 44 + 256 = 300.
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                // Four groups fill 28 bits, so a fifth byte may add only the top four; a fifth
                // byte with its high bit set leaves the loop and throws below.
                if (shift == 28 && b > 0x0F)
                {
                    throw new WireFormatException("varint overflow");
                }

                return result;
            }
        }

        throw new WireFormatException("varint too long");
    }

    public int ReadVarInt()
    {
        var raw = ReadVarUInt();
        // Undoes the zig-zag of WriteVarInt: raw 4 gives 2, and raw 3 gives 1 ^ -1 = -2.
        return (int)(raw >> 1) ^ -(int)(raw & 1);
    }

    /// <summary>Reads a count that must fit in the remaining bytes when each element takes at least <paramref name="minElementSize"/> bytes.</summary>
    public uint ReadCount(int minElementSize)
    {
        var count = ReadVarUInt();
        // The product is taken as a long so that a huge count cannot wrap past the check. With a
        // minimum size of 4, a count of 5 needs 20 bytes after the count itself.
        if ((long)count * Math.Max(1, minElementSize) > Remaining)
        {
            throw new WireFormatException("count exceeds message");
        }

        return count;
    }

    public string? ReadString()
    {
        var raw = ReadVarUInt();
        if (raw == 0)
        {
            return null;
        }

        // The prefix is the length plus one: 1 is an empty string, 4 means three bytes.
        var count = (int)(raw - 1);
        var bytes = ReadSpan(count);
        try
        {
            return Encoding.UTF8.GetString(bytes);
        }
        catch (DecoderFallbackException exception)
        {
            throw new WireFormatException("bad text", exception);
        }
    }

    /// <summary>Reads a string as its UTF-8 bytes without allocating; <paramref name="isNull"/> tells a null string from an empty one.</summary>
    public ReadOnlySpan<byte> ReadStringBytes(out bool isNull)
    {
        var raw = ReadVarUInt();
        isNull = raw == 0;
        // A length above int.MaxValue turns negative in the cast, and ReadSpan refuses it.
        return isNull ? default : ReadSpan((int)(raw - 1));
    }

    public ReadOnlySpan<byte> ReadSpan(int count)
    {
        if (count < 0)
        {
            throw new WireFormatException("negative length");
        }

        Need(count);
        // A view into the packet, not a copy, so it holds these bytes only while the underlying
        // buffer is unchanged.
        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }

    private readonly void Need(int count)
    {
        // Subtracting keeps a very large count from overflowing, as adding it to the position
        // could.
        if (count > _data.Length - _position)
        {
            throw new WireFormatException("message too short");
        }
    }
}
