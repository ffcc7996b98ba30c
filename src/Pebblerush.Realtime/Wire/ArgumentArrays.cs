namespace Pebblerush.Realtime.Wire;

/// <summary>
/// Arrays for received call arguments, kept by length, so a call that runs at once and lets its arguments go
/// allocates no array. One client's, used on its main thread only; an array comes back cleared, and one that
/// was kept (a held or viewless call) is simply not returned.
/// </summary>
internal sealed class ArgumentArrays
{
    private const int MaxLength = 8;
    private const int PerLength = 4;

    private readonly Stack<object?[]>[] _free = new Stack<object?[]>[MaxLength + 1];

    public object?[] Rent(int length)
    {
        if (length == 0)
        {
            return [];
        }

        if (length <= MaxLength && _free[length] is { Count: > 0 } free)
        {
            return free.Pop();
        }

        return new object?[length];
    }

    public void Return(object?[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length is 0 or > MaxLength)
        {
            return;
        }

        var free = _free[array.Length] ??= new Stack<object?[]>(PerLength);
        if (free.Count < PerLength)
        {
            Array.Clear(array);
            free.Push(array);
        }
    }
}
