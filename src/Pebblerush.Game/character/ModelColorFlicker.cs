using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The hit flash of a character's model.</summary>
public class ModelColorFlicker : Behaviour
{
    [NonSerialized]
    public Material[] Materials = [];

    /// <summary>Flashes played so far.</summary>
    public int FlickCount { get; private set; }

    public void SetMaterials(Material[] materials) => Materials = materials ?? [];

    /// <summary>Flashes the model once (a hit landed).</summary>
    public void Flick() => FlickCount++;
}
