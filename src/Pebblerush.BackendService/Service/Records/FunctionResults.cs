/*
 * Plain data holders for the answers of the service's functions, with no logic or checks of their
 * own. Text, lists and nested results start out empty rather than null, so a function that leaves
 * one unset still returns a complete shape; PayNote is the one member that may be null.
 * LevelUpResultRaw is shared: both battle results hold one, and a rank reward holds a list of
 * them. Properties starting with Cur and Prev are pairs, the state after and before the change.
 */
namespace Pebblerush.BackendService.Service.Records;

// Return values of the server-side functions, in the shapes the game reads (member names are the JSON keys).

/// <summary>"purchaseItem".</summary>
public sealed class PurchaseItemFunctionResult
{
    public string ItemId { get; set; } = string.Empty;

    public int Balance { get; set; }

    public int BalanceChange { get; set; }

    public string VirtualCurrency { get; set; } = string.Empty;
}

/// <summary>"WatchAds".</summary>
public sealed class WatchAdsFunctionResult
{
    public int AdsId { get; set; }

    public int AddGD { get; set; }

    public int AddDM { get; set; }

    public string Tstamp { get; set; } = string.Empty;
}

/// <summary>"setUserIcon".</summary>
public sealed class SetUserIconResultData
{
    public string IconKey { get; set; } = string.Empty;
}

/// <summary>"StatLevelUp".</summary>
public sealed class StatLevelUpResultData
{
    public int CharId { get; set; }

    public int StatId { get; set; }

    /// <summary>
    /// With the default rules a level-up costs one stat point, so going from level 1 to 2 pairs
    /// PrevSp 3 with CurSp 2.
    /// </summary>
    public int CurStatLv { get; set; }

    public int PrevStatLv { get; set; }

    public int CurSp { get; set; }

    public int PrevSp { get; set; }

    public int CurGD { get; set; }

    public int PrevGD { get; set; }
}

/// <summary>"SetRandomPet".</summary>
public sealed class SetRandomPetResultRaw
{
    public string ItemInstanceId { get; set; } = string.Empty;

    public int PetId { get; set; }

    public int PetGrade { get; set; }

    public int CurGD { get; set; }

    public int PrevGD { get; set; }
}

/// <summary>"processTeamBattleResult".</summary>
public sealed class TeamBattleResultRaw
{
    public int ResultTypeNum { get; set; }

    public int AddGold { get; set; }

    /// <summary>
    /// Signed, since a loss can cost score: the default rules give -10 for a loss, and 25 for a win
    /// with the match's best score (20 + 5).
    /// </summary>
    public int AddRankScore { get; set; }

    public List<TeamBattleResultStatisticRaw> Statistics { get; set; } = [];

    public LevelUpResultRaw LvUpResult { get; set; } = new();
}

public sealed class TeamBattleResultStatisticRaw
{
    public string UserId { get; set; } = string.Empty;

    public int PuppetId { get; set; }

    public int Score { get; set; }

    public int Rating { get; set; }
}

/// <summary>"processGoldBattleResult".</summary>
public sealed class GoldBattleResultRaw
{
    public LevelUpResultRaw LvUpResult { get; set; } = new();

    /// <summary>The caller's gold change from the match as paid, its stake included.</summary>
    public int AddGold { get; set; }

    /// <summary>Why <see cref="AddGold"/> is not the gain of the caller's own view, in a few words; null when it is.</summary>
    public string? PayNote { get; set; }
}

/// <summary>A character's growth from one settlement or reward.</summary>
public sealed class LevelUpResultRaw
{
    public int CharId { get; set; }

    /// <summary>
    /// Levels follow from total character points. With the default table level 2 begins at 100, so
    /// PrevCp 90 and AddCp 30 give CurCp 120, a step from level 1 to 2 and one more stat point.
    /// </summary>
    public int CurLv { get; set; }

    public int PrevLv { get; set; }

    public int CurCp { get; set; }

    public int PrevCp { get; set; }

    public int CurSp { get; set; }

    public int PrevSp { get; set; }

    public int AddCp { get; set; }
}

/// <summary>"GetRankReward".</summary>
public sealed class GetRankRewardResultRaw
{
    public int RankRewardId { get; set; }

    public string RewardItemId { get; set; } = string.Empty;

    public GrantedRankRewardItemsBagRaw ReceivedItemsBag { get; set; } = new();

    /// <summary>
    /// A list, unlike the single result of a battle, because one reward can carry several entries
    /// of character points.
    /// </summary>
    public List<LevelUpResultRaw> LvUpResults { get; set; } = [];
}

public sealed class GrantedRankRewardItemsBagRaw
{
    public List<string> ItemIds { get; set; } = [];

    public List<CpItemRaw> Cps { get; set; } = [];

    /// <summary>
    /// Inventory entries, where ItemIds holds only identifiers.
    /// </summary>
    public List<Sdk.InventoryItem> RealGrantedItems { get; set; } = [];

    /// <summary>
    /// Unsigned, as is AddDM, so a reward cannot express a loss; the amounts in the other results
    /// are signed.
    /// </summary>
    public uint AddGD { get; set; }

    public uint AddDM { get; set; }
}

public sealed class CpItemRaw
{
    public int Id { get; set; }

    public int Cp { get; set; }
}
