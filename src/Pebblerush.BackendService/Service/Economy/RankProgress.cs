using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Records;

namespace Pebblerush.BackendService.Service.Economy;

/// <summary>
/// A player's season record per region. It lives in three places that must agree: the rank-stat code in "RankStat"
/// (version-score-best-battles-wins-mvps-beststreak-streak-equipment, <see cref="RankStatCode"/>), the region's statistic (the total board)
/// and the region's tier statistic (region + "_" + rank group). Ended seasons move to "RankStatArchive".
/// </summary>
internal static class RankProgress
{
    /// <summary>One season's counters in the order of the code.</summary>
    public sealed class Record
    {
        public int Version { get; set; }

        public int Score { get; set; }

        public int BestScore { get; set; }

        public int Battles { get; set; }

        public int Wins { get; set; }

        public int Mvps { get; set; }

        public int BestStreak { get; set; }

        public int Streak { get; set; }

        public string Equipment { get; set; } = "0_0_0_0";

        public string Encode() => RankStatCode.Encode([Version, Score, BestScore, Battles, Wins, Mvps, BestStreak, Streak], Equipment);

        public static Record? Decode(string code)
        {
            Span<int> numbers = stackalloc int[RankStatCode.CounterCount];
            if (!RankStatCode.TryDecode(code, numbers, out var equipment))
            {
                return null;
            }

            return new Record
            {
                Version = numbers[RankStatCode.Version],
                Score = numbers[RankStatCode.Score],
                BestScore = numbers[RankStatCode.BestScore],
                Battles = numbers[RankStatCode.Battles],
                Wins = numbers[RankStatCode.Wins],
                Mvps = numbers[RankStatCode.Mvps],
                BestStreak = numbers[RankStatCode.BestStreak],
                Streak = numbers[RankStatCode.Streak],
                Equipment = equipment,
            };
        }
    }

    /// <summary>The current season's record of a region (a fresh one when there is none).</summary>
    public static Record Current(RequestContext context, string playerId, string region)
    {
        ArchiveEnded(context, playerId);
        var season = context.Season;
        var entry = context.ReadPlayer<RankStatData>(playerId, "RankStat").Region(region);
        foreach (var code in entry.Codes)
        {
            if (Record.Decode(code) is { } record && record.Version == season)
            {
                return record;
            }
        }

        return new Record { Version = season };
    }

    /// <summary>Moves the codes of ended seasons from "RankStat" to "RankStatArchive", region by region.</summary>
    public static void ArchiveEnded(RequestContext context, string playerId)
    {
        var season = context.Season;
        var stats = context.ReadPlayer<RankStatData>(playerId, "RankStat");
        RankStatData? archive = null;
        foreach (var entry in stats.Datas)
        {
            foreach (var code in entry.Codes.Where(code => Record.Decode(code)?.Version != season).ToList())
            {
                archive ??= context.ReadPlayer<RankStatData>(playerId, "RankStatArchive");
                archive.Region(entry.Region).Codes.Add(code);
                entry.Codes.Remove(code);
            }
        }

        if (archive != null)
        {
            context.WritePlayer(playerId, "RankStatArchive", archive);
            context.WritePlayer(playerId, "RankStat", stats);
        }
    }

    /// <summary>The highest rank score over the player's regions in the current season (what gold-battle stakes go by).</summary>
    public static int BestCurrentScore(RequestContext context, string playerId)
    {
        var season = context.Season;
        var best = 0;
        foreach (var entry in context.ReadPlayer<RankStatData>(playerId, "RankStat").Datas)
        {
            foreach (var code in entry.Codes)
            {
                if (Record.Decode(code) is { } record && record.Version == season)
                {
                    best = Math.Max(best, record.Score);
                }
            }
        }

        return best;
    }

