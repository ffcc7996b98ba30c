using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Economy;
using Pebblerush.BackendService.Service.Records;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>
/// "processTeamBattleResult" {RegionCode, GameMode, Statistics}: settles the caller's side of a team match or a
/// football match. The service computes the outcome from the reported counts (the mode's <see cref="TeamScoring"/>, from its row
/// of <see cref="MatchModeTerms"/>, gives each team's total and every player's score), every player's rating, and the
/// caller's rank score, gold and character points from its rules; no gain is taken from the client. A disputed match
/// (no strict majority behind one view) is a draw without a best player; a match that pays its stakes only pays nothing;
/// a player that left it too soon gains nothing and keeps a rank loss.
/// </summary>
internal static class TeamBattleResult
{
    public static object Run(FunctionContext call)
    {
        var context = call.Request;
        var region = call.String("RegionCode");
        if (!Regions.IsKnown(region))
        {
            throw FunctionContext.Invalid("RegionCode is not a region");
        }

        if (MatchModeTerms.Find(call.String("GameMode"))?.Scoring is not { } scoring)
        {
            throw FunctionContext.Invalid("GameMode is not a team mode");
        }

        var statistics = MatchStatistics.Read(call, teams: true);
        var result = new TeamBattleResultRaw();
        foreach (var entry in statistics.Entries)
        {
            var score = scoring.Score(entry.Tally);
            result.Statistics.Add(new TeamBattleResultStatisticRaw
            {
                UserId = entry.UserId,
                PuppetId = entry.PuppetId,
                Score = score,
                Rating = Math.Clamp(50 + (10 * score), 0, 100),
            });
        }

        var ownTeam = statistics.Caller.Team;
        var own = TeamTotal(scoring, statistics, ownTeam);
        var other = TeamTotal(scoring, statistics, 3 - ownTeam);
        result.ResultTypeNum = call.Disputed || own == other ? TeamResultCode.Draw : own > other ? TeamResultCode.Win : TeamResultCode.Loss;

        var rules = context.Rules;
        if (call.StakesOnly)
        {
            result.LvUpResult = Characters.AddCp(context, call.PlayerId, statistics.CallerCharacter, 0);
            return result;
        }

        var callerScore = scoring.Score(statistics.Caller.Tally);
        var mvp = !call.Disputed && statistics.Entries.All(entry => scoring.Score(entry.Tally) <= callerScore);
        var rankDelta = result.ResultTypeNum switch { TeamResultCode.Win => rules.WinRankScore, TeamResultCode.Loss => rules.LoseRankScore, _ => rules.DrawRankScore }
            + (mvp ? rules.MvpRankScore : 0);
        result.AddRankScore = ApplyRank(context, call.PlayerId, region!, statistics, result.ResultTypeNum == TeamResultCode.Win, mvp, call.LeftEarly ? Math.Min(0, rankDelta) : rankDelta);
        result.AddGold = call.LeftEarly ? 0 : result.ResultTypeNum switch { TeamResultCode.Win => rules.WinGold, TeamResultCode.Loss => rules.LoseGold, _ => rules.DrawGold };
        context.Store.AddCurrency(call.PlayerId, "GD", result.AddGold);
        var cp = call.LeftEarly ? 0 : result.ResultTypeNum switch { TeamResultCode.Win => rules.WinCp, TeamResultCode.Loss => rules.LoseCp, _ => rules.DrawCp };
        result.LvUpResult = Characters.AddCp(context, call.PlayerId, statistics.CallerCharacter, cp);
        return result;
    }

    /// <summary>What <paramref name="team"/> scored over the match: its players' counts for their own team and the other side's for it.</summary>
    private static int TeamTotal(TeamScoring scoring, MatchStatistics statistics, int team)
        => statistics.Entries.Sum(entry => entry.Team == team ? scoring.ForOwnTeam(entry.Tally) : scoring.ForOtherTeam(entry.Tally));

    /// <summary>Applies the rank change to the season record (never below 0); returns the change actually made.</summary>
    private static int ApplyRank(RequestContext context, string playerId, string region, MatchStatistics statistics, bool won, bool mvp, int delta)
    {
        var record = RankProgress.Current(context, playerId, region);
        var previous = record.Score;
        record.Score = Math.Max(0, previous + delta);
        record.BestScore = Math.Max(record.BestScore, record.Score);
        record.Battles++;
        record.Wins += won ? 1 : 0;
        record.Mvps += mvp ? 1 : 0;
        record.Streak = won ? record.Streak + 1 : 0;
        record.BestStreak = Math.Max(record.BestStreak, record.Streak);
        ItemIds.TryEquipment(statistics.Caller.CharEquipCode, itemIdForm: false, out var c, out var h, out var b, out var w);
        record.Equipment = ItemIds.EquipmentNumberForm(c, h, b, w);
        RankProgress.Save(context, playerId, region, record, previous);

        var change = record.Score - previous;
        var chars = context.ReadPlayer<CharData>(playerId, "Char");
        if (chars.Datas.FirstOrDefault(row => row.Id == statistics.CallerCharacter) is { } character)
        {
            character.Rp = Math.Max(0, character.Rp + change);
            context.WritePlayer(playerId, "Char", chars);
        }

        return change;
    }
}
