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
