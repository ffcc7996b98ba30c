namespace Pebblerush.Engine;

/// <summary>A mesh asset: a name that renderers and filters refer to; its geometry is not kept.</summary>
public sealed class Mesh : EngineObject
{
    /// <summary>The asset's name.</summary>
    public override string Name { get; set; } = "";
}
