namespace Pebblerush.Engine;

/// <summary>
/// The project's layer names and collision matrix as packaged content, applied once at start-up. A layer is named
/// by its index in <see cref="Names"/>; every pair of layers collides unless <see cref="IgnoredPairs"/> lists it.
/// </summary>
public sealed class LayerSettings : DataAsset
{
    /// <summary>The packaged resource that holds the settings.</summary>
    public const string ResourcePath = "ProjectSettings/Layers";

    /// <summary>Layer names by number (at most 32); an empty entry leaves the layer unnamed. Layer 0 stays "Default".</summary>
    public List<string> Names { get; set; } = [];

    /// <summary>Pairs of layer names that pass through each other (and raise no trigger contacts).</summary>
    public List<LayerPair> IgnoredPairs { get; set; } = [];

    /// <summary>Applies the packaged settings when the content has them; true when applied.</summary>
    public static bool ApplyPackaged()
    {
        if (!File.Exists(Path.Combine(PackagedResources.RootPath, ResourcePath + PackagedResources.FileExtension)))
        {
            Log.Warning("The content has no layer settings; layers keep their defaults.");
            return false;
        }

        if (PackagedResources.Load<LayerSettings>(ResourcePath) is not { } settings)
        {
            return false;
        }

        settings.Apply();
        return true;
    }

    /// <summary>Replaces the layer names and the collision matrix with these settings; a pair naming an unknown layer is logged and skipped.</summary>
    public void Apply()
    {
        if (Names.Count > Layers.Count)
        {
            Log.Error("Layer settings name " + Names.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " layers; only the first 32 are used.");
        }

        Layers.Reset();
        for (var layer = 1; layer < Math.Min(Names.Count, Layers.Count); layer++)
        {
            Layers.SetName(layer, Names[layer] ?? string.Empty);
        }

        Physics.ResetCollisionMatrix();
        foreach (var pair in IgnoredPairs)
        {
            var a = Layers.NameToLayer(pair.A);
            var b = Layers.NameToLayer(pair.B);
            if (a < 0 || b < 0)
            {
                Log.Error("Layer settings: the ignored pair '" + pair.A + "' / '" + pair.B + "' names an unknown layer.");
                continue;
            }

            Physics.IgnoreLayerCollision(a, b);
        }
    }
}

/// <summary>Two layers by name.</summary>
public sealed class LayerPair
{
    public string A { get; set; } = string.Empty;

    public string B { get; set; } = string.Empty;
}
