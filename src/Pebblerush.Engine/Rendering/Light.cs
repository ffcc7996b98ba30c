namespace Pebblerush.Engine;

/// <summary>The shape of a <see cref="Light"/>.</summary>
public enum LightKind
{
    /// <summary>Parallel light from a direction, like the sun.</summary>
    Directional,
    /// <summary>Light from a point in all directions.</summary>
    Point,
    /// <summary>A cone of light from a point.</summary>
    Spot,
}

/// <summary>A light source: its kind, colour, strength and reach; the direction comes from the transform.</summary>
public sealed class Light : Behaviour
{
    /// <summary>The light's shape.</summary>
    public LightKind Kind { get; set; } = LightKind.Directional;

    /// <summary>The light's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point or spot light.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Layers the light reaches.</summary>
    public int CullingMask { get; set; } = -1;
}
