namespace Pebblerush.Engine;

/// <summary>
/// Put in a map scene: when the scene starts, builds the navigation surface from the map's static colliders on the
/// named walkable and obstacle layers.
/// </summary>
public sealed class NavSurface : Behaviour
{
    /// <summary>Names of the layers walked on.</summary>
    public string[] WalkableLayerNames = [];

    /// <summary>Names of the layers that block the way.</summary>
    public string[] ObstacleLayerNames = [];

    /// <summary>Grid cell size in metres.</summary>
    public float CellSize = 0.5f;

    /// <summary>Agent radius kept clear of obstacles.</summary>
    public float AgentRadius = 0.4f;

    /// <summary>Clearance an agent needs above the surface.</summary>
    public float AgentHeight = 1.8f;

    /// <summary>Highest step walked up or down.</summary>
    public float MaxClimb = 0.4f;

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float MaxSlope = 45f;

    /// <summary>Builds the surface now; false when nothing walkable was found.</summary>
    public bool Build() => Navigation.Build(new NavBuildSettings
    {
        WalkableLayers = Layers.GetMask(WalkableLayerNames),
        ObstacleLayers = Layers.GetMask(ObstacleLayerNames),
        CellSize = CellSize,
        AgentRadius = AgentRadius,
        AgentHeight = AgentHeight,
        MaxClimb = MaxClimb,
        MaxSlope = MaxSlope,
    });

    protected internal override void OnStart()
    {
        if (!Build())
        {
            Log.Warning("The navigation surface found nothing walkable on its layers.");
        }
    }
}
