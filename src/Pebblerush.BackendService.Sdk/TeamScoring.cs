namespace Pebblerush.BackendService.Sdk;

/// <summary>One player's counts of a team match, as its statistic reports them.</summary>
public readonly record struct TeamTally(int Kills, int Deaths, int Goals, int Assists, int OwnGoals);

/// <summary>
/// How a team mode scores: each player's score (its rating and the best player come from it) and what each player's
/// counts add to its own team's total and to the other team's. The backend decides a match with it and the result
/// screen totals the teams with it, so the two cannot count one match in two ways. A team mode that scores in its own
/// way gives its row of <see cref="MatchModeTerms"/> its own scoring.
/// </summary>
public sealed class TeamScoring(Func<TeamTally, int> score, Func<TeamTally, int> forOwnTeam, Func<TeamTally, int> forOtherTeam)
{
    /// <summary>Team match: 2 x knock-outs - deaths; every death scores for the other team.</summary>
    public static readonly TeamScoring KnockOuts = new(
        static t => (2 * t.Kills) - t.Deaths,
        static _ => 0,
        static t => t.Deaths);

    /// <summary>Football: 3 x goals + 2 x assists - 2 x own goals + knock-outs; a team scores its goals and the other side's own goals.</summary>
    public static readonly TeamScoring Goals = new(
        static t => (3 * t.Goals) + (2 * t.Assists) - (2 * t.OwnGoals) + t.Kills,
        static t => t.Goals,
        static t => t.OwnGoals);

    /// <summary>The player's score.</summary>
    public int Score(TeamTally tally) => score(tally);

    /// <summary>What the player's counts add to its own team's total.</summary>
    public int ForOwnTeam(TeamTally tally) => forOwnTeam(tally);

    /// <summary>What the player's counts add to the other team's total.</summary>
    public int ForOtherTeam(TeamTally tally) => forOtherTeam(tally);

    /// <summary>Adds one player's counts to the totals of its own team and of the other team.</summary>
    public void AddTo(TeamTally tally, ref int ownTeamTotal, ref int otherTeamTotal)
    {
        ownTeamTotal += forOwnTeam(tally);
        otherTeamTotal += forOtherTeam(tally);
    }
}
