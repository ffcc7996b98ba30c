using System.Globalization;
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

    private static readonly List<ParticleSystem> s_effects = [];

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
        m_dir = pm.Dir;
        SetTrigger(Start_AnimTriggerStr);
        var now = Time.FixedTime;
        m_endTime = now + Duration;
        m_distanceEndTime = now + DistanceCurveDuration;
        pm.UseManualFriction = false;
    }

    public override void Stop()
    {
        if (!m_isWorking)
        {
            return;
        }

        m_isWorking = false;
        if (_charCore is { } pm)
        {
            pm.ManualSpeed = 0f;
            pm.UseManualFriction = true;
        }

        foreach (var group in ContainerList)
        {
            SetGroup(group, false);
        }

        RaiseEnd();
    }

    public override void OnAnimEvent(string str)
    {
        if (!m_isWorking || str is null)
        {
            return;
        }

        var cut = str.LastIndexOf('_');
        if (cut < 0 || !int.TryParse(str.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            return;
        }

        if (str.Contains("Affector", StringComparison.Ordinal))
        {
            if (index >= ContainerList.Count)
            {
                return;
            }

            if (str.Contains("Start", StringComparison.Ordinal))
            {
                SetGroup(ContainerList[index], true);
            }
            else if (str.Contains("End", StringComparison.Ordinal))
            {
                SetGroup(ContainerList[index], false);
            }
        }
        else if (str.Contains("Vfx", StringComparison.Ordinal) && index < VfxList.Count && VfxList[index].IsAlive())
        {
            // The effect's object first, then its children depth first.
            VfxList[index].SceneObject.GetComponentsInChildren(s_effects, includeInactive: true);
            foreach (var vfx in s_effects)
            {
                vfx.Stop();
                vfx.Play();
            }

            s_effects.Clear();
        }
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
            _charCore.ManualSpeed = speed;
        }
    }
}
