namespace Pebblerush.Realtime;

/// <summary>
/// Key-value table of the realtime service: custom properties, event contents, dictionary arguments.
/// Keys are strings for custom properties and bytes for the service's own room properties.
/// </summary>
public sealed class PropertyTable : Dictionary<object, object?>
{
    public PropertyTable()
    {
    }

    public PropertyTable(int capacity)
        : base(capacity)
    {
    }

    /// <summary>A copy of <paramref name="source"/> (values are shared).</summary>
    public PropertyTable(IEnumerable<KeyValuePair<object, object?>> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (var pair in source)
        {
            this[pair.Key] = pair.Value;
        }
    }

    /// <summary>Reads a value of type <typeparamref name="T"/>; false when absent or of another type.</summary>
    public bool TryGet<T>(object key, out T value)
    {
        if (TryGetValue(key, out var raw) && raw is T typed)
        {
            value = typed;
            return true;
        }

        value = default!;
        return false;
    }
}
