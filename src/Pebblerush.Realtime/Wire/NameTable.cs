using System.Text;

namespace Pebblerush.Realtime.Wire;

/// <summary>
/// Reads method names from the wire without a new string each time: names seen before come from the table.
/// The table is bounded, so a peer sending endless new names cannot grow it without limit.
/// </summary>
public sealed class NameTable
{
    private const int MaxNames = 1024;
    private const int MaxNameLength = 256;
    private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

    public NameTable()
    {
        _lookup = _names.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>Knows <paramref name="name"/> from now on (within the bound), so its first read makes no string.</summary>
    public void Learn(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length <= MaxNameLength && _names.Count < MaxNames)
        {
            _names.TryAdd(name, name);
        }
    }

    /// <summary>Reads a non-null string written by <see cref="PacketWriter.WriteString"/>.</summary>
    public string Read(ref PacketReader reader)
    {
        var bytes = reader.ReadStringBytes(out var isNull);
        if (isNull)
        {
            throw new WireFormatException("missing name");
        }

        if (bytes.Length > MaxNameLength)
        {
            return Encoding.UTF8.GetString(bytes);
        }

        Span<char> chars = stackalloc char[MaxNameLength];
        var count = Encoding.UTF8.GetChars(bytes, chars);
        var text = chars[..count];
        if (_lookup.TryGetValue(text, out var known))
        {
            return known;
        }

        var name = text.ToString();
        if (_names.Count < MaxNames)
        {
            _names[name] = name;
        }

        return name;
    }
}
