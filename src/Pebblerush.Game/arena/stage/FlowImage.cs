/*
 * Applies itself on start; the scroll speeds are copied into the material only then, so changing
 * them later needs another ApplyComponent call.
 */
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>An interface image whose texture scrolls at (<see cref="MoveSpeedX"/>, <see cref="MoveSpeedY"/>).</summary>
public class FlowImage : FlowImageBase
{
    public float MoveSpeedX;
    public float MoveSpeedY;

    protected override void OnStart() => ApplyComponent();

    /// <summary>
    /// Starts from the image's own material when it has one, else from the named shader.
    /// </summary>
    protected override Material CreateMaterial(Image image) =>
        image.Material is { } current ? new Material(current) : new Material("Quillhaven/FlowImage");

    protected override void SetProperties(Material material)
    {
        material.SetFloat("_MainSpeedX", MoveSpeedX);
        material.SetFloat("_MainSpeedY", MoveSpeedY);
    }
}
