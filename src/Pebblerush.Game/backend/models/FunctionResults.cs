using Com.Quillhaven.Pebblerush;

namespace Tinderwick.Backend.ClientModels;

// Return values of the server-side functions that the game reads as they are, and the statistics it sends.

/// <summary>"purchaseItem": the item bought and the balance left in its currency.</summary>
public class PurchaseItemFunctionResult
{
    public string? ItemId;
    public int Balance;
    public int BalanceChange;
    public string? VirtualCurrency;
}

/// <summary>"WatchAds": the reward and the next allowed time.</summary>
public class WatchAdsFunctionResult
{
    public int AdsId;
    public int AddGD;
    public int AddDM;
    public string? Tstamp;
}

/// <summary>"setUserIcon".</summary>
public class SetUserIconResultData
{
    public string? IconKey;
}

/// <summary>"StatLevelUp": stat level, stat points and gold after and before.</summary>
public class StatLevelUpResultData
{
    public int CharId;
    public int StatId;
    public int CurStatLv;
    public int PrevStatLv;
    public int CurSp;
    public int PrevSp;
    public int CurGD;
    public int PrevGD;
}

/// <summary>A character's level-up after a match or a reward, in the game's terms.</summary>
public class CharacterLevelUpResultInfo
{
    public CharacterType CharacterTypeEnum;
    public int CurLv;
    public int PrevLv;
    public int AddCp;
    public int CurCp;
    public int PrevCp;
    public int CurSp;
    public int PrevSp;
}

/// <summary>One participant of a team or gold battle as the settlement functions read it.</summary>
public class TeamBattleStatistic
{
    public string? UserId;
    public int PuppetId;
    public int KillCount;
    public int DeadCount;
    public int AttackAmount;
    public int DamagedAmount;

    /// <summary>Filled only for a gold battle.</summary>
    public int AddGold;

    /// <summary>The equipment code in number form.</summary>
    public string? CharEquipCode;
}

/// <summary>One participant of a football match as the settlement function reads it.</summary>
public class FootballStatistic
{
    public string? UserId;
    public int PuppetId;
    public int KillCount;
    public int AttackAmount;
    public int DamagedAmount;
    public string? CharEquipCode;
    public int Goal;
    public int Assist;
    public int OwnGoal;
}
