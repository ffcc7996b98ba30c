namespace Pebblerush.Platform.DebugConsole;

/// <summary>A category of the console with its entries, in display order.</summary>
public sealed class ConsoleCategory(string name, IReadOnlyList<ConsoleEntry> entries)
{
    /// <summary>The category's name.</summary>
    public string Name { get; } = name;

    /// <summary>The entries, by order key and then declaration order.</summary>
    public IReadOnlyList<ConsoleEntry> Entries { get; } = entries;
}
