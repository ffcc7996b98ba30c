using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A thrown bomb that every client flies by its own physics from the same placement and impulse. Its owner blows it
/// when its short downward ray first touches ground (one physics step later) or when its life is over, and tells the
/// others with "Explode"; every client then runs the blast and leaves a burning residue on the spot.
/// </summary>
public class SimpleBomb : BombBody
{
    private const string ExplodeCall = "Explode";

    /// <summary>How long a residue burns after each blast.</summary>
    public const float ResidueDuration = 3f;

    public int m_explosionTriggerMask;
    public float m_triggerHitRange = 1f;
    public float m_ruvLifeTime = 2f;
    public Vector3 Vfx_revisionExplosionPos;
    public SceneObject? m_bombObject;

    [NonSerialized]
    public float m_endTime;

    [NonSerialized]
    public bool m_sendedExplode;

    [NonSerialized]
    public PhysicalThing? _physicalMotor;

    [NonSerialized]
    public Residue? _residue;

    /// <summary>Raised on every client when the blast is over; the skill returns the bomb to its pool.</summary>
    public event Action<SimpleBomb>? OnEndUseCall;

    public override PhysicalThing? Motor => _physicalMotor;

    /// <summary>Starts a bomb already placed, before it is pitched. Its motor stays off: every copy flies itself.</summary>
    public void Use()
    {
        if (_rb.IsAlive())
        {
            _rb.IsKinematic = false;
        }

        m_isWorking = true;
        m_sendedExplode = false;
        if (m_bombObject.IsAlive())
        {
            m_bombObject.SetActive(true);
        }

        m_endTime = Time.FixedTime + m_ruvLifeTime;
        if (m_collider.IsAlive())
        {
            m_collider.Enabled = true;
        }
    }

    /// <summary>The owner's blast, received: blows a bomb that is out here, once.</summary>
    [RemoteCall]
    public void Explode(MessageInfo info)
    {
        if (View is not { } view || !view.IsSentByOwner(info, nameof(SimpleBomb) + " " + ExplodeCall))
        {
            return;
        }

        // A bomb not thrown here, or already blown, has no blast left to run.
        if (!m_isWorking)
        {
            return;
        }

        m_isWorking = false;
        BeginBlast();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _physicalMotor = GetComponent<PhysicalThing>();
        _residue = GetComponentInChildren<Residue>(includeInactive: true);
    }

    protected override void OnPhysicsStep()
    {
        if (!m_isWorking || m_sendedExplode || !IsMine)
        {
            return;
        }

        if (m_endTime <= Time.FixedTime)
        {
            Local_Explode();
            return;
        }

        // Touching ground sets the end to now, so the blast comes at the next step.
        if (Physics.Raycast(Transform.Position, -Vector3.UnitY, m_triggerHitRange, m_explosionTriggerMask, TriggerQuery.Ignore))
        {
            m_endTime = Time.FixedTime;
        }
    }

    protected override void OnBlastOver()
    {
        if (m_bombObject.IsAlive())
        {
            m_bombObject.SetActive(false);
        }

        Settle();
        PlayExplosion(Vfx_revisionExplosionPos);
        if (_residue.IsAlive())
        {
            // The fire stays where the bomb blew even when the bomb is thrown again while it burns.
            var residue = _residue.Transform;
            residue.SetParent(null);
            residue.SetPositionAndRotation(Transform.Position, Quaternion.Identity);
            _residue.Duration = ResidueDuration;
            _residue.Work();
        }
    }

    protected override void RaiseEnd() => OnEndUseCall?.Invoke(this);

    private void Local_Explode()
    {
        m_sendedExplode = true;
        View!.RPC_Now(ExplodeCall, CallTarget.Others);
        m_isWorking = false;
        BeginBlast();
    }
}
