namespace Pebblerush.Engine;

/// <summary>
/// Editor-side marks of a scene object. Headless, nothing draws a hierarchy or saves a scene, so they are kept
/// for whoever inspects the object (tools, tests) and change nothing in the frame loop.
/// </summary>
[Flags]
public enum SceneObjectFlags
{
    /// <summary>No mark.</summary>
    None = 0,

    /// <summary>Set by code that creates an object which never moves.</summary>
    Static = 1,

    /// <summary>Set by code that creates an internal helper object; a hierarchy listing leaves it out.</summary>
    HiddenFromHierarchy = 2,

    /// <summary>Set by code that creates a run-time helper object; saving a scene leaves it out.</summary>
    NeverSaved = 4,
}
