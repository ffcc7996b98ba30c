using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Where the vehicle aims: the turret's shot direction and the direction arrow, each following the action stick.
/// Each remembers whether the stick was held on its previous step, since a let-go stick keeps the old aim for one
/// step before the aim falls back to the body's forward.
/// </summary>
internal sealed class VehicleAim
{
    // The turret model faces along its x axis.
    private static readonly Quaternion TurretOffset = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);

    private Vector3 m_shotDir = Vector3.UnitZ;
    private bool m_prevDirActionState;
    private Vector3 m_arrowDir;
    private bool m_prevActionState;

    public Vector3 ShotDir
    {
        get => m_shotDir;
        set => m_shotDir = value;
    }

    public Vector3 ArrowDir
    {
        get => m_arrowDir;
        set => m_arrowDir = value;
    }

    /// <summary>
    /// Stick held: its direction when it is pushed at least <paramref name="threshold"/>, else
    /// <paramref name="forward"/>; let go: <paramref name="current"/> on the first step, then <paramref name="forward"/>.
    /// </summary>
    public static Vector3 AimOf(InputSource input, bool heldBefore, Vector3 current, Vector3 forward, float threshold)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.ActionStickState)
        {
            return StickAim.TryGetDir(input, threshold, out var dir) ? dir : forward;
        }

        return heldBefore ? current : forward;
    }

    /// <summary>One step of the rider's controls: the shot follows the stick when <paramref name="aim"/> (in Drive only).</summary>
    public void StepShot(InputSource input, bool aim, Vector3 forward, float threshold)
    {
        if (aim)
        {
            m_shotDir = AimOf(input, m_prevDirActionState, m_shotDir, forward, threshold);
        }

        m_prevDirActionState = input.ActionStickState;
    }

    /// <summary>One late step of the arrow: it follows the stick while <paramref name="input"/> drives the vehicle.</summary>
    public void StepArrow(InputSource? input, bool canControl, Vector3 forward, float threshold)
    {
        if (canControl && input is not null)
        {
            m_arrowDir = AimOf(input, m_prevActionState, m_arrowDir, forward, threshold);
        }

        m_prevActionState = input?.ActionStickState ?? false;
    }

    /// <summary>The turret's rotation toward the shot, or null while there is no direction to face.</summary>
    public Quaternion? TurretRotation(Vector3 turretUp) =>
        m_shotDir.LengthSquared() > 1e-12f ? TurretOffset * Rotations.LookRotation(m_shotDir, turretUp) : null;
}
