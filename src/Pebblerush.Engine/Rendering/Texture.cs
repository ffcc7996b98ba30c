namespace Pebblerush.Engine;

/// <summary>A texture asset: only its name and size, since nothing is drawn.</summary>
public sealed class Texture : EngineObject
{
    /// <summary>The asset's name.</summary>
    public override string Name { get; set; } = "";

    /// <summary>Width in pixels.</summary>
    public int Width { get; set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; set; }
}
