using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// What the prop bodies share: the fall line, reported once per fall (a prop whose motor is off stays below the line
/// until someone resets it, and would otherwise report it every step), and the hit effect played at the point of the
/// prop nearest its attacker.
/// </summary>
public sealed class PropFall
{
    public const float FallHeight = -20f;

    private bool _reported;

    /// <summary>True on the first step below the line; false again until the prop has been above it.</summary>
    public bool IsNewFall(float height)
    {
        var below = height <= FallHeight;
        var isNew = below && !_reported;
        _reported = below;
        return isNew;
    }

    /// <summary>Detaches the effect and plays it at the prop's point nearest the attacker's view (at the prop when that view is gone).</summary>
    public static void PlayHit(ParticleSystem? vfx, Collider? volume, NetworkView? attacker, Vector3 propPosition)
    {
        if (!vfx.IsAlive())
        {
            return;
        }

        var from = attacker.IsAlive() ? attacker.Transform.Position : propPosition;
        vfx.Transform.SetParent(null, keepWorldPose: true);
        vfx.Transform.SetPositionAndRotation(volume.IsAlive() ? volume.ClosestPoint(from) : propPosition, Quaternion.Identity);
        vfx.Play();
    }
}
