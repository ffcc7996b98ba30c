namespace Pebblerush.Realtime.Wire;

/// <summary>Up to three call arguments of their own types, written to the wire without boxing them.</summary>
internal interface ICallArguments
{
    int Count { get; }

    /// <summary>Writes the arguments as the tagged object array a call carries.</summary>
    void WriteTo(PacketWriter writer);

    /// <summary>The arguments as objects, for a call that also runs here; small values take shared boxes.</summary>
    void CopyTo(object?[] values);
}

/// <summary>One to three typed arguments; <see cref="Count"/> says how many of A, B and C are used.</summary>
internal readonly struct CallArguments<T1, T2, T3>(int count, T1 a, T2 b, T3 c) : ICallArguments
{
    public int Count => count;

    public void WriteTo(PacketWriter writer)
    {
        writer.WriteByte((byte)ValueTag.ObjectArray);
        writer.WriteVarUInt((uint)count);
        ValueCodec.WriteTyped(writer, a);
        if (count > 1)
        {
            ValueCodec.WriteTyped(writer, b);
        }

        if (count > 2)
        {
            ValueCodec.WriteTyped(writer, c);
        }
    }

    public void CopyTo(object?[] values)
    {
        values[0] = Boxes.OfValue(a);
        if (count > 1)
        {
            values[1] = Boxes.OfValue(b);
        }

        if (count > 2)
        {
            values[2] = Boxes.OfValue(c);
        }
    }
}
