namespace Pebblerush.Realtime.Wire;

/// <summary>Up to six call arguments of their own types, written to the wire without boxing them.</summary>
internal interface ICallArguments
{
    int Count { get; }

    /// <summary>Writes the arguments as the tagged object array a call carries.</summary>
    void WriteTo(PacketWriter writer);

    /// <summary>The arguments as objects, for a call that also runs here, in the frame's kept boxes.</summary>
    void CopyTo(ArgumentFrame frame);
}

/// <summary>One to six typed arguments; <see cref="Count"/> says how many of A to F are used.</summary>
internal readonly struct CallArguments<T1, T2, T3, T4, T5, T6>(int count, T1 a, T2 b, T3 c, T4 d, T5 e, T6 f) : ICallArguments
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

        if (count > 3)
        {
            ValueCodec.WriteTyped(writer, d);
        }

        if (count > 4)
        {
            ValueCodec.WriteTyped(writer, e);
        }

        if (count > 5)
        {
            ValueCodec.WriteTyped(writer, f);
        }
    }

    public void CopyTo(ArgumentFrame frame)
    {
        frame.Set(0, a);
        if (count > 1)
        {
            frame.Set(1, b);
        }

        if (count > 2)
        {
            frame.Set(2, c);
        }

        if (count > 3)
        {
            frame.Set(3, d);
        }

        if (count > 4)
        {
            frame.Set(4, e);
        }

        if (count > 5)
        {
            frame.Set(5, f);
        }
    }
}
