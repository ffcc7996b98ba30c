/*
 * On start, ApplyComponent builds the material and calls SetProperties, which copies the mask
 * speeds once.
 */
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>An image whose mask alone scrolls at (<see cref="MaskSpeedX"/>, <see cref="MaskSpeedY"/>).</summary>
public class FlowOnlyMaskImage : FlowMaskImageBase
{
    public float MainSpeedX;
    public float MainSpeedY;
    public float MaskSpeedX;
    public float MaskSpeedY;

    protected override string ShaderName => "Quillhaven/FlowOnlyMaskImage";

    protected override void OnStart() => ApplyComponent();

    protected override void SetProperties(Material material)
    {
        // The base call sets the mask's texture, tiling and offset; without it the material would
        // get the speeds alone.
        base.SetProperties(material);
        material.SetFloat("_MaskSpeedX", MaskSpeedX);
        material.SetFloat("_MaskSpeedY", MaskSpeedY);
    }
}
