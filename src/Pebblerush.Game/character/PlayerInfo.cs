using Pebblerush.Realtime;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush;

/// <summary>One match participant, human or bot; the same list of records exists on every client.</summary>
public class PlayerInfo
{
    /// <summary>Team number × 10 + uniform number.</summary>
    public int InGameID;
    public string UserID = string.Empty;
    public bool IsLocal;

    /// <summary>The realtime actor number; 0 for a bot.</summary>
    public int ActorNr;
    public string Nickname = string.Empty;
    public CharacterType CharacterType;
    public CharacterEquipInfo EquipInfo = new();
    public CharacterStatInfo StatInfo = new();
    public int Gold;
    public int KillCount;
    public int DeadCount;
    public int AttackAmount;
    public int DamagedAmount;
    public PlayerManager? CharCore;
    public NetworkView[] NetworkViews = [];

    public int TeamNr => InGameID / 10;

    public TeamType TeamEnum => (TeamType)TeamNr;

    public int UniformNr => InGameID % 10;

    public bool IsAI => ActorNr == 0;

    /// <summary>The record with that in-match id, or null: ids also come from other clients' messages.</summary>
    public static PlayerInfo? Find(int id) => GameManagerBase.PlayerInfo_Dic.GetValueOrDefault(id);
}
