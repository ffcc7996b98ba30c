using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Hands pushes to the physics body of its object as impulses: everywhere, or only on the owner when <see cref="IsOnlyLocal"/>.</summary>
public class ForceRigidbody : NetworkBehaviour
{
    public bool IsOnlyLocal;

    private RigidBody? _rigidbody;

    /// <summary>Adds <paramref name="force"/> as an impulse; <paramref name="grade"/> is not used.</summary>
    public void AddForce(int grade, Vector3 force)
    {
        if (IsOnlyLocal && View is not { IsMine: true })
        {
            return;
        }

        if (_rigidbody.IsAlive())
        {
            _rigidbody.AddForce(force, ForceMode.Impulse);
        }
    }

    protected override void OnStart() => _rigidbody = GetComponent<RigidBody>();
}
