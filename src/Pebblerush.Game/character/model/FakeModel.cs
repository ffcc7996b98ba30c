using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A loose physical copy of a character's model with its own body (the shadow rush's decoy): idle it is kinematic
/// with its objects off; <see cref="Work"/> shows them at a pose for <see cref="Duration"/> seconds of the frame
/// clock, then it freezes and they disappear until its next use.
/// </summary>
public class FakeModel : Behaviour
{
    public const string ModelChildName = "Model";

    /// <summary>The objects shown while the copy works (its "Model" child and what hangs there).</summary>
    public GameObjActiveChanger? ActiveChangeableObjects;

    public float Duration = 1.2f;

    private readonly List<Collider> _colliders = [];
    private float m_EndTime;
    private RigidBody? m_rigidbody;
    private bool m_isWorking;
    private InterpolationToTransform? _interpolationToTransform;

    public RigidBody? Rigidbody => m_rigidbody;

    /// <summary>The copy is shown.</summary>
    public bool IsWorking => m_isWorking;

    /// <summary>Shows the copy at a world pose for <see cref="Duration"/>; a new call while working restarts the period.</summary>
    public void Work(Vector3 position, Quaternion rotation, bool isKinematic)
    {
        m_isWorking = true;

        // Out of the user's tree, so the copy stays where it was left instead of following the user.
        Transform.SetParent(null, keepWorldPose: false);
        Transform.SetPositionAndRotation(position, rotation);
        m_EndTime = Time.GameTime + Duration;
        if (m_rigidbody.IsAlive())
        {
            m_rigidbody.Position = position;
            m_rigidbody.Rotation = rotation;
            m_rigidbody.Velocity = Vector3.Zero;
            m_rigidbody.AngularVelocity = Vector3.Zero;
            m_rigidbody.IsKinematic = isKinematic;
        }

        SetShown(true);
        _interpolationToTransform?.ResetValues();
    }

    /// <summary>A velocity change; the mass is ignored.</summary>
    public void AddForce(Vector3 force) => m_rigidbody?.AddForce(force, ForceMode.VelocityChange);

    /// <summary>A spin change; the mass is ignored.</summary>
    public void AddTorque(Vector3 torque) => m_rigidbody?.AddTorque(torque, ForceMode.VelocityChange);

    protected override void OnCreate()
    {
        m_rigidbody = GetComponent<RigidBody>();
        if (Transform.Find(ModelChildName) is { } model)
        {
            _interpolationToTransform = model.SceneObject.AddComponent<InterpolationToTransform>();
        }

        SceneObject.GetComponents(_colliders);
        End();
    }

    protected override void OnUpdate()
    {
        if (m_isWorking && Time.GameTime >= m_EndTime)
        {
            End();
        }
    }

    private void End()
    {
        m_isWorking = false;
        if (m_rigidbody.IsAlive())
        {
            m_rigidbody.Velocity = Vector3.Zero;
            m_rigidbody.AngularVelocity = Vector3.Zero;
            m_rigidbody.IsKinematic = true;
        }

        SetShown(false);
    }

    // Idle, the copy is not there at all: its body neither blocks nor is struck where it waits under its user.
    private void SetShown(bool shown)
    {
        ActiveChangeableObjects?.SetActive(shown);
        foreach (var collider in _colliders)
        {
            if (collider.IsAlive())
            {
                collider.Enabled = shown;
            }
        }
    }
}
