namespace Pebblerush.Engine;

/// <summary>Base of every collider; the physics system defines the shapes and registers them with its simulation.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger { get; set; }
}
