using System.Text.Json.Serialization;

namespace Tinderwick.Backend.ClientModels;

// Title data records: each the JSON value of one title-data key, field names as the keys. Dates are computed after
// reading and never read from JSON.

/// <summary>Title data "Build": whether the service is open and the versions it expects.</summary>
public class BuildTitleData
{
    public bool Open;
    public string? OpenTimestamp;
    public string? BuildVersion;
    public string? AssetBundleVersion;

    /// <summary>The catalogue version on the service; the client asks for its own instead.</summary>
    public string? CatalogVersion;

    /// <summary>The revision of the server-side functions on the service.</summary>
    public int CloudScriptRevision;

    /// <summary>When the service opens, parsed from <see cref="OpenTimestamp"/>.</summary>
    [JsonIgnore]
    public DateTime OpenDateTime;
}

/// <summary>Title data "Rank": the ranks in ascending order of the score at which each begins.</summary>
public class RankTitleData
{
    public string? RankGroupNameKeyPrefix;
    public List<RankData> RankDatas = [];

    /// <summary>The rank a score has reached: the last row whose score is not above it; null below every row.</summary>
    public RankData? GetRankData(int exp)
    {
        var ranks = RankDatas ?? [];
        for (var i = ranks.Count - 1; i >= 0; i--)
        {
            if (ranks[i] is { } rank && rank.Score <= exp)
            {
                return rank;
            }
        }

        return null;
    }

    /// <summary>The first rank not yet reached; null once the last rank is reached.</summary>
    public RankData? GetNextRankData(int exp)
    {
        foreach (var rank in RankDatas ?? [])
        {
            if (rank != null && rank.Score > exp)
            {
                return rank;
            }
        }

        return null;
    }
}

/// <summary>One rank: tens of <see cref="Num"/> are the rank group, units the step within it.</summary>
public class RankData
{
    public int Num;

    /// <summary>The rank score at which the rank begins.</summary>
    public int Score;

    public int RankGroup => Num / 10;

    public int RankSubStep => Num % 10;
}

/// <summary>Title data "GoldBattle": the stake of each rank group.</summary>
public class GoldBattleTitleData
{
    public int GameTime;
    public List<FeeData> FeeDatas = [];

    /// <summary>The stake of the rank group; 0 when the table has none for it.</summary>
    public int GetGoldBattleFee(int rankGroup)
    {
        foreach (var fee in FeeDatas ?? [])
        {
            if (fee != null && fee.RankGroup == rankGroup)
            {
                return fee.Fee;
            }
        }

        return 0;
    }
}

/// <summary>The gold a player of a rank group stakes to enter a gold battle.</summary>
public class FeeData
{
    public int RankGroup;
    public int Fee;
}

/// <summary>Title data "Leaderboard": the current season. Seasons are taken to last one calendar month.</summary>
public class LeaderboardTitleData
{
    /// <summary>The current leaderboard (season) version.</summary>
    public int Version;
    public string? EndDate;

    /// <summary>Milliseconds from the end of a season to the start of the next.</summary>
    public int NextStartInterval;
    public int RankRewardTableId;

    [JsonIgnore]
    public DateTime StartDateTime;

    [JsonIgnore]
    public DateTime EndDateTime;

    [JsonIgnore]
    public DateTime NewStartDateTime;

    /// <summary>The start of season <paramref name="version"/>: the current start moved by whole calendar months.</summary>
    public DateTime GetStartDateTime(int version) => MoveByMonths(StartDateTime, version - Version);

    /// <summary>The end of season <paramref name="version"/>: the current end moved by whole calendar months.</summary>
    public DateTime GetEndDateTime(int version) => MoveByMonths(EndDateTime, version - Version);

    // Dates not computed yet (or absurd versions) stay at the ends of the calendar instead of throwing.
    private static DateTime MoveByMonths(DateTime date, int months)
    {
        var target = ((long)date.Year * 12) + date.Month - 1 + months;
        if (target < 12)
        {
            return DateTime.MinValue;
        }

        return target >= 10000L * 12 ? DateTime.MaxValue : date.AddMonths(months);
    }
}
