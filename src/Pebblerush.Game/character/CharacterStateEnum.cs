namespace Com.Quillhaven.Pebblerush;

/// <summary>What a character is doing. Decided by the owning client, replayed everywhere.</summary>
public enum CharacterStateEnum : byte
{
    None = 0,
    KnockedOut = 1,
    Skill_0 = 2,
    Skill_1 = 3,
    Skill_2 = 4,
    JumpSkill_0 = 5,
    Damaged = 6,
    Dead = 7,
    Revival = 8,
    Ride = 9,
    StepOut = 10,
    Struggle = 11,
    Fall = 12,
    GrabFor = 13,
    Ready = 14,
}

/// <summary>Which locomotion sub-state runs under the character state.</summary>
public enum CharacterBasicStateEnum : byte
{
    None = 0,
    Move = 1,
    Jump = 2,
}
