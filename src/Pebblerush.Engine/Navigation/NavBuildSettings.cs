namespace Pebblerush.Engine;

/// <summary>What a navigation surface is built from and for which agent.</summary>
public sealed class NavBuildSettings
{
    /// <summary>Layers whose static colliders are walked on.</summary>
    public int WalkableLayers { get; set; } = Physics.AllLayers;

    /// <summary>Layers whose static colliders block the way.</summary>
    public int ObstacleLayers { get; set; }

    /// <summary>Grid cell size in metres: smaller is finer and slower.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Agent radius: cells closer than this to an obstacle are not walkable.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Agent height: the clearance a walkable cell needs above it.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Highest step between neighbouring cells that is walked up or down.</summary>
    public float MaxClimb { get; set; } = 0.4f;

    /// <summary>Steepest walkable surface in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;
}
