namespace Pebblerush.BackendService.Service.Records;

// Title data as the game reads it: member names are the JSON keys, exactly.

/// <summary>"Build": whether the service is open and which application, bundle, catalogue and function revision it expects.</summary>
public sealed class BuildTitle
{
    /// <summary>The record's title data key.</summary>
    public const string Key = "Build";

    public bool Open { get; set; } = true;

    public string OpenTimestamp { get; set; } = string.Empty;

    public string BuildVersion { get; set; } = string.Empty;

    public string AssetBundleVersion { get; set; } = string.Empty;

    public string CatalogVersion { get; set; } = string.Empty;

    public int CloudScriptRevision { get; set; }
}

/// <summary>"Rank": the ranks in ascending order of the score at which each begins.</summary>
public sealed class RankTitle
{
    public string RankGroupNameKeyPrefix { get; set; } = string.Empty;

    public List<RankRow> RankDatas { get; set; } = [];

    /// <summary>The rank group a score has reached (tens of the rank number); 0 below every rank.</summary>
    public int RankGroupOf(int score)
    {
        for (var i = RankDatas.Count - 1; i >= 0; i--)
        {
            if (RankDatas[i].Score <= score)
            {
                return RankDatas[i].Num / 10;
            }
        }

        return 0;
    }
}

/// <summary>One rank: its number (tens = group, units = step) and the score at which it begins.</summary>
public sealed class RankRow
{
    public int Num { get; set; }

    public int Score { get; set; }
}

/// <summary>"GoldBattle": the stake per rank group. The match length is the room's, chosen by its creator's options.</summary>
public sealed class GoldBattleTitle
{
    public List<FeeRow> FeeDatas { get; set; } = [];

    public int FeeOf(int rankGroup) => FeeDatas.FirstOrDefault(row => row.RankGroup == rankGroup)?.Fee ?? 0;
}

/// <summary>The gold a player of a rank group stakes to enter a gold battle.</summary>
public sealed class FeeRow
{
    public int RankGroup { get; set; }

    public int Fee { get; set; }
}

/// <summary>"Leaderboard": the current season's version, its end, the gap to the next and its reward table.</summary>
public sealed class LeaderboardTitle
{
    public int Version { get; set; }

    public string EndDate { get; set; } = string.Empty;

    public int NextStartInterval { get; set; }

    public int RankRewardTableId { get; set; }
}

/// <summary>"RankReward": the reward tables, each a list of rewards by the season score they need.</summary>
public sealed class RankRewardTitle
{
    public List<RankRewardTable> TableDatas { get; set; } = [];
}

public sealed class RankRewardTable
{
    public int Id { get; set; }

    public List<RankRewardRow> RewardDatas { get; set; } = [];
}

/// <summary>One reward: its id, the season's best rank score it needs and the catalogue bundle it grants.</summary>
public sealed class RankRewardRow
{
    public int Id { get; set; }

    public int Rp { get; set; }

    public string ItemId { get; set; } = string.Empty;
}
