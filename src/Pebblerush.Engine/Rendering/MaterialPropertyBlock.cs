namespace Pebblerush.Engine;

/// <summary>
/// Per-renderer overrides of material properties that leave the materials themselves alone. A renderer keeps
/// its own copy of a block set on it, so one block can be filled and applied to many renderers.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> _colors = [];
    private readonly Dictionary<string, float> _floats = [];

    /// <summary>True when nothing is overridden.</summary>
    public bool IsEmpty => _colors.Count == 0 && _floats.Count == 0;

    /// <summary>Removes every override.</summary>
    public void Clear()
    {
        _colors.Clear();
        _floats.Clear();
    }

    /// <summary>Overrides a colour property.</summary>
    public void SetColor(string name, Color value) => _colors[name] = value;

    /// <summary>An overridden colour, or null when the block does not override it.</summary>
    public Color? GetColor(string name) => _colors.TryGetValue(name, out Color value) ? value : null;

    /// <summary>Makes this block hold exactly what <paramref name="source"/> holds.</summary>
    public void CopyFrom(MaterialPropertyBlock source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this))
        {
            return;
        }

        Clear();
        foreach ((string name, Color value) in source._colors)
        {
            _colors[name] = value;
        }

        foreach ((string name, float value) in source._floats)
        {
            _floats[name] = value;
        }
    }
}
