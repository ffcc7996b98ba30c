using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The eye and mouth materials of a head; the factory swaps in the model's own instances.</summary>
public class CharacterHeadMaterialContainer : Behaviour
{
    public Material? EyesMaterial;
    public Material? MouthMaterial;
}
