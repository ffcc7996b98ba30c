namespace Pebblerush.Engine;

/// <summary>What writing one asset needs: a label for the log and the local ids of the objects of its tree.</summary>
internal sealed class WriteContext(string label)
{
    public string Label { get; } = label;

    /// <summary>Scene objects and components of the tree being written, by local id; null for data assets.</summary>
    public Dictionary<EngineObject, int>? LocalIds { get; init; }

    /// <summary>
    /// Set when copying live objects: objects outside the tree and assets are not written but kept here and referred to
    /// by index, so the copy shares them with the original.
    /// </summary>
    public List<object>? Shared { get; init; }
}

/// <summary>What reading one asset needs: a label for the log, the tree's objects by local id, and asset lookups.</summary>
internal sealed class ReadContext(string label, Func<AssetAddress, object?> resolveAsset)
{
    public string Label { get; } = label;

    /// <summary>Scene objects and components of the tree being read, by local id; null for data assets.</summary>
    public Dictionary<int, EngineObject>? Locals { get; init; }

    /// <summary>The objects a copy shares with its original, by index (see <see cref="WriteContext.Shared"/>).</summary>
    public IReadOnlyList<object>? Shared { get; init; }

    /// <summary>Finds the asset at an address (null when it is missing; the lookup reports why).</summary>
    public Func<AssetAddress, object?> ResolveAsset { get; } = resolveAsset;

    public void Warn(string message) => Log.Warning(Label + ": " + message);
}
