using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// What the four scrolling interface images share: they take the image on their object (adding one), clear its
/// sprite, give it a material of their scrolling shader with the image's colour and their textures, and keep it.
/// </summary>
public abstract class FlowImageBase : Behaviour
{
    public Texture? MainTexture;
    public Vector2 MainTexture_Tiling = Vector2.One;
    public Vector2 MainTexture_Offset = Vector2.Zero;
    public Image? myImage;
    public Material? myMaterial;

    /// <summary>Builds and assigns the material.</summary>
    public void ApplyComponent()
    {
        var image = GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        myImage = image;
        image.Sprite = null;
        var material = CreateMaterial(image);
        image.Material = material;
        myMaterial = material;
        material.SetColor("_Color", image.Color);
        SetTexture(material, "_MainTex", MainTexture, MainTexture_Tiling, MainTexture_Offset);
        SetProperties(material);
    }

    protected static void SetTexture(Material material, string name, Texture? texture, Vector2 tiling, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(material);
        material.SetTexture(name, texture);
        material.SetTextureScale(name, tiling);
        material.SetTextureOffset(name, offset);
    }

    protected abstract Material CreateMaterial(Image image);

    protected abstract void SetProperties(Material material);
}

/// <summary>The three mask variants: a main texture and a mask texture.</summary>
public abstract class FlowMaskImageBase : FlowImageBase
{
    public Texture? MaskTexture;
    public Vector2 MaskTexture_Tiling = Vector2.One;
    public Vector2 MaskTexture_Offset = Vector2.Zero;

    protected abstract string ShaderName { get; }

    protected override Material CreateMaterial(Image image) => new(ShaderName);

    protected override void SetProperties(Material material) => SetTexture(material, "_Mask", MaskTexture, MaskTexture_Tiling, MaskTexture_Offset);
}
