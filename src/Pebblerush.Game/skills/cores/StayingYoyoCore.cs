using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A yo-yo thrown under gravity that bounces along the ground, hitting, until its time is up. Every client flies
/// and ends its own copy on its own frame clock; nothing is sent.
/// </summary>
public class StayingYoyoCore : YoyoCore
{
    public enum YoyoStateEnum
    {
        Shot = 0,
        Bounced = 1,
        Stay = 2,
    }

    [NonSerialized]
    public YoyoStateEnum m_yoyoStateEnum;

    public AffectorContainer? AffectorContainer;

    /// <summary>Launch speed, metres per second.</summary>
    public float Speed = 6f;

    /// <summary>Added to the vertical speed every second (negative pulls down).</summary>
    public float Gravity = -15f;

    /// <summary>Ground clearance of the bounce test.</summary>
    public float Radius = 0.25f;

    /// <summary>Factor on the vertical speed after a bounce.</summary>
    public float YDamp = 0.6f;

    [NonSerialized]
    public Vector3 m_velocity;

    private Vector3 m_dir;
    private int _groundMask;

    public override void Work()
    {
        m_isWorking = true;
        LeaveHome();
        m_EndTime = Time.GameTime + Duration;
        m_yoyoStateEnum = YoyoStateEnum.Shot;
        ModelActiveChanger?.SetActive(true);
        SetGroup(AffectorContainer, true);
        m_dir = Transform.Forward;
        m_velocity = m_dir * Speed;
        RestoreTrail();
    }

    /// <summary>The end on this client, at its own end time (or when its pool is taken back).</summary>
    public override void Stop()
    {
        if (!m_isWorking)
        {
            return;
        }

        m_isWorking = false;
        ModelActiveChanger?.SetActive(false);
        SetGroup(AffectorContainer, false);
        HideTrail();
        RaiseStateEnd();
    }

    /// <summary>
    /// One frame of flight from <paramref name="position"/>: a bounce off ground found by
    /// <paramref name="groundNormal"/> (null when none is within reach) reflects the velocity and damps its vertical
    /// part without moving when the yo-yo moves into it; otherwise the yo-yo moves and falls.
    /// </summary>
    public static Vector3 Step(Vector3 position, ref Vector3 velocity, Vector3? groundNormal, float gravity, float yDamp, float dt)
    {
        // Only a yo-yo moving into the ground bounces: one just bounced, still within reach, would else turn back down.
        if (groundNormal is { } normal && Vector3.Dot(velocity, normal) < 0f)
        {
            var reflected = Vector3.Reflect(velocity, normal);
            velocity = new Vector3(reflected.X, reflected.Y * yDamp, reflected.Z);
            return position;
        }

        position += velocity * dt;
        velocity.Y += gravity * dt;
        return position;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        AffectorContainer ??= SceneObject.GetComponentInChildren<AffectorContainer>(includeInactive: true);
        _groundMask = Layers.GetMask("StaticCollisionObject", "Floor");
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

        if (m_yoyoStateEnum != YoyoStateEnum.Shot)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var tr = Transform;
        var pos = tr.Position;
        var drop = (m_velocity * dt).Y;
        Vector3? ground = null;
        var reach = Radius - drop;
        if (reach > 0f && Physics.Raycast(pos, -Vector3.UnitY, out var hit, reach, _groundMask, TriggerQuery.Ignore))
        {
            ground = hit.Normal;
        }

        tr.Position = Step(pos, ref m_velocity, ground, Gravity, YDamp, dt);
    }
}
