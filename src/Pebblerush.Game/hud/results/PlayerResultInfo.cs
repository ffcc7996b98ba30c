using Pebblerush.BackendService.Sdk;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush;

/// <summary>One player's match result; the team settlement writes the server's score, rating and gains into it.</summary>
public class PlayerResultInfo
{
    /// <summary>Backend player id; empty for a bot.</summary>
    public string UserID = string.Empty;

    /// <summary>Team number x 10 + uniform number; unique within the match.</summary>
    public int InGameID;
    public int Gold;
    public bool IsLocal;
    public string Nickname = string.Empty;
    public CharacterType CharacterType;
    public CharacterEquipInfo? EquipInfo;
    public int KillCount;
    public int DeadCount;
    public int AttackAmount;
    public int DamagedAmount;
    public int Score;
    public int Rating;
    public int AddExp;
    public int AddGold;
    public bool IsDead;
    public double DeadTimestamp;
    public int Goal;
    public int Assist;
    public int OwnGoal;
    public int TeamNr;
    public int UniformNr;

    public PlayerResultInfo()
    {
    }

    /// <summary>The record of a participant: identity, character, equipment (the same object) and counts; the client score 2 x kills - deaths.</summary>
    public PlayerResultInfo(PlayerInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        UserID = info.UserID;
        InGameID = info.InGameID;
        Gold = info.Gold;
        IsLocal = info.IsLocal;
        Nickname = info.Nickname;
        CharacterType = info.CharacterType;
        EquipInfo = info.EquipInfo;
        KillCount = info.KillCount;
        DeadCount = info.DeadCount;
        AttackAmount = info.AttackAmount;
        DamagedAmount = info.DamagedAmount;
        Score = TeamScoring.KnockOuts.Score(new TeamTally(KillCount, DeadCount, 0, 0, 0));
        TeamNr = InGameID / 10;
        UniformNr = InGameID % 10;
    }
}
