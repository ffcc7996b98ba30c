using Com.Quillhaven.Pebblerush.Contents;
using Pebblerush.BackendService.Sdk;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;
using Tinderwick.Backend.PUN;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The team match: every knock-out scores for the other team. The backend is sent each player's counts, the team
/// result screen shows the two teams, and the mode's <see cref="TeamScoring"/> totals them.
/// </summary>
public class TeamMatchRule : MatchRule
{
    public override MatchSettlement Settlement => MatchSettlement.TeamBattle;

    public override Dictionary<string, object?> SettlementArguments(string mode, List<PlayerResultInfo> players) => new()
    {
        ["RegionCode"] = PUNBackend.RegionName,
        ["GameMode"] = mode,
        ["Statistics"] = Statistics(players),
    };

    public override string ResultDialogName(ResultContent content) => content._teamBattleDialogName;

    public override ResultContainerBase NewContainer() => new TeamBattleResultContainer(this);

    public override void SetLogic(ResultContent content) => content.SetLogic<TeamBattleResultLogic>();

    public override MatchScore Score(GameManagerBase manager, PlayerInfo local)
        => manager is TeamMatchGameManager team ? MatchScore.Teams(team.m_killScoreRed, team.m_killScoreBlue) : MatchScore.Teams(0, 0);

    public override string Line(string outcomePays)
        => "team battle: every knock-out, a fall or a hazard too, scores for the other team and the knocked-out come back; more points when "
            + "time is up wins; " + outcomePays + " (2 x kills - deaths)";

    /// <summary>Whether the result rows show goals, assists and own goals.</summary>
    public virtual bool ShowsGoals => false;

    /// <summary>What the settlement function is sent of each player.</summary>
    public virtual object Statistics(List<PlayerResultInfo> players) => players.ConvertAll(static player => DataBackend.ToTeamBattleStatistic(player, 0));

    /// <summary>Copies what the match counted beyond the participant tables into the records, before they are settled.</summary>
    public virtual void TakeStandings(List<PlayerResultInfo> records)
    {
    }

    /// <summary>Adds what <paramref name="record"/> scored to the team totals, by the mode's scoring (the backend decides by it too).</summary>
    public virtual void AddToTotals(PlayerResultInfo record, bool blue, TeamBattleResultContainer totals)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(totals);
        var tally = new TeamTally(record.KillCount, record.DeadCount, record.Goal, record.Assist, record.OwnGoal);
        if (blue)
        {
            totals.Scoring.AddTo(tally, ref totals.m_BlueTeamTotalKillCount, ref totals.m_RedTeamTotalKillCount);
        }
        else
        {
            totals.Scoring.AddTo(tally, ref totals.m_RedTeamTotalKillCount, ref totals.m_BlueTeamTotalKillCount);
        }
    }
}
