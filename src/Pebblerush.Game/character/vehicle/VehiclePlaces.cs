using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Where the vehicle comes back: its start pose, where a wreck stands ready again, and the last pose above the floor,
/// where it lands after a fall (at floor height, so the respawn offset lifts it just above).
/// </summary>
internal sealed class VehiclePlaces
{
    private Vector3 originalPos;
    private Quaternion originalRot = Quaternion.Identity;
    private Vector3 m_prevFloorPos;
    private Quaternion m_prevFloorRot = Quaternion.Identity;

    public Vector3 StartPosition => originalPos;

    public Quaternion StartRotation => originalRot;

    public Vector3 FloorPosition => m_prevFloorPos;

    public Quaternion FloorRotation => m_prevFloorRot;

    /// <summary>The first frame's pose is both the start and the first floor pose.</summary>
    public void RememberStart(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        originalPos = root.Position;
        originalRot = root.Rotation;
        RememberFloor(root);
    }

    /// <summary>The root stands above the floor now.</summary>
    public void RememberFloor(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        m_prevFloorPos = new Vector3(root.Position.X, 0f, root.Position.Z);
        m_prevFloorRot = root.Rotation;
    }
}
