namespace Com.Quillhaven.Pebblerush;

/// <summary>Raised once on a client when a skill's action stops.</summary>
public delegate void OnSkillEndUse();

/// <summary>The contract between a character (or the robot vehicle) and one of its skills.</summary>
public interface ISkill
{
    /// <summary>The action runs.</summary>
    bool IsWorking { get; }

    /// <summary>Another attack may interrupt it now.</summary>
    bool CanBeSkipped { get; }

    /// <summary>Movement input may interrupt it now.</summary>
    bool CanBeMoveSkipped { get; }

    event OnSkillEndUse OnEndSkillUseCall;

    /// <summary>Starts the action on this client.</summary>
    void Use();

    /// <summary>Ends the action at once when it works, raising <see cref="OnEndSkillUseCall"/>.</summary>
    void Stop();

    /// <summary>Animation events relayed while the action works.</summary>
    void OnAnimEvent(string str);
}

/// <summary>The slot rules a character and the robot vehicle share.</summary>
public static class SkillSlots
{
    /// <summary>The first of the slots whose skill is at work, in slot order, or null.</summary>
    public static ISkill? FirstWorking(ISkill? a, ISkill? b, ISkill? c)
    {
        if (a is { IsWorking: true })
        {
            return a;
        }

        if (b is { IsWorking: true })
        {
            return b;
        }

        return c is { IsWorking: true } ? c : null;
    }
}
