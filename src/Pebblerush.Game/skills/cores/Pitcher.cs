/*
 * Init stores a throw's settings and Pitch applies them to the body, so Init must come first;
 * until then Pitch finds no projectile and returns.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Gives a thrown body its launch impulse along a direction and its spin.</summary>
public class Pitcher : Behaviour
{
    [NonSerialized]
    public SceneObject? Projectile;

    [NonSerialized]
    public Transform? Pos;

    [NonSerialized]
    public Transform? Dir;

    [NonSerialized]
    public float Power;

    [NonSerialized]
    public Vector3 TorqueDir;

    [NonSerialized]
    public float Torque;

    public void Init(SceneObject projectile, Transform? pos, Transform? dir, float power, Vector3 torqueDir, float torque)
    {
        Projectile = projectile;
        Pos = pos;
        Dir = dir;
        Power = power;
        TorqueDir = torqueDir;
        Torque = torque;
    }

    public void Pitch()
    {
        if (!Projectile.IsAlive() || Projectile.GetComponent<RigidBody>() is not { } rb)
        {
            return;
        }

        var frame = Dir ?? Transform;
        // Leftover motion is cleared so that it does not add to the new impulse.
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        rb.IsKinematic = false;
        rb.AddForce(frame.Forward * Power, ForceMode.Impulse);
        // Only the direction counts: (0, 3, 0) becomes (0, 1, 0), leaving the strength to Torque.
        // A zero vector stays zero, since normalizing it would give NaN.
        var axis = TorqueDir.LengthSquared() > 0f ? Vector3.Normalize(TorqueDir) : Vector3.Zero;
        rb.AddTorque(Vector3.Transform(axis, frame.Rotation) * Torque, ForceMode.Impulse);
    }
}
