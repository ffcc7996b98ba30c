using System.Numerics;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

/// <summary>
/// One view's serialisation stream for one tick: typed values written by the owner, read in the same order
/// by the others. Fixed-size values (numbers, vectors) travel bare, at their own width: a stream is sent ten times
/// a second by every moving object, and a tag per value would be a third of a pose update. Their order and widths
/// are the contract between writer and reader, so a reader that runs past the end throws and the update is
/// dropped. Values of any type (<see cref="WriteValue"/>: strings, arrays, tables) carry their type tags.
/// </summary>
public sealed class SerializationStream
{
    private readonly PacketWriter _writer = new(128);
    private byte[] _data = [];
    private int _dataLength;
    private int _position;

    /// <summary>True on the owner (write), false on the other clients (read).</summary>
    public bool IsWriting { get; private set; }

    public bool IsReading => !IsWriting;

    /// <summary>Values written in this tick (0 while reading).</summary>
    public int Count { get; private set; }

    /// <summary>True while a reader has values left.</summary>
    public bool HasMore => IsReading && _position < _dataLength;

    /// <summary>The bytes written in this tick.</summary>
    public ReadOnlySpan<byte> Written => _writer.WrittenSpan;

    public void Write(byte value)
    {
        Begin();
        _writer.WriteByte(value);
    }

    public void Write(bool value)
    {
        Begin();
        _writer.WriteBool(value);
    }

    public void Write(short value)
    {
        Begin();
        _writer.WriteInt16(value);
    }

    public void Write(int value)
    {
        Begin();
        _writer.WriteInt32(value);
    }

    public void Write(long value)
    {
        Begin();
        _writer.WriteInt64(value);
    }

    public void Write(float value)
    {
        Begin();
        _writer.WriteSingle(value);
    }

    public void Write(double value)
    {
        Begin();
        _writer.WriteDouble(value);
    }

    public void Write(Vector3 value)
    {
        Begin();
        _writer.WriteSingle(value.X);
        _writer.WriteSingle(value.Y);
        _writer.WriteSingle(value.Z);
    }

    public void Write(Quaternion value)
    {
        Begin();
        _writer.WriteSingle(value.X);
        _writer.WriteSingle(value.Y);
        _writer.WriteSingle(value.Z);
        _writer.WriteSingle(value.W);
    }

    public void Write(string? value) => WriteValue(value);

    /// <summary>Writes any value of the realtime format (strings, arrays, tables...).</summary>
    public void WriteValue(object? value)
    {
        EnsureWriting();
        ValueCodec.Write(_writer, value);
        Count++;
    }

    public byte ReadByte() => Next().ReadByte();

    public bool ReadBool() => Next().ReadBool();

    public short ReadShort() => Next().ReadInt16();

    public int ReadInt() => Next().ReadInt32();

    public long ReadLong() => Next().ReadInt64();

    // A peer's NaN or infinity would spread through every pose and physics sum it reaches, so no reader sees one:
    // the update is malformed, and the client drops it whole.
    public float ReadFloat() => Finite(Next().ReadSingle());

    public double ReadDouble()
    {
        var value = Next().ReadDouble();
        return double.IsFinite(value) ? value : throw NotFinite();
    }

    public Vector3 ReadVector3()
    {
        var reader = Next();
        return new Vector3(Finite(reader.ReadSingle()), Finite(reader.ReadSingle()), Finite(reader.ReadSingle()));
    }

    public Quaternion ReadQuaternion()
    {
        var reader = Next();
        return new Quaternion(Finite(reader.ReadSingle()), Finite(reader.ReadSingle()), Finite(reader.ReadSingle()), Finite(reader.ReadSingle()));
    }

    public string? ReadString() => ReadValue() switch
    {
        null => null,
        string text => text,
        _ => throw new WireFormatException("stream value is not a string"),
    };

    /// <summary>Reads the next value of any type.</summary>
    public object? ReadValue()
    {
        EnsureReading();
        var reader = new PacketReader(_data.AsSpan(_position, _dataLength - _position));
        var value = ValueCodec.Read(ref reader);
        _position += reader.Position;
        return value;
    }

    /// <summary>Starts a tick of writing; the client does this before its observers write, tools and benchmarks that drive observers directly too.</summary>
    public void BeginWrite()
    {
        IsWriting = true;
        _writer.Clear();
        Count = 0;
    }

    /// <summary>Starts reading a received tick (copied into the stream's own buffer).</summary>
    public void BeginRead(ReadOnlySpan<byte> data)
    {
        IsWriting = false;
        if (_data.Length < data.Length)
        {
            _data = new byte[Math.Max(data.Length, 128)];
        }

        data.CopyTo(_data);
        _dataLength = data.Length;
        _position = 0;
        Count = 0;
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : throw NotFinite();

    private static WireFormatException NotFinite() => new("stream value is not finite");

    private void Begin()
    {
        EnsureWriting();
        Count++;
    }

    /// <summary>A reader at the next value; fixed-size reads move the stream on by themselves.</summary>
    private FixedReader Next()
    {
        EnsureReading();
        return new FixedReader(this);
    }

    private void EnsureWriting()
    {
        if (!IsWriting)
        {
            throw new InvalidOperationException("the stream is being read");
        }
    }

    private void EnsureReading()
    {
        if (IsWriting)
        {
            throw new InvalidOperationException("the stream is being written");
        }
    }

    /// <summary>Reads fixed-size values straight from the stream's bytes.</summary>
    private readonly struct FixedReader(SerializationStream stream)
    {
        public byte ReadByte() => Take(1)[0];

        public bool ReadBool() => Take(1)[0] switch
        {
            0 => false,
            1 => true,
            _ => throw new WireFormatException("bad bool"),
        };

        public short ReadInt16() => System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(Take(2));

        public int ReadInt32() => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public long ReadInt64() => System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(Take(8));

        public float ReadSingle() => System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public double ReadDouble() => System.Buffers.Binary.BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

        private ReadOnlySpan<byte> Take(int count)
        {
            if (stream._position + count > stream._dataLength)
            {
                throw new WireFormatException("stream ends too early");
            }

            var span = stream._data.AsSpan(stream._position, count);
            stream._position += count;
            return span;
        }
    }
}
