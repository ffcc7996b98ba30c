using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// Turns its kinematic body steadily about a local axis while enabled, on physics steps; characters standing on it
/// are carried round and can read its angular velocity from their motor.
/// </summary>
public sealed class KinematicRotator : Behaviour
{
    private RigidBody? _body;
    private Quaternion _origin = Quaternion.Identity;
    private float _angle;

    /// <summary>The local axis to turn about.</summary>
    public Vector3 Axis = Vector3.UnitY;

    /// <summary>Turning speed in degrees per second (positive turns counter-clockwise seen from the axis tip).</summary>
    public float DegreesPerSecond = 30f;

    protected internal override void OnCreate()
    {
        _body = KinematicBody.On(SceneObject);
        _origin = Transform.Rotation;
    }

    protected internal override void OnPhysicsStep()
    {
        if (Axis == Vector3.Zero)
        {
            return;
        }

        _angle = (_angle + (DegreesPerSecond * Time.FixedDeltaTime)) % 360f;
        _body?.MoveRotation(_origin * Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), _angle * (MathF.PI / 180f)));
    }
}
