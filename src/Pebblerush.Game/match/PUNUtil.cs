using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The one property table reused by the writers that send a single-use update.</summary>
public static class PUNUtil
{
    public static readonly PropertyTable _tempHashtable = [];

    /// <summary>The shared table, emptied.</summary>
    public static PropertyTable GetTempHashtable()
    {
        _tempHashtable.Clear();
        return _tempHashtable;
    }

    /// <summary>
    /// The value under <paramref name="key"/> when it has type <typeparamref name="T"/>. Properties come from other
    /// clients, so a value of another type counts as absent and is logged instead of failing the reader.
    /// </summary>
    public static bool TryRead<T>(PropertyTable properties, string key, out T value)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (!properties.TryGetValue(key, out var raw) || raw is null)
        {
            value = default!;
            return false;
        }

        if (raw is T typed)
        {
            value = typed;
            return true;
        }

        Log.Warning("PUNUtil: property \"" + key + "\" holds a " + raw.GetType().Name + ", not a " + typeof(T).Name + "; taken as absent");
        value = default!;
        return false;
    }

    /// <summary>
    /// The row that the value under <paramref name="key"/> names in <paramref name="rows"/>; null when the room names
    /// none, or one the table lacks (logged), so that a lookup of a peer's value never throws.
    /// </summary>
    public static TRow? ReadRow<TValue, TKey, TRow>(Room room, string key, Func<TValue, TKey> toKey, IReadOnlyDictionary<TKey, TRow>? rows)
        where TKey : notnull
        where TRow : class
    {
        ArgumentNullException.ThrowIfNull(room);
        ArgumentNullException.ThrowIfNull(toKey);
        if (!TryRead(room.CustomProperties, key, out TValue value))
        {
            return null;
        }

        if (rows?.GetValueOrDefault(toKey(value)) is { } row)
        {
            return row;
        }

        Log.Warning("PUNUtil: room " + room.Name + " names an unknown \"" + key + "\" (" + value + ")");
        return null;
    }
}
