using Pebblerush.BackendService.Sdk;
using Tinderwick.Backend.PUN;

namespace Tinderwick.Backend.BackendModels;

// Raw shapes of the player's read-only data, title data and function results, converted by the services into
// the game's records. Field names are the JSON keys, exactly.

/// <summary>"RankStat": rank-stat codes per region.</summary>
public class RankStatURDataRaw
{
    public List<RankStatRegionDataRaw> Datas = [];

    /// <summary>The entry of the region's name, or null.</summary>
    public RankStatRegionDataRaw? FindRankStatRegionDataRaw(PUNRegionCodeEnum region) => FindRegion(Datas, region, data => data.Region);

    internal static T? FindRegion<T>(List<T>? datas, PUNRegionCodeEnum region, Func<T, string?> regionOf)
        where T : class
    {
        var name = region.ToString();
        return datas?.Find(data => data != null && regionOf(data) == name);
    }
}

public class RankStatRegionDataRaw
{
    public string? Region;
    public List<string> Codes = [];
}

/// <summary>"RankStatArchive": the codes of ended seasons per region.</summary>
public class RankStatArchiveURDataRaw
{
    public List<RankStatArchiveRegionDataRaw> Datas = [];

    /// <summary>The entry of the region's name, or null.</summary>
    public RankStatArchiveRegionDataRaw? FindRankStatArchiveRegionDataRaw(PUNRegionCodeEnum region)
        => RankStatURDataRaw.FindRegion(Datas, region, data => data.Region);
}

public class RankStatArchiveRegionDataRaw
{
    public string? Region;
    public List<string> Codes = [];
}

/// <summary>"Char": the growth of every owned character.</summary>
public class CharURDataRaw
{
    public List<CharDataRaw> Datas = [];
}

/// <summary>One character's growth: number, rank points, level, character and stat points, three stat levels.</summary>
public class CharDataRaw
{
    public int Id;
    public int Rp;
    public int Lv;
    public int Cp;
    public int Sp;
    public int Hp;
    public int Mp;
    public int Fv;
}

/// <summary>"Ads": per advertisement kind, the next allowed time.</summary>
public class AdsURDataRaw
{
    public List<AdsURDataItemRaw> Datas = [];
}

public class AdsURDataItemRaw
{
    public int Id;
    public string? Tstamp;
}

/// <summary>The custom data "Pet" of a weapon instance.</summary>
public class ItemInstanceIdCustomDataPetRaw
{
    public int Id;
    public int Grade;
}

/// <summary>Title data "RankReward": the reward tables.</summary>
public class RankRewardTitleDataRaw
{
    public List<RankRewardTableDataRaw> TableDatas = [];
}

public class RankRewardTableDataRaw
{
    public int Id;
    public List<RankRewardDataRaw> RewardDatas = [];
}

public class RankRewardDataRaw
{
    public int Id;
    public int Rp;
    public string? ItemId;
}

/// <summary>"SetRandomPet": the pet drawn and the gold after and before.</summary>
public class SetRandomPetResultRaw
{
    public string? ItemInstanceId;
    public int PetId;
    public int PetGrade;
    public int CurGD;
    public int PrevGD;
}

/// <summary>"processTeamBattleResult".</summary>
public class TeamBattleResultRaw
{
    public int ResultTypeNum;
    public int AddGold;
    public int AddRankScore;
    public List<TeamBattleResultStatisticRaw> Statistics = [];
    public LevelUpResultRaw? LvUpResult;
}

public class TeamBattleResultStatisticRaw
{
    public string? UserId;
    public int PuppetId;
    public int Score;
    public int Rating;
}

/// <summary>"processGoldBattleResult".</summary>
public class GoldBattleResultRaw
{
    public LevelUpResultRaw? LvUpResult;
}

/// <summary>A character's level, character points and stat points after and before, and the points gained.</summary>
public class LevelUpResultRaw
{
    public int CharId;
    public int CurLv;
    public int PrevLv;
    public int CurCp;
    public int PrevCp;
    public int CurSp;
    public int PrevSp;
    public int AddCp;
}

/// <summary>"GetRankReward".</summary>
public class GetRankRewardResultRaw
{
    public int RankRewardId;
    public string? RewardItemId;
    public GrantedRankRewardItemsBagRaw? ReceivedItemsBag;
    public List<LevelUpResultRaw> LvUpResults = [];
}

public class GrantedRankRewardItemsBagRaw
{
    public List<string> ItemIds = [];
    public List<CpItemRaw> Cps = [];

    /// <summary>The inventory instances granted; the client reads their item ids.</summary>
    public List<InventoryItem> RealGrantedItems = [];
    public uint AddGD;
    public uint AddDM;
}

public class CpItemRaw
{
    public int Id;
    public int Cp;
}
