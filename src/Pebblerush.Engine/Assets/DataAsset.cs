namespace Pebblerush.Engine;

/// <summary>
/// Base of editor-authored data objects shipped in bundles (the tables): plain fields, a name, and an enable step
/// that the engine runs once when the asset is loaded, where a table builds its lookups.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's name in its bundle; set on load.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Runs once after the asset's fields were read, before anyone receives it.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    public override string ToString() => Name + " (" + GetType().Name + ")";
}
