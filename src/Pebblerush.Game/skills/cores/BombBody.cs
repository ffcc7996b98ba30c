using System.Numerics;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// What the thrown and laid bombs share: the blast. Its hit boxes go on and stay on for exactly one physics step
/// (with that step's contacts) on every client, then the bomb goes still and hidden, plays its effect and sound and
/// raises its end event. The step is state watched from the after-physics hook, not a routine per blast, so a busy
/// fight allocates nothing; a blast begun inside a physics step ends after that step, one begun between steps (a
/// message, a frame's fuse) after the next one.
/// </summary>
public abstract class BombBody : NetworkBehaviour
{
    public ParticleSystem? Vfx_Explosion;
    public string SFX_Name = string.Empty;

    [NonSerialized]
    public AffectorContainer? m_affectorContainer;

    [NonSerialized]
    public Collider? m_collider;

    [NonSerialized]
    public RigidBody? _rb;

    [NonSerialized]
    protected bool m_isWorking;

    private bool _isBlasting;
    private Action? _lateFixedUpdate;

    /// <summary>Out of the pool: thrown or laid, and not yet blown.</summary>
    public bool IsWorking => m_isWorking;

    /// <summary>True on the client that decides for the bomb (its character's owner; the master for a bot).</summary>
    protected bool IsMine => View?.IsMine == true;

    /// <summary>The networked rigid-body motor of the bomb.</summary>
    public abstract PhysicalThing? Motor { get; }

    protected override void OnCreate()
    {
        m_affectorContainer = GetComponentInChildren<AffectorContainer>(includeInactive: true);
        m_collider = GetComponent<Collider>();
        _rb = GetComponent<RigidBody>();

        // A bomb waiting in its pool sits inside its character: its body stays off until it is thrown or laid.
        if (m_collider.IsAlive())
        {
            m_collider.Enabled = false;
        }
    }

    protected override void OnStart()
    {
        // The bomb's own body is not a victim of its blast.
        if (m_affectorContainer.IsAlive() && m_collider.IsAlive())
        {
            m_affectorContainer.AddExcludeObject(m_collider.SceneObject);
        }
    }

    protected override void OnEnabled() => FrameUpdateManager.Instance._onLateFixedUpdateCall += _lateFixedUpdate ??= LateFixedUpdate;

    protected override void OnDisabled()
    {
        if (FrameUpdateManager.instance.IsAlive() && _lateFixedUpdate is not null)
        {
            FrameUpdateManager.instance._onLateFixedUpdateCall -= _lateFixedUpdate;
        }
    }

    /// <summary>Step one of the blast: the hit boxes on until the end of the next physics step.</summary>
    protected void BeginBlast()
    {
        if (m_affectorContainer.IsAlive())
        {
            m_affectorContainer.SetIsWorking(true);
        }

        _isBlasting = true;
    }

    /// <summary>Drops a blast not yet over without its end (the fuse restarted on a bomb laid again).</summary>
    protected void CancelBlast()
    {
        if (!_isBlasting)
        {
            return;
        }

        _isBlasting = false;
        if (m_affectorContainer.IsAlive())
        {
            m_affectorContainer.SetIsWorking(false);
        }
    }

    /// <summary>The body's own part of the blast's end, after the hit boxes are off.</summary>
    protected abstract void OnBlastOver();

    /// <summary>Raises the bomb's end event.</summary>
    protected abstract void RaiseEnd();

    /// <summary>Still, untouchable and stopped: the collider off, the body kinematic, the motor stopped.</summary>
    protected void Settle()
    {
        if (m_collider.IsAlive())
        {
            m_collider.Enabled = false;
        }

        if (_rb.IsAlive())
        {
            _rb.IsKinematic = true;
        }

        Motor?.Stop();
    }

    /// <summary>The blast effect, taken off the bomb so it stays where the bomb blew, played there without rotation.</summary>
    protected void PlayExplosion(Vector3 offset)
    {
        if (!Vfx_Explosion.IsAlive())
        {
            return;
        }

        var at = Transform.Position + offset;
        var vfx = Vfx_Explosion.Transform;
        vfx.SetParent(null);
        vfx.SetPositionAndRotation(at, Quaternion.Identity);
        Vfx_Explosion.SceneObject.SetActive(true);
        Vfx_Explosion.Play();
    }

    private void LateFixedUpdate()
    {
        if (!_isBlasting)
        {
            return;
        }

        _isBlasting = false;
        if (m_affectorContainer.IsAlive())
        {
            m_affectorContainer.SetIsWorking(false);
        }

        OnBlastOver();
        if (!string.IsNullOrEmpty(SFX_Name))
        {
            SoundManager.Instance.PlaySound3DFollowTransformAndForget(SFX_Name, Transform);
        }

        RaiseEnd();
    }
}
