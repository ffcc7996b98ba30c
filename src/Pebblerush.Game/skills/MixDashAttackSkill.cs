using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The curve rush with any number of hit-box groups and effects, addressed by numbered animation events
/// ("Affector_Start_1", "Vfx_0"); the owner ends it with a stop to all clients.
/// </summary>
public class MixDashAttackSkill : CharacterSkill
{
    public string Start_AnimTriggerStr = "MixDash";
    public float Duration = 0.9f;
    public float RuvDistance = 5f;
    public float DistanceCurveDuration = 0.6f;
    public Curve DistanceCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public List<AffectorContainer> ContainerList = [];
    public List<ParticleSystem> VfxList = [];

    private float m_endTime;
    private float m_distanceEndTime;
    private Vector3 m_dir;
    private Vector3 m_initPos;
    private Vector3 m_prevPos;

    public override void Use()
    {
        var pm = _charCore!;
        m_isWorking = true;
        m_initPos = m_prevPos = pm.BodyPosition;
        m_dir = pm._dir;
        SetTrigger(Start_AnimTriggerStr);
        var now = Time.FixedTime;
        m_endTime = now + Duration;
        m_distanceEndTime = now + DistanceCurveDuration;
        pm._useManualfriction = false;
    }

    protected override void OnStop()
    {
        ReleaseDrive();
        SetGroups(ContainerList, false);
    }

    protected override void OnWorkingAnimEvent(string str)
    {
        SkillEvents.Numbered(str, ContainerList, VfxList);
    }

    protected override void OnPhysicsStep()
    {
        if (!m_isWorking || _charCore is null)
        {
            return;
        }

        var now = Time.FixedTime;
        if (now >= m_endTime)
        {
            if (IsMine)
            {
                // Runs here at once too; stays working on the sender only if the call could not go out.
                View!.Call(StopCall, CallTarget.All);
            }

            return;
        }

        // Below the threshold the last speed runs on.
        if (DashAttackSkill.CurveStep(now, m_distanceEndTime, DistanceCurveDuration, DistanceCurve, m_initPos, m_dir, RuvDistance, ref m_prevPos, Time.FixedDeltaTime) is { } speed)
        {
            _charCore._manualSpeed = speed;
        }
    }
}
