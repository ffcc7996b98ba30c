/*
 * Turns a value into one tag byte followed by a body the tag defines, and back again. The writing
 * side picks the tag from the runtime type in TagOf, or from the static type in WriteTyped, and
 * both give the same bytes for the same value. The reading side takes the tag first and lets
 * ReadBody build the value, calling itself through Read for nested ones. Call arguments have two
 * readers of their own: one fills a pooled frame, the other allocates. The depth counter is passed
 * down by hand, 0 for an outermost value and one more inside each object array or dictionary.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pebblerush.Realtime.Wire;

/// <summary>
/// Writes and reads type-tagged values. Readers never trust the input: lengths are checked against
/// the remaining bytes, nesting is bounded, and a dictionary key must be a plain value.
/// </summary>
public static class ValueCodec
{
    /// <summary>Deepest nesting of object arrays and dictionaries accepted from the network.</summary>
    public const int MaxDepth = 8;

    /// <summary>Writes one value with its tag; throws on a type the format does not carry (a programmer error).</summary>
    public static void Write(PacketWriter writer, object? value) => Write(writer, value, 0);

    /// <summary>Writes one tagged value of a known type; numbers and vectors are written without boxing them.</summary>
    internal static void WriteTyped<T>(PacketWriter w, T value)
    {
        // Each test is a constant for the type the method is compiled for, so only one branch remains.
        if (typeof(T) == typeof(byte))
        {
            w.WriteByte((byte)ValueTag.Byte);
            // The reinterpretation is valid only because the test above proved that T is exactly
            // this type. A new branch must name the same type in the test, the tag and the
            // Unsafe.As call.
            w.WriteByte(Unsafe.As<T, byte>(ref value));
        }
        else if (typeof(T) == typeof(bool))
        {
            w.WriteByte((byte)ValueTag.Bool);
            w.WriteBool(Unsafe.As<T, bool>(ref value));
        }
        else if (typeof(T) == typeof(short))
        {
            w.WriteByte((byte)ValueTag.Short);
            w.WriteInt16(Unsafe.As<T, short>(ref value));
        }
        else if (typeof(T) == typeof(int))
        {
            w.WriteByte((byte)ValueTag.Int);
            w.WriteInt32(Unsafe.As<T, int>(ref value));
        }
        else if (typeof(T) == typeof(long))
        {
            w.WriteByte((byte)ValueTag.Long);
            w.WriteInt64(Unsafe.As<T, long>(ref value));
        }
        else if (typeof(T) == typeof(float))
        {
            w.WriteByte((byte)ValueTag.Float);
            w.WriteSingle(Unsafe.As<T, float>(ref value));
        }
        else if (typeof(T) == typeof(double))
        {
            w.WriteByte((byte)ValueTag.Double);
            w.WriteDouble(Unsafe.As<T, double>(ref value));
        }
        else if (typeof(T) == typeof(Vector2))
        {
            // Components go out in the order X, Y, Z, W as far as the type has them. Both readers
            // pass them to the constructors in that same order, so the order is part of the
            // format.
            var v = Unsafe.As<T, Vector2>(ref value);
            w.WriteByte((byte)ValueTag.Vector2);
            w.WriteSingle(v.X);
            w.WriteSingle(v.Y);
        }
        else if (typeof(T) == typeof(Vector3))
        {
            var v = Unsafe.As<T, Vector3>(ref value);
            w.WriteByte((byte)ValueTag.Vector3);
            w.WriteSingle(v.X);
            w.WriteSingle(v.Y);
            w.WriteSingle(v.Z);
        }
        else if (typeof(T) == typeof(Quaternion))
        {
            var v = Unsafe.As<T, Quaternion>(ref value);
            w.WriteByte((byte)ValueTag.Quaternion);
            w.WriteSingle(v.X);
            w.WriteSingle(v.Y);
            w.WriteSingle(v.Z);
            w.WriteSingle(v.W);
        }
        else
        {
            // Strings, arrays, tables and null end up here, and so does a number whose T is
            // object, which Write then tags by its runtime type. Depth 1 is used because the value
            // counts as an element of an argument array at depth 0; this matches the depth the
            // argument readers start from.
            Write(w, value, 1);
        }
    }

    /// <summary>Reads one tagged value.</summary>
    public static object? Read(ref PacketReader reader) => Read(ref reader, 0);

    /// <summary>
    /// Reads call arguments (an object array, or null) into a frame taken from <paramref name="pool"/>, which the
    /// caller gives back once the call has run: numbers and vectors go into the frame's kept boxes.
    /// </summary>
    internal static ArgumentFrame ReadArguments(ref PacketReader reader, ArgumentFrames pool)
    {
        // The count is read before a frame is rented, so a bad header throws while there is
        // nothing to give back.
        var count = ReadArgumentCount(ref reader);
        var frame = pool.Rent(count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                ReadArgument(ref reader, frame, i, pool.Texts);
            }
        }
        catch
        {
            // The caller never receives the frame when an argument is malformed, so it has to go
            // back to the pool here. After a normal return the duty passes to the caller.
            pool.Return(frame);
            throw;
        }

        return frame;
    }

    /// <summary>Reads call arguments into an array and boxes of their own, for a call that is kept to run later.</summary>
    internal static object?[] ReadKeptArguments(ref PacketReader reader)
    {
        var count = ReadArgumentCount(ref reader);
        if (count == 0)
        {
            return [];
        }

        var arguments = new object?[count];
        for (var i = 0; i < count; i++)
        {
            // Depth 1 puts the elements on the same level as in ReadArgument, so a call meets the
            // same nesting limit whether it runs at once or is kept. Nothing is rented, so a throw
            // needs no cleanup.
            arguments[i] = Read(ref reader, 1);
        }

        return arguments;
    }

    /// <summary>
    /// Consumes the header of an argument list and leaves the reader at the first argument's tag. A
    /// Null tag and an empty array both give 0, so callers cannot tell a null list from an empty
    /// one; any other tag is refused.
    /// </summary>
    private static int ReadArgumentCount(ref PacketReader reader)
    {
        var tag = (ValueTag)reader.ReadByte();
        if (tag == ValueTag.Null)
        {
            return 0;
        }

        if (tag != ValueTag.ObjectArray)
        {
            throw new WireFormatException("expected an object array");
        }

        // The number given to ReadCount is the fewest bytes one element can take, which lets a
        // count be checked against the bytes left before memory is allocated for it. An argument
        // may be a bare Null tag, hence 1.
        return (int)reader.ReadCount(1);
    }

    /// <summary>
    /// Reads one argument into its slot of the frame. The tags listed here are the ones with
    /// storage or a text table to reuse; the rest, such as Null, Byte and Bool, go through
    /// ReadBody. The bytes consumed for a tag must be the same here as in ReadBody, or the
    /// arguments after it would be read from the wrong position.
    /// </summary>
    private static void ReadArgument(ref PacketReader r, ArgumentFrame frame, int index, NameTable texts)
    {
        var tag = (ValueTag)r.ReadByte();
        switch (tag)
        {
            case ValueTag.Short: frame.SetShort(index, r.ReadInt16()); break;
            case ValueTag.Int: frame.SetInt(index, r.ReadInt32()); break;
            case ValueTag.Long: frame.Values[index] = frame.Kept(index, r.ReadInt64()); break;
            case ValueTag.Float: frame.Values[index] = frame.Kept(index, r.ReadSingle()); break;
            case ValueTag.Double: frame.Values[index] = frame.Kept(index, r.ReadDouble()); break;
            case ValueTag.Vector2: frame.Values[index] = frame.Kept(index, new Vector2(r.ReadSingle(), r.ReadSingle())); break;
            case ValueTag.Vector3: frame.Values[index] = frame.Kept(index, new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle())); break;
            case ValueTag.Quaternion: frame.Values[index] = frame.Kept(index, new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle())); break;
            case ValueTag.String: frame.Values[index] = texts.Read(ref r); break;
            case ValueTag.IntArray:
                {
                    // The loop runs to the length of the array the frame hands out, so that length
                    // must equal the count just read. With 3 ints on the wire, a longer array
                    // would consume bytes of the next argument.
                    var a = frame.KeptInts(index, (int)r.ReadCount(4));
                    for (var i = 0; i < a.Length; i++)
                    {
                        a[i] = r.ReadInt32();
                    }

                    frame.Values[index] = a;
                    break;
                }

            // The tag is already consumed, so this calls ReadBody and not Read, which would take
            // the first body byte for a tag.
            default: frame.Values[index] = ReadBody(ref r, tag, 1); break;
        }
    }

    /// <summary>
    /// Maps a runtime type to its tag, or to null when the format has none. The string[] arm must
    /// stay ahead of object?[], because array covariance makes a string[] match both. Tables match
    /// only as IDictionary&lt;object, object?&gt;; a Dictionary&lt;string, object&gt; is a
    /// different type and gets null.
    /// </summary>
    private static ValueTag? TagOf(object value) => value switch
    {
        byte => ValueTag.Byte,
        bool => ValueTag.Bool,
        short => ValueTag.Short,
        int => ValueTag.Int,
        long => ValueTag.Long,
        float => ValueTag.Float,
        double => ValueTag.Double,
        string => ValueTag.String,
        Vector2 => ValueTag.Vector2,
        Vector3 => ValueTag.Vector3,
        Quaternion => ValueTag.Quaternion,
        byte[] => ValueTag.ByteArray,
        bool[] => ValueTag.BoolArray,
        short[] => ValueTag.ShortArray,
        int[] => ValueTag.IntArray,
        long[] => ValueTag.LongArray,
        float[] => ValueTag.FloatArray,
        double[] => ValueTag.DoubleArray,
        string[] => ValueTag.StringArray,
        object?[] => ValueTag.ObjectArray,
        IDictionary<object, object?> => ValueTag.Dictionary,
        _ => null,
    };

    private static void Write(PacketWriter w, object? value, int depth)
    {
        // Depths 0 to 8 are accepted. Eight arrays inside one another can still hold plain
        // elements, which sit at depth 8; an element of a ninth array would be at depth 9 and
        // throws, even if it is null. The limit also ends the recursion for an array that contains
        // itself.
        if (depth > MaxDepth)
        {
            throw new ArgumentException("value nested too deeply");
        }

        if (value is null)
        {
            w.WriteByte((byte)ValueTag.Null);
            return;
        }

        // TagOf refuses unknown types before their tag is written, so the switch below needs no
        // default. A type added to TagOf needs a case there and in ReadBody too; without the
        // first, a tag would go out with no body. When a nested element is refused, the bytes of
        // the values before it are already in the writer.
        var tag = TagOf(value) ?? throw new ArgumentException("type not carried by the realtime format: " + value.GetType().FullName);
        w.WriteByte((byte)tag);
        switch (value)
        {
            case byte v: w.WriteByte(v); break;
            case bool v: w.WriteBool(v); break;
            case short v: w.WriteInt16(v); break;
            case int v: w.WriteInt32(v); break;
            case long v: w.WriteInt64(v); break;
            case float v: w.WriteSingle(v); break;
            case double v: w.WriteDouble(v); break;
            case string v: w.WriteString(v); break;
            case Vector2 v: w.WriteSingle(v.X); w.WriteSingle(v.Y); break;
            case Vector3 v: w.WriteSingle(v.X); w.WriteSingle(v.Y); w.WriteSingle(v.Z); break;
            case Quaternion v: w.WriteSingle(v.X); w.WriteSingle(v.Y); w.WriteSingle(v.Z); w.WriteSingle(v.W); break;
            case byte[] a: w.WriteVarUInt((uint)a.Length); w.WriteBytes(a); break;
            case bool[] a: w.WriteVarUInt((uint)a.Length); foreach (var x in a) { w.WriteBool(x); } break;
            case short[] a: w.WriteVarUInt((uint)a.Length); foreach (var x in a) { w.WriteInt16(x); } break;
            case int[] a: w.WriteVarUInt((uint)a.Length); foreach (var x in a) { w.WriteInt32(x); } break;
            case long[] a: w.WriteVarUInt((uint)a.Length); foreach (var x in a) { w.WriteInt64(x); } break;
            case float[] a: w.WriteVarUInt((uint)a.Length); foreach (var x in a) { w.WriteSingle(x); } break;
            case double[] a: w.WriteVarUInt((uint)a.Length); foreach (var x in a) { w.WriteDouble(x); } break;
            case string[] a: w.WriteVarUInt((uint)a.Length); foreach (var x in a) { w.WriteString(x); } break;
            // Elements carry their own tags, unlike those of the typed arrays above. For example {
            // null, true } becomes tag 30, count 2, tag 0, then tag 2 and the bool. This case has
            // to follow string[] for the same reason as in TagOf.
            case object?[] a:
                w.WriteVarUInt((uint)a.Length);
                foreach (var x in a)
                {
                    Write(w, x, depth + 1);
                }

                break;
            case IDictionary<object, object?> d:
                w.WriteVarUInt((uint)d.Count);
                foreach (var pair in d)
                {
                    // The reader applies the same key rule, so a table that breaks it fails at the
                    // sender instead of being dropped by the receiver.
                    if (!IsKey(pair.Key))
                    {
                        throw new ArgumentException("dictionary keys must be plain values");
                    }

                    Write(w, pair.Key, depth + 1);
                    Write(w, pair.Value, depth + 1);
                }

                break;
        }
    }

    /// <summary>
    /// The types allowed as dictionary keys, shared by writer and reader. Float, double, vectors,
    /// arrays and tables are left out.
    /// </summary>
    private static bool IsKey(object key) => key is byte or short or int or long or string or bool;

    /// <summary>
    /// Checks the depth before the tag is consumed. Nested values must come through here, since
    /// ReadBody does not check the depth itself.
    /// </summary>
    private static object? Read(ref PacketReader r, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new WireFormatException("value nested too deeply");
        }

        return ReadBody(ref r, (ValueTag)r.ReadByte(), depth);
    }

    /// <summary>
    /// Builds the value for a tag that has already been read; depth is the level of this value, and
    /// its children are read at depth + 1. Counts pass through ReadCount with the element's least
    /// size: 2 for a short, 4 for an int or float, 8 for a long or double.
    /// </summary>
    private static object? ReadBody(ref PacketReader r, ValueTag tag, int depth)
    {
        switch (tag)
        {
            case ValueTag.Null: return null;
            case ValueTag.Byte: return Boxes.Of(r.ReadByte());
            case ValueTag.Bool: return Boxes.Of(r.ReadBool());
            case ValueTag.Short: return Boxes.Of(r.ReadInt16());
            case ValueTag.Int: return Boxes.Of(r.ReadInt32());
            case ValueTag.Long: return r.ReadInt64();
            case ValueTag.Float: return r.ReadSingle();
            case ValueTag.Double: return r.ReadDouble();
            // A null value travels under the Null tag, so a null under the String tag is
            // malformed. Elements of a string array have no tag of their own and may be null.
            case ValueTag.String: return r.ReadString() ?? throw new WireFormatException("tagged string is null");
            case ValueTag.Vector2: return new Vector2(r.ReadSingle(), r.ReadSingle());
            case ValueTag.Vector3: return new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            case ValueTag.Quaternion: return new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            // ToArray copies the bytes, so the result does not depend on the packet's buffer after
            // the read.
            case ValueTag.ByteArray: return r.ReadSpan((int)r.ReadCount(1)).ToArray();
            case ValueTag.BoolArray:
                {
                    var a = new bool[r.ReadCount(1)];
                    for (var i = 0; i < a.Length; i++)
                    {
                        a[i] = r.ReadBool();
                    }

                    return a;
                }

            case ValueTag.ShortArray:
                {
                    var a = new short[r.ReadCount(2)];
                    for (var i = 0; i < a.Length; i++)
                    {
                        a[i] = r.ReadInt16();
                    }

                    return a;
                }

            case ValueTag.IntArray:
                {
                    var a = new int[r.ReadCount(4)];
                    for (var i = 0; i < a.Length; i++)
                    {
                        a[i] = r.ReadInt32();
                    }

                    return a;
                }

            case ValueTag.LongArray:
                {
                    var a = new long[r.ReadCount(8)];
                    for (var i = 0; i < a.Length; i++)
                    {
                        a[i] = r.ReadInt64();
                    }

                    return a;
                }

            case ValueTag.FloatArray:
                {
                    var a = new float[r.ReadCount(4)];
                    for (var i = 0; i < a.Length; i++)
                    {
                        a[i] = r.ReadSingle();
                    }

                    return a;
                }

            case ValueTag.DoubleArray:
                {
                    var a = new double[r.ReadCount(8)];
                    for (var i = 0; i < a.Length; i++)
                    {
                        a[i] = r.ReadDouble();
                    }

                    return a;
                }

            case ValueTag.StringArray:
                {
                    var a = new string?[r.ReadCount(1)];
                    for (var i = 0; i < a.Length; i++)
                    {
                        a[i] = r.ReadString();
                    }

                    return a;
                }

            case ValueTag.ObjectArray:
                {
                    // A call without arguments arrives as an empty array on every dispatch: share the one empty array.
                    var count = r.ReadCount(1);
                    if (count == 0)
                    {
                        return Array.Empty<object?>();
                    }

                    var a = new object?[count];
                    for (var i = 0; i < a.Length; i++)
                    {
                        a[i] = Read(ref r, depth + 1);
                    }

                    return a;
                }

            case ValueTag.Dictionary:
                {
                    // An entry takes at least 2 bytes, one tag for the key and one for the value.
                    // That bounds the count before the table is sized from it.
                    var count = (int)r.ReadCount(2);
                    var table = new PropertyTable(count);
                    for (var i = 0; i < count; i++)
                    {
                        var key = Read(ref r, depth + 1);
                        // A key is decoded in full before its type is checked. Null has to be
                        // tested first, because a Null tag is valid for values but not for keys.
                        if (key is null || !IsKey(key))
                        {
                            throw new WireFormatException("bad dictionary key");
                        }

                        table[key] = Read(ref r, depth + 1);
                    }

                    return table;
                }

            default:
                // No tag in the text: the text is the cause that refusals are counted under, and a cause per byte would be 256.
                throw new WireFormatException("unknown value tag");
        }
    }
}
