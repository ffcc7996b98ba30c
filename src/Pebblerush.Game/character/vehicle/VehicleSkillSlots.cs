using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The vehicle's three skills, bound from their slots when it starts: no charge, one gauge, two gauges.</summary>
internal sealed class VehicleSkillSlots
{
    private ISkill? m_iSkill_0;
    private ISkill? m_iSkill_1;
    private ISkill? m_iSkill_2;

    public ISkill? Skill_0 => m_iSkill_0;

    public ISkill? Skill_1 => m_iSkill_1;

    public ISkill? Skill_2 => m_iSkill_2;

    /// <summary>Takes each slot's skill and has its end of use call the matching handler.</summary>
    public void Bind(SceneObject? slot0, SceneObject? slot1, SceneObject? slot2, OnSkillEndUse onEnd0, OnSkillEndUse onEnd1, OnSkillEndUse onEnd2)
    {
        m_iSkill_0 = Bind(slot0, onEnd0);
        m_iSkill_1 = Bind(slot1, onEnd1);
        m_iSkill_2 = Bind(slot2, onEnd2);
    }

    /// <summary>The first skill at work, in slot order, or null.</summary>
    public ISkill? FirstWorking() => SkillSlots.FirstWorking(m_iSkill_0, m_iSkill_1, m_iSkill_2);

    public void StopAll()
    {
        m_iSkill_0?.Stop();
        m_iSkill_1?.Stop();
        m_iSkill_2?.Stop();
    }

    private static ISkill? Bind(SceneObject? holder, OnSkillEndUse onEnd)
    {
        if (!holder.IsAlive() || holder.GetComponent<ISkill>() is not { } skill)
        {
            return null;
        }

        skill.OnEndSkillUseCall += onEnd;
        return skill;
    }
}
