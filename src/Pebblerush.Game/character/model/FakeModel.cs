using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A loose physical copy of a character's model with its own body (the shadow rush's decoy): shown at a pose for
/// <see cref="Duration"/> seconds of the frame clock, then hidden and kinematic again until its next use.
/// </summary>
public class FakeModel : Behaviour
{
    public float Duration = 1.2f;

    private readonly List<Renderer> _renderers = [];
    private readonly List<Collider> _colliders = [];
    private RigidBody? _rb;
    private InterpolationToTransform? _smoothing;
    private float _endTime;
    private bool _isWorking;

    /// <summary>The decoy is shown.</summary>
    public bool IsWorking => _isWorking;

    public void Work(Vector3 position, Quaternion rotation, bool isKinematic)
    {
        Transform.SetParent(null, keepWorldPose: false);
        Transform.SetPositionAndRotation(position, rotation);
        if (_rb.IsAlive())
        {
            _rb.Position = position;
            _rb.Rotation = rotation;
            _rb.Velocity = Vector3.Zero;
            _rb.AngularVelocity = Vector3.Zero;
            _rb.IsKinematic = isKinematic;
        }

        _smoothing?.ResetValues();
        SetShown(true);
        _endTime = Time.GameTime + Duration;
        _isWorking = true;
    }

    /// <summary>A velocity change; the mass is ignored.</summary>
    public void AddForce(Vector3 force) => _rb?.AddForce(force, ForceMode.VelocityChange);

    /// <summary>A spin change; the mass is ignored.</summary>
    public void AddTorque(Vector3 torque) => _rb?.AddTorque(torque, ForceMode.VelocityChange);

    protected override void OnCreate()
    {
        _rb = GetComponent<RigidBody>();
        _smoothing = SceneObject.GetComponentInChildren<InterpolationToTransform>(includeInactive: true);
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        SceneObject.GetComponentsInChildren(_colliders, includeInactive: true);
        End();
    }

    protected override void OnUpdate()
    {
        if (_isWorking && Time.GameTime >= _endTime)
        {
            End();
        }
    }

    private void End()
    {
        _isWorking = false;
        SetShown(false);
        if (_rb.IsAlive())
        {
            _rb.Velocity = Vector3.Zero;
            _rb.AngularVelocity = Vector3.Zero;
            _rb.IsKinematic = true;
        }
    }

    // Hidden, the decoy is not there at all: its body neither blocks nor shoves the character it waits under.
    private void SetShown(bool shown)
    {
        foreach (var collider in _colliders)
        {
            if (collider.IsAlive())
            {
                collider.Enabled = shown;
            }
        }

        foreach (var renderer in _renderers)
        {
            if (renderer.IsAlive())
            {
                renderer.Enabled = shown;
            }
        }
    }
}
