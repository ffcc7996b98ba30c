namespace Pebblerush.Engine;

/// <summary>
/// Where an asset lives: a bundle and the asset's name in it, or (with a null bundle) a packaged resource path. A
/// reference from one asset to another is written as its address and resolved on load.
/// </summary>
public readonly record struct AssetAddress(string? Bundle, string Name)
{
    /// <summary>The address of a packaged resource.</summary>
    public static AssetAddress Resource(string path) => new(null, path);

    /// <summary>True for a packaged resource.</summary>
    public bool IsResource => Bundle is null;

    public override string ToString() => IsResource ? "resource " + Name : Bundle + "/" + Name;
}