    /// <summary>The best season score reached over all regions for a season version.</summary>
    public static int BestScoreOfSeason(RequestContext context, string playerId, int version)
    {
        var best = 0;
        foreach (var key in new[] { "RankStat", "RankStatArchive" })
        {
            foreach (var entry in context.ReadPlayer<RankStatData>(playerId, key).Datas)
            {
                foreach (var code in entry.Codes)
                {
                    if (Record.Decode(code) is { } record && record.Version == version)
                    {
                        best = Math.Max(best, record.BestScore);
                    }
                }
            }
        }

        return best;
    }

    /// <summary>Stores a changed record of the current season in the code and both board statistics.</summary>
    public static void Save(RequestContext context, string playerId, string region, Record record, int previousScore)
    {
        var stats = context.ReadPlayer<RankStatData>(playerId, "RankStat");
        var entry = stats.Region(region);
        entry.Codes.RemoveAll(code => Record.Decode(code)?.Version == record.Version);
        entry.Codes.Add(record.Encode());
        context.WritePlayer(playerId, "RankStat", stats);

        var ranks = context.ReadTitle<RankTitle>("Rank");
        context.Store.SetStatistic(playerId, region, record.Version, record.Score);
        var oldGroup = ranks.RankGroupOf(previousScore);
        var newGroup = ranks.RankGroupOf(record.Score);
        if (oldGroup != newGroup)
        {
            context.Store.DeleteStatistic(playerId, region + "_" + ItemIds.Text(oldGroup), record.Version);
        }

        context.Store.SetStatistic(playerId, region + "_" + ItemIds.Text(newGroup), record.Version, record.Score);
        ReachRewards(context, playerId, record.Version, record.BestScore);
    }

    /// <summary>
    /// Sets one season's rank score and best score of a region: the current season through <see cref="Save"/> (its
    /// boards and reached rewards included), an ended one as its archived record, replacing what it held.
    /// </summary>
    public static void SetSeason(RequestContext context, string playerId, string region, int version, int score, int best)
    {
        if (version == context.Season)
        {
            var record = Current(context, playerId, region);
            var previous = record.Score;
            record.Score = score;
            record.BestScore = best;
            Save(context, playerId, region, record, previous);
            return;
        }

        ArchiveEnded(context, playerId);
        var archive = context.ReadPlayer<RankStatData>(playerId, "RankStatArchive");
        var entry = archive.Region(region);
        entry.Codes.RemoveAll(code => Record.Decode(code)?.Version == version);
        entry.Codes.Add(new Record { Version = version, Score = score, BestScore = best }.Encode());
        entry.Codes.Sort((a, b) => (Record.Decode(a)?.Version ?? 0).CompareTo(Record.Decode(b)?.Version ?? 0));
        context.WritePlayer(playerId, "RankStatArchive", archive);
    }

    /// <summary>The rewards of the current season's table ("Leaderboard" names it among "RankReward"'s), or none.</summary>
    public static IReadOnlyList<RankRewardRow> SeasonRewards(RequestContext context)
    {
        var leaderboard = context.ReadTitle<LeaderboardTitle>("Leaderboard");
        return context.ReadTitle<RankRewardTitle>("RankReward").TableDatas.FirstOrDefault(t => t.Id == leaderboard.RankRewardTableId)?.RewardDatas ?? [];
    }

    /// <summary>Adds the season's rewards that the best score has reached to "RankReward", unclaimed.</summary>
    private static void ReachRewards(RequestContext context, string playerId, int version, int bestScore)
    {
        var claims = context.ReadPlayer<RankRewardData>(playerId, "RankReward");
        if (claims.LeaderboardVersion != version)
        {
            claims = new RankRewardData { LeaderboardVersion = version };
        }

        var changed = false;
        foreach (var reward in SeasonRewards(context))
        {
            if (reward.Rp <= bestScore && claims.RewardDatas.All(claim => claim.Id != reward.Id))
            {
                claims.RewardDatas.Add(new RankRewardClaim { Id = reward.Id, IsGet = false });
                changed = true;
            }
        }

        if (changed || claims.RewardDatas.Count == 0)
        {
            context.WritePlayer(playerId, "RankReward", claims);
        }
    }
}
