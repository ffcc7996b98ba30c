/*
 * Returns a loose ball to its starting pose when it drops too low, and lets callers show, freeze
 * or place it. The client that owns the view checks the height each physics step and calls OnFall
 * on all clients, where each moves its own copy to the pose stored in OnCreate. The moving is left
 * to PhysicalThing, so without one neither the reset nor SetPosAndRot has any effect.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A lighter football body: the prop's fall rule and hit effect, without hit points, holder or respawn.</summary>
public class Ball : NetworkBehaviour
{
    private const string OnFallCall = "OnFall";

    public ParticleSystem? VFX_Hit;
    public GameObjActiveChanger? GameObjActiveChanger;

    private Vector3 m_originPos;
    private Quaternion m_originRot = Quaternion.Identity;
    private Collider? _collider;
    private RigidBody? _rb;
    private PhysicalThing? _motor;
    private readonly PropFall _fall = new();

    public void SetPosAndRot(Vector3 pos, Quaternion rot) => _motor?.TeleportAndResetAllVelocity(pos, rot);

    public void SetVisible(bool isVisible)
    {
        GameObjActiveChanger?.SetActive(isVisible);
        if (_collider.IsAlive())
        {
            _collider.Enabled = isVisible;
        }
    }

    public void SetInteractive(bool isInteractive)
    {
        if (_rb.IsAlive())
        {
            _rb.IsKinematic = !isInteractive;
        }

        if (!_motor.IsAlive())
        {
            return;
        }

        if (isInteractive)
        {
            _motor.Work();
        }
        else
        {
            _motor.Stop();
        }
    }

    [RemoteCall]
    public void OnFall(MessageInfo info)
    {
        if (View is { } view && view.IsSentByOwner(info, OnFallCall))
        {
            _motor?.TeleportAndResetAllVelocity(m_originPos, m_originRot);
        }
    }

    public void OnDamageUnityEvent(int grade, int damage, int photonViewID)
    {
        PropFall.PlayHit(VFX_Hit, _collider, Client.FindView(photonViewID), Transform.Position);
    }

    protected override void OnCreate()
    {
        _collider = GetComponent<Collider>();
        _rb = GetComponent<RigidBody>();
        _motor = GetComponent<PhysicalThing>();
        m_originPos = Transform.Position;
        m_originRot = Transform.Rotation;
    }

    protected override void OnPhysicsStep()
    {
        // Ownership is tested first, so other clients leave the fall state untouched. Heights of
        // -19, -20 and -25 on successive steps give one call, at -20.
        if (View is { } view && view.IsMine && _fall.IsNewFall(Transform.Position.Y))
        {
            view.Call(OnFallCall, CallTarget.All);
        }
    }
}
