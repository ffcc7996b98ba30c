using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A whirlwind that hugs the ground and slides along walls instead of entering them. Every client moves its own copy
/// from the same launch pose; the owner decides when an obstacle stops it and when it ends. Stopped, it stays where
/// it is and keeps hitting, each hit box with its own re-hit interval, until its end.
/// </summary>
public class HurricaneCore : LaunchedCore
{
    private const string OnStopFlyingCall = "OnStopFlying";

    public GameObjActiveChanger? AxeObjActiveChanger;

    /// <summary>Metres per second.</summary>
    public float Speed = 5f;

    public AffectorContainer? AffectorContainer;
    public Vector3 m_rayOffset = new(0f, 1f, 0f);
    public float BodyColliderRadius = 0.4f;
    public float BodyColliderRadiusCheckOffset = 0.05f;
    public ColliderDetector? ObstacleColliderDetector;

    private InterpolationToTransform? _interpolationToTransform;
    private Action<Collider>? _onCollide;
    private Vector3 m_dir;
    private int _groundMask;
    private int _wallMask;
    private int _obstacleMask;

    public override void Work()
    {
        m_isWorking = true;
        LeaveHome();
        m_EndTime = Time.FixedTime + Duration;
        SetGroup(AffectorContainer, true);
        AxeObjActiveChanger?.SetActive(true);
        m_isFlying = true;
        m_dir = Transform.Forward;
        _interpolationToTransform?.ResetValues();
        SetDetector(true);
    }

    public override void Stop()
    {
        if (!m_isWorking)
        {
            return;
        }

        m_isWorking = false;
        m_isFlying = false;
        SetGroup(AffectorContainer, false);
        AxeObjActiveChanger?.SetActive(false);
        SetDetector(false);
        RaiseStateEnd();
    }

    [RemoteCall]
    public void OnStopFlying(MessageInfo info)
    {
        if (FromOwner(info, OnStopFlyingCall))
        {
            OnStopFlying();
        }
    }

    /// <summary>Every client: it stays where it is, hitting, until its end.</summary>
    public void OnStopFlying()
    {
        if (!m_isWorking)
        {
            return;
        }

        m_isFlying = false;
        SetDetector(false);
    }

    /// <summary>
    /// The move of one step that keeps the body's sphere <paramref name="keep"/> off a wall with
    /// <paramref name="normal"/> touched at <paramref name="point"/>: what would go past the kept distance is taken out
    /// along the wall's normal, so the rest slides along it.
    /// </summary>
    public static Vector3 SlideAlong(Vector3 position, Vector3 move, Vector3 point, Vector3 normal, float keep)
    {
        var contact = point + (normal * keep);
        var over = position + move - contact;
        return move - Vectors.Project(over, -normal);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        AffectorContainer ??= SceneObject.GetComponentInChildren<AffectorContainer>(includeInactive: true);
        _interpolationToTransform = Util.AddLerpToTrToModel(Transform);
        _groundMask = Layers.GetMask("StaticCollisionObject", "Floor");
        _wallMask = Layers.GetMask("StaticCollisionObject");
        _obstacleMask = Layers.GetMask("StaticCollisionObject", "DynamicObject", "ItemBox");
    }

    protected override void OnStart() => AxeObjActiveChanger?.SetActive(m_isWorking);

    protected override void OnEnabled()
    {
        if (ObstacleColliderDetector.IsAlive())
        {
            ObstacleColliderDetector.OnTriggerEnterCall += _onCollide ??= OnCollideStaticEnter;
        }
    }

    protected override void OnDisabled()
    {
        if (ObstacleColliderDetector.IsAlive() && _onCollide is not null)
        {
            ObstacleColliderDetector.OnTriggerEnterCall -= _onCollide;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!StepLife())
        {
            return;
        }

        var tr = Transform;
        var pos = tr.Position;
        if (Physics.Raycast(pos + m_rayOffset, -tr.Up, out var ground, float.PositiveInfinity, _groundMask, TriggerQuery.Ignore))
        {
            pos = ground.Point;
        }

        var distance = Speed * Time.FixedDeltaTime;
        var move = m_dir * distance;
        if (Physics.SphereCast(pos, BodyColliderRadius, m_dir, out var wall, distance, _wallMask, TriggerQuery.Ignore))
        {
            move = SlideAlong(pos, move, wall.Point, wall.Normal, BodyColliderRadius + BodyColliderRadiusCheckOffset);
        }

        tr.Position = pos + move;
    }

    // An obstacle is a solid wall, prop or item box: hit boxes, characters and the floor pass. The detector sits
    // inside the distance the slide keeps, so a wall it slides along is no obstacle, a prop in its way is.
    private void OnCollideStaticEnter(Collider other)
    {
        if (!IsMine || !m_isWorking || !m_isFlying || other.IsTrigger || (_obstacleMask & (1 << other.Layer)) == 0)
        {
            return;
        }

        View!.RPC_Now(OnStopFlyingCall, CallTarget.All);
    }

    private void SetDetector(bool on)
    {
        if (ObstacleColliderDetector.IsAlive())
        {
            ObstacleColliderDetector.SetIsWorking(on);
        }
    }
}
