using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The hit flash of a character's model.</summary>
public class ModelColorFlicker : Behaviour
{
    [NonSerialized]
    public Material[] Materials = [];

    public void SetMaterials(Material[] materials) => Materials = materials ?? [];
}
