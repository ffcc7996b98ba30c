using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A straight projectile that only its owner moves, every frame; the transform-sync component carries the owner's
/// pose to the other copies, and each client ends its copy by itself on its own frame clock. A confirmed hit, a
/// wall or a push hides it at once; after a hit or a push it lingers hidden for <see cref="FakeDuration"/> before
/// it ends. The pose goes out only while it works: an idle core sends nothing, and a copy still flying here when
/// the owner's core is already back in its pool is not pulled back toward the character.
/// </summary>
public class ProjectileCore : LaunchedCore, IForceReceivable, IStreamObserver
{
    private const string OnForceAffectedCall = "OnForceAffected";

    // A push whose flat part in the projectile's frame is shorter than 0.1 does not turn it.
    private const float MinFlatPushSquared = 0.01f;

    public GameObjActiveChanger? ProjectileObjActiveChanger;

    /// <summary>Metres per second.</summary>
    public float Speed = 12f;

    /// <summary>Seconds it lingers, hidden, after a confirmed hit or a push.</summary>
    public float FakeDuration = 0.3f;

    private AffectorContainer? m_affectorContainer;
    private TransformSync? m_transformView;
    private Collider? m_collider;
    private OnAffectDelegate? _onAffect;
    private Vector3 m_dir;
    private bool m_isAffected;

    /// <summary>A hit or push has already cancelled this launch.</summary>
    public bool IsAffected => m_isAffected;

    public override void Work()
    {
        m_isWorking = true;
        LeaveHome();
        m_EndTime = Time.GameTime + Duration;
        SetGroup(m_affectorContainer, true);
        ProjectileObjActiveChanger?.SetActive(true);
        m_isFlying = true;
        m_dir = Transform.Forward;
        m_transformView?.Init(Transform.Position, Transform.Rotation, Transform.LocalScale, m_dir, Speed);
        SetColliderOn(true);
        m_isAffected = false;
    }

    /// <summary>The end of the life on this client; nothing when it does not work, so it ends once per launch.</summary>
    public override void Stop()
    {
        if (!m_isWorking)
        {
            return;
        }

        m_isWorking = false;
        Hide();
        RaiseStateEnd();
    }

    /// <summary>Every client: a hit of its hit boxes was confirmed.</summary>
    public void OnAffect(int viewID)
    {
        _ = viewID;
        Cancel();
    }

    /// <summary>The owner's push cancel, sent to all; the force's length is not used.</summary>
    [RemoteCall]
    public void OnForceAffected(float power, MessageInfo info)
    {
        _ = power;
        if (FromOwner(info, OnForceAffectedCall))
        {
            Cancel();
        }
    }

    /// <summary>A push, taken on the owner: it turns the projectile flat along the push and cancels it everywhere.</summary>
    public void AddForce(int grade, Vector3 force, bool impulse)
    {
        _ = grade;
        _ = impulse;
        if (!IsMine || !m_isWorking || m_isAffected)
        {
            return;
        }

        var rotation = Transform.Rotation;
        var local = Vector3.Transform(force, Quaternion.Inverse(rotation));
        local.Y = 0f;
        if (local.LengthSquared() < MinFlatPushSquared)
        {
            return;
        }

        m_dir = Vector3.Transform(Vector3.Normalize(local), rotation);
        Transform.Rotation = Rotations.LookRotation(-m_dir, Vector3.UnitY);
        View!.RPC_Now(OnForceAffectedCall, CallTarget.All, force.Length());
    }

    /// <summary>A wall in the way: hidden and still, until its end time.</summary>
    public void OnCollideStatic(int viewID)
    {
        _ = viewID;
        Hide();
    }

    public void OnStreamTick(SerializationStream stream, MessageInfo info)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (StreamsNow(stream) && m_transformView is { } sync)
        {
            sync.OnStreamTick(stream, info);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_affectorContainer = SceneObject.GetComponentInChildren<AffectorContainer>(includeInactive: true);
        m_transformView = GetComponent<TransformSync>();
        m_collider = SceneObject.GetComponentInChildren<Collider>(includeInactive: true);
        SetColliderOn(false);
        if (GetComponent<AffectedObject>() is null)
        {
            SceneObject.AddComponent<AffectedObject>();
        }

    }

    protected override void OnStart()
    {
        ProjectileObjActiveChanger?.SetActive(m_isWorking);
        m_affectorContainer?.Add_OnAffectCallback(_onAffect ??= OnAffect);
    }

    protected override void OnDestroyed()
    {
        if (m_affectorContainer.IsAlive() && _onAffect is not null)
        {
            m_affectorContainer.Remove_OnAffectCallback(_onAffect);
        }
    }

    protected override void OnUpdate()
    {
        if (!m_isWorking)
        {
            return;
        }

        if (Time.GameTime >= m_EndTime)
        {
            Stop();
            return;
        }

        if (m_isFlying && IsMine)
        {
            Transform.Position += m_dir * Speed * Time.DeltaTime;
        }
    }

    // Its body's colliders report here too: the hit boxes' and its own. A wall stops it on each client by itself,
    // as each client ends it by itself.
    protected override void OnTriggerEntered(Collider other)
    {
        if (m_isFlying && IsWall(other))
        {
            OnCollideStatic(0);
        }
    }

    // A hit, or the push decided on the owner: hidden at once, ending after the linger.
    private void Cancel()
    {
        if (!m_isWorking || m_isAffected)
        {
            return;
        }

        m_isAffected = true;
        m_EndTime = Time.GameTime + FakeDuration;
        Hide();
    }

    private void Hide()
    {
        ProjectileObjActiveChanger?.SetActive(false);
        SetGroup(m_affectorContainer, false);
        m_isFlying = false;
        SetColliderOn(false);
    }

    private void SetColliderOn(bool on)
    {
        if (m_collider.IsAlive())
        {
            m_collider.Enabled = on;
        }
    }
}
