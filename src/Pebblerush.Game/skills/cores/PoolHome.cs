using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The pool a launched body waits under. Pools sit inside the character's or vehicle's template, whose moves and
/// turns would carry a launched body along; so a body leaves its pool's parent at launch (keeping its world pose)
/// and goes back under it when its life ends. Keep it in a field (it is a mutable struct).
/// </summary>
public struct PoolHome
{
    private Transform? _parent;

    /// <summary>Leaves the parent for the scene's root; nothing when already there.</summary>
    public void Leave(Transform body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.Parent is not { } parent)
        {
            return;
        }

        _parent = parent;
        body.SetParent(null, keepWorldPose: true);
    }

    /// <summary>Back under the parent it left (when that still exists).</summary>
    public readonly void Return(Transform body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (_parent.IsAlive() && body.Parent != _parent)
        {
            body.SetParent(_parent, keepWorldPose: true);
        }
    }
}
