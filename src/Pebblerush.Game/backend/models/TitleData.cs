namespace Tinderwick.Backend.ClientModels;

/// <summary>Title data "Build": whether the service is open and the versions it expects.</summary>
public class BuildTitleData
{
    public bool Open;
    public string OpenTimestamp = string.Empty;
    public string BuildVersion = string.Empty;
    public string AssetBundleVersion = string.Empty;

    /// <summary>When the service reopens, parsed from <see cref="OpenTimestamp"/>.</summary>
    public DateTime OpenDateTime;
}

/// <summary>Title data "Rank": the ranks in ascending order of their lowest score.</summary>
public class RankTitleData
{
    public List<RankData> RankDatas = [];

    /// <summary>The rank a score has reached: the last row whose score is not above it; null below every row.</summary>
    public RankData? GetRankData(int score)
    {
        for (var i = RankDatas.Count - 1; i >= 0; i--)
        {
            if (RankDatas[i].Score <= score)
            {
                return RankDatas[i];
            }
        }

        return null;
    }
}

/// <summary>One rank: tens of <see cref="Num"/> are the rank group, units the step within it.</summary>
public class RankData
{
    public int Num;

    /// <summary>The lowest rank score of the row.</summary>
    public int Score;

    public int RankGroup => Num / 10;

    public int RankSubStep => Num % 10;
}

/// <summary>Title data "GoldBattle".</summary>
public class GoldBattleTitleData
{
}

/// <summary>Title data "Leaderboard".</summary>
public class LeaderboardTitleData
{
}
