using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A yo-yo that goes out a fixed distance at full speed, brakes, waits and comes back to its owner, hitting all
/// the way. Every client flies its own copy from the same launch pose; the owner ends it at its end time or once
/// it is back.
/// </summary>
public class StraightLineYoyoCore : YoyoCore
{
    // Squared speed below which the braking yo-yo counts as still, and squared distance at which it is back.
    private const float StillSqr = 0.001f;

    public enum YoyoStateEnum
    {
        Shot = 0,
        Tension = 1,
        Stop = 2,
        Return = 3,
    }

    [NonSerialized]
    public YoyoStateEnum m_yoyoStateEnum;

    public AffectorContainer? AffectorContainer;

    /// <summary>Outward metres per second.</summary>
    public float Speed = 12f;

    /// <summary>Metres covered at full speed.</summary>
    public float Distance = 5f;

    [NonSerialized]
    public float m_movedDistance;

    /// <summary>Braking after <see cref="Distance"/>, metres per second squared.</summary>
    public float Tension = 40f;

    public float StopDuration = 0.2f;
    public float ReturnSpeed = 14f;
    public string SFX_Return = string.Empty;

    [NonSerialized]
    public Vector3 m_velocity;

    [NonSerialized]
    public float m_returnTimestamp;

    private InterpolationToTransform? _interpolationToTransform;
    private Vector3 m_dir;
    private bool _stopSent;

    public override void Work()
    {
        m_isWorking = true;
        LeaveHome();
        m_EndTime = Time.FixedTime + Duration;
        m_yoyoStateEnum = YoyoStateEnum.Shot;
        ModelActiveChanger?.SetActive(true);
        SetGroup(AffectorContainer, true);
        m_dir = Transform.Forward;
        m_velocity = m_dir * Speed;
        m_movedDistance = 0f;
        _stopSent = false;
        RestoreTrail();
        _interpolationToTransform?.ResetValues();
    }

    public override void Stop()
    {
        if (!m_isWorking)
        {
            return;
        }

        m_isWorking = false;
        HideTrail();
        ModelActiveChanger?.SetActive(false);
        SetGroup(AffectorContainer, false);
        RaiseStateEnd();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        AffectorContainer ??= SceneObject.GetComponentInChildren<AffectorContainer>(includeInactive: true);
        _interpolationToTransform = Util.AddLerpToTrToModel(Transform);
    }

    protected override void OnPhysicsStep()
    {
        if (!m_isWorking)
        {
            return;
        }

        var now = Time.FixedTime;
        if (now >= m_EndTime)
        {
            SendStop();
            if (!m_isWorking)
            {
                return;
            }
        }

        var dt = Time.FixedDeltaTime;
        var tr = Transform;
        switch (m_yoyoStateEnum)
        {
            case YoyoStateEnum.Shot:
                {
                    var left = Distance - m_movedDistance;
                    var step = m_velocity * dt;
                    if (step.Length() > left)
                    {
                        step = m_dir * left;
                    }

                    tr.Position += step;
                    m_movedDistance += step.Length();
                    if (m_movedDistance >= Distance)
                    {
                        m_yoyoStateEnum = YoyoStateEnum.Tension;
                    }

                    break;
                }

            case YoyoStateEnum.Tension:
                {
                    m_velocity -= m_dir * MathF.Min(m_velocity.Length(), Tension * dt);
                    tr.Position += m_velocity * dt;
                    if (m_velocity.LengthSquared() <= StillSqr)
                    {
                        m_yoyoStateEnum = YoyoStateEnum.Stop;
                        m_returnTimestamp = now + StopDuration;
                    }

                    break;
                }

            case YoyoStateEnum.Stop:
                if (now >= m_returnTimestamp)
                {
                    SkillEvents.PlayFollowing(SFX_Return, tr);
                    m_yoyoStateEnum = YoyoStateEnum.Return;
                }

                break;

            case YoyoStateEnum.Return:
                Return(tr, dt);
                break;
        }
    }

    private void Return(Transform tr, float dt)
    {
        if (m_charCore is not { } owner || owner.CenterTr is not { } center)
        {
            return;
        }

        var goal = center.Position;
        var toGoal = goal - tr.Position;
        if (toGoal.LengthSquared() > 0f)
        {
            tr.Rotation = Rotations.LookRotation(-toGoal, Vector3.UnitY);
            tr.Position = Vectors.MoveTowards(tr.Position, goal, ReturnSpeed * dt);
        }

        if ((goal - tr.Position).LengthSquared() <= StillSqr)
        {
            SendStop();
        }
    }

    // Once per launch: the owner keeps stepping until its own "Stop" runs, which is at once.
    private void SendStop()
    {
        if (IsMine && !_stopSent)
        {
            _stopSent = true;
            View!.RPC_Now(StopCall, CallTarget.All);
        }
    }
}
