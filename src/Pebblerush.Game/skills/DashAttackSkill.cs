using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A rush along the facing whose covered distance follows a curve over time; every copy drives its own host the
/// same way and the owner ends it at its end time, replayed on the others as a queued stop cue.
/// </summary>
public class DashAttackSkill : CharacterSkill
{
    // Steps shorter than this (squared, 0.05 m) gather until they pass it.
    public const float MinStepSqr = 0.0025f;

    public AffectorContainer? DashAffectorContainer;
    public AffectorContainer? AttackAffectorContainer;
    public ParticleSystem? Vfx_Attack;
    public string Start_AnimTriggerStr = "Dash";
    public float Duration = 0.8f;
    public float RuvDistance = 5f;
    public float DistanceCurveDuration = 0.5f;
    public Curve DistanceCurve = Curve.Linear(0f, 0f, 1f, 1f);

    private float m_endTime;
    private float m_distanceEndTime;
    private Vector3 m_dir;
    private Vector3 m_initPos;
    private Vector3 m_prevPos;

    public DashAttackSkill()
        : base(pausedWhileStopped: true)
    {
    }

    public override void Use()
    {
        var pm = _charCore!;
        SetWorking(true);
        m_initPos = m_prevPos = pm.BodyPosition;
        m_dir = pm._dir;
        PlayVfx(Vfx_Attack);
        SetTrigger(Start_AnimTriggerStr);
        var now = Time.FixedTime;
        m_endTime = now + Duration;
        m_distanceEndTime = now + DistanceCurveDuration;
        pm._useManualfriction = false;
    }

    protected override void OnStop()
    {
        ReleaseDrive();
        SetGroup(DashAffectorContainer, false);
        SetGroup(AttackAffectorContainer, false);
    }

    protected override void OnWorkingAnimEvent(string str)
    {
        switch (str)
        {
            case "Dash_Start":
                SetGroup(DashAffectorContainer, true);
                break;
            case "Attack_Start":
                SetGroup(DashAffectorContainer, false);
                SetGroup(AttackAffectorContainer, true);
                break;
            case "Attack_End":
                SetGroup(AttackAffectorContainer, false);
                break;
        }
    }

    [RemoteCall]
    public void Stop_RPC(MessageInfo info) => QueueStop(info);

    protected override void OnPhysicsStep()
    {
        if (!m_isWorking || _charCore is null)
        {
            return;
        }

        var now = Time.FixedTime;
        if (now >= m_endTime)
        {
            OwnerStop(StopRpcCall, flushed: false);

            return;
        }

        var speed = CurveStep(now, m_distanceEndTime, DistanceCurveDuration, DistanceCurve, m_initPos, m_dir, RuvDistance, ref m_prevPos, Time.FixedDeltaTime);
        _charCore._manualSpeed = speed ?? 0f;
    }

    /// <summary>
    /// One step of a curve rush: the speed that takes the host from the last driven point to the curve's point now
    /// in one physics step, or null while that step is still under 0.05 m (the point then stays, so it gathers).
    /// </summary>
    public static float? CurveStep(float now, float distanceEndTime, float curveDuration, Curve curve, Vector3 initPos, Vector3 dir, float distance, ref Vector3 prevPos, float dt)
    {
        var t = curveDuration > 0f ? Math.Clamp((now - (distanceEndTime - curveDuration)) / curveDuration, 0f, 1f) : 1f;
        var target = initPos + (dir * distance * curve.Evaluate(t));
        var step = target - prevPos;
        if (step.LengthSquared() < MinStepSqr)
        {
            return null;
        }

        prevPos = target;
        return step.Length() / dt;
    }
}
