using Pebblerush.BackendService.Sdk;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>
/// How the service scores a settlement kind of teams: each player's score and each team's total. "processTeamBattleResult"
/// asks the scoring of the reported mode's kind, so a team mode that scores in its own way is its kind and its scoring here.
/// </summary>
internal abstract class TeamScoring
{
    private static readonly Dictionary<MatchSettlement, TeamScoring> s_byKind = new()
    {
        [MatchSettlement.TeamBattle] = new KnockOuts(),
        [MatchSettlement.Football] = new Goals(),
    };

    /// <summary>The scoring of <paramref name="kind"/>; null for a kind that is not settled as teams.</summary>
    public static TeamScoring? Of(MatchSettlement kind) => s_byKind.GetValueOrDefault(kind);

    public abstract int Score(MatchStatistics.Entry entry);

    /// <summary>What <paramref name="team"/> scored over the match.</summary>
    public abstract int TeamTotal(MatchStatistics statistics, int team);

    /// <summary>Team match: 2 x knock-outs - deaths; a team scores the other side's deaths.</summary>
    private sealed class KnockOuts : TeamScoring
    {
        public override int Score(MatchStatistics.Entry entry) => (2 * entry.KillCount) - entry.DeadCount;

        public override int TeamTotal(MatchStatistics statistics, int team) => statistics.Entries.Where(e => e.Team != team).Sum(e => e.DeadCount);
    }

    /// <summary>Football: 3 x goals + 2 x assists - 2 x own goals + knock-outs; a team scores its goals and the other side's own goals.</summary>
    private sealed class Goals : TeamScoring
    {
        public override int Score(MatchStatistics.Entry entry) => (3 * entry.Goal) + (2 * entry.Assist) - (2 * entry.OwnGoal) + entry.KillCount;

        public override int TeamTotal(MatchStatistics statistics, int team)
            => statistics.Entries.Where(e => e.Team == team).Sum(e => e.Goal) + statistics.Entries.Where(e => e.Team != team).Sum(e => e.OwnGoal);
    }
}
