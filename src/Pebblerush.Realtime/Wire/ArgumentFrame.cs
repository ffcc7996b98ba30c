using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pebblerush.Realtime.Wire;

/// <summary>
/// The argument list of one call that runs at once and lets its arguments go: the array and a box per value type
/// and position are kept, and the next call of the same length writes its values into those boxes. A handler
/// receives a value-type parameter unboxed, so it never sees the box being written over; a parameter of a
/// reference type gets a copy (see <see cref="RemoteMethod"/>). Flags, bytes and small numbers take the shared
/// boxes of <see cref="Boxes"/>, which are never written. An int array (a list of view ids) is kept too, one per
/// position and length: a handler taking it as an array has it until it returns, and copies what it keeps.
/// </summary>
internal sealed class ArgumentFrame
{
    /// <summary>The longest int array kept; a longer one is read into an array of its own.</summary>
    public const int MaxKeptInts = 16;

    private const int Kinds = 8;
    private readonly object?[] _boxes;
    private int[]?[]? _ints;

    public ArgumentFrame(int length)
    {
        Values = length == 0 ? [] : new object?[length];

        // Every box is made with the frame, so a call whose arguments first take a kind late in a match makes none.
        _boxes = new object?[length * Kinds];
        for (var index = 0; index < length; index++)
        {
            var at = index * Kinds;
            _boxes[at + KindOf<short>.Index] = default(short);
            _boxes[at + KindOf<int>.Index] = default(int);
            _boxes[at + KindOf<long>.Index] = default(long);
            _boxes[at + KindOf<float>.Index] = default(float);
            _boxes[at + KindOf<double>.Index] = default(double);
            _boxes[at + KindOf<Vector2>.Index] = default(Vector2);
            _boxes[at + KindOf<Vector3>.Index] = default(Vector3);
            _boxes[at + KindOf<Quaternion>.Index] = default(Quaternion);
        }
    }

    public object?[] Values { get; }

    /// <summary>Sets the value at <paramref name="index"/>: a kept box for a number or vector, else the value itself.</summary>
    public void Set<T>(int index, T value)
    {
        if (typeof(T) == typeof(byte))
        {
            Values[index] = Boxes.Of(Unsafe.As<T, byte>(ref value));
        }
        else if (typeof(T) == typeof(bool))
        {
            Values[index] = Boxes.Of(Unsafe.As<T, bool>(ref value));
        }
        else if (typeof(T) == typeof(short))
        {
            SetShort(index, Unsafe.As<T, short>(ref value));
        }
        else if (typeof(T) == typeof(int))
        {
            SetInt(index, Unsafe.As<T, int>(ref value));
        }
        else if (typeof(T) == typeof(long))
        {
            Values[index] = Kept(index, Unsafe.As<T, long>(ref value));
        }
        else if (typeof(T) == typeof(float))
        {
            Values[index] = Kept(index, Unsafe.As<T, float>(ref value));
        }
        else if (typeof(T) == typeof(double))
        {
            Values[index] = Kept(index, Unsafe.As<T, double>(ref value));
        }
        else if (typeof(T) == typeof(Vector2))
        {
            Values[index] = Kept(index, Unsafe.As<T, Vector2>(ref value));
        }
        else if (typeof(T) == typeof(Vector3))
        {
            Values[index] = Kept(index, Unsafe.As<T, Vector3>(ref value));
        }
        else if (typeof(T) == typeof(Quaternion))
        {
            Values[index] = Kept(index, Unsafe.As<T, Quaternion>(ref value));
        }
        else
        {
            Values[index] = value;
        }
    }

    public void SetShort(int index, short value) =>
        Values[index] = Boxes.IsShared(value) ? Boxes.Of(value) : Kept(index, value);

    public void SetInt(int index, int value) =>
        Values[index] = Boxes.IsShared(value) ? Boxes.Of(value) : Kept(index, value);

    /// <summary>An int array of <paramref name="length"/> for the argument at <paramref name="index"/>: the kept one, or a new one past <see cref="MaxKeptInts"/>.</summary>
    public int[] KeptInts(int index, int length)
    {
        if (length > MaxKeptInts)
        {
            return new int[length];
        }

        _ints ??= new int[]?[Values.Length * (MaxKeptInts + 1)];
        return _ints[(index * (MaxKeptInts + 1)) + length] ??= length == 0 ? [] : new int[length];
    }

    /// <summary>Lets the values go, so the frame keeps no strings or arrays of an old call alive.</summary>
    public void Clear() => Array.Clear(Values);

    /// <summary>Writes <paramref name="value"/> into the box kept for its type at <paramref name="index"/>.</summary>
    public object Kept<T>(int index, T value)
        where T : struct
    {
        ref var box = ref _boxes[(index * Kinds) + KindOf<T>.Index];
        Unsafe.Unbox<T>(box!) = value;
        return box!;
    }

    private static class KindOf<T>
    {
        public static readonly int Index =
            typeof(T) == typeof(short) ? 0
            : typeof(T) == typeof(int) ? 1
            : typeof(T) == typeof(long) ? 2
            : typeof(T) == typeof(float) ? 3
            : typeof(T) == typeof(double) ? 4
            : typeof(T) == typeof(Vector2) ? 5
            : typeof(T) == typeof(Vector3) ? 6
            : typeof(T) == typeof(Quaternion) ? 7
            : throw new NotSupportedException(typeof(T).Name);
    }
}

/// <summary>
/// Argument frames kept by length. One client's, used on its main thread only; each call takes its own frame, so
/// a handler that sends or receives another call meanwhile does not write over the values it was given.
/// </summary>
internal sealed class ArgumentFrames
{
    public const int MaxLength = 8;
    private const int PerLength = 4;

    private readonly Stack<ArgumentFrame>[] _free = Frames();

    /// <summary>The texts received as arguments (event names, keys): each read once, bounded against a peer's endless new ones.</summary>
    public NameTable Texts { get; } = new();

    public ArgumentFrame Rent(int length)
    {
        if (length <= MaxLength && _free[length] is { Count: > 0 } free)
        {
            return free.Pop();
        }

        return new ArgumentFrame(length);
    }

    // One frame of each length from the start, so a call of a length first received late in a match makes none.
    private static Stack<ArgumentFrame>[] Frames()
    {
        var free = new Stack<ArgumentFrame>[MaxLength + 1];
        for (var length = 0; length <= MaxLength; length++)
        {
            free[length] = new Stack<ArgumentFrame>(PerLength);
            free[length].Push(new ArgumentFrame(length));
        }

        return free;
    }

    public void Return(ArgumentFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var length = frame.Values.Length;
        if (length > MaxLength)
        {
            return;
        }

        frame.Clear();
        var free = _free[length];
        if (free.Count < PerLength)
        {
            free.Push(frame);
        }
    }
}
