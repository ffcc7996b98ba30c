/*
 * Settles and scores a football match by goals, building on the team rule it extends. Goals,
 * assists and own goals are kept in LastMatchData, so TakeStandings must copy them into the
 * records before the inherited SettlementArguments calls Statistics, or the backend would be sent
 * records without them.
 */
using Com.Quillhaven.Pebblerush.Contents;
using Pebblerush.BackendService.Sdk;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The football match: a team scores its goals and the other side's own goals; knock-outs score nothing. The backend
/// is sent the goals, assists and own goals, and the result rows show them.
/// </summary>
public sealed class FootballRule : TeamMatchRule
{
    public override MatchSettlement Settlement => MatchSettlement.Football;

    public override bool ShowsGoals => true;

    public override bool CountsBallGrabs => true;

    public override object Statistics(List<PlayerResultInfo> players) => players.ConvertAll(ToFootballStatistic);

    /// <summary>
    /// Matches by in-game id and assigns instead of adding, so a repeated call changes nothing. A
    /// standing without a record is passed over, and a record without a standing keeps its values.
    /// </summary>
    public override void TakeStandings(List<PlayerResultInfo> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        foreach (var standing in LastMatchData.FootballStandings.Values)
        {
            if (records.Find(player => player.InGameID == standing.Id) is { } record)
            {
                record.Goal = standing.Goal;
                record.Assist = standing.Assist;
                record.OwnGoal = standing.OwnGoal;
            }
        }
    }

    /// <summary>
    /// With another manager the base rule answers, from the knock-out totals or 0 to 0.
    /// </summary>
    public override MatchScore Score(GameManagerBase manager, PlayerInfo local)
        => manager is TeamBattleFootballGameManager football ? MatchScore.Teams(football._team_Red_Goal, football._team_Blue_Goal) : base.Score(manager, local);

    /// <summary>
    /// By the quoted formula, 2 goals, 1 assist, 1 own goal and 3 kills give 6 + 2 - 2 + 3 = 9.
    /// </summary>
    public override string Line(string outcomePays)
        => "football: a goal scores for the team that did not concede it, knock-outs score nothing and the knocked-out come back; "
            + "more goals when time is up wins; " + outcomePays + " (3 x goals + 2 x assists - 2 x own goals + kills)";

    /// <summary>
    /// A player without equipment is encoded from a new CharacterEquipInfo instead of null.
    /// </summary>
    private static FootballStatistic ToFootballStatistic(PlayerResultInfo player) => new()
    {
        UserId = player.UserID,
        PuppetId = player.InGameID,
        KillCount = player.KillCount,
        AttackAmount = player.AttackAmount,
        DamagedAmount = player.DamagedAmount,
        CharEquipCode = BackendUtil.EncodeToCharEquipCode(player.EquipInfo ?? new CharacterEquipInfo()),
        Goal = player.Goal,
        Assist = player.Assist,
        OwnGoal = player.OwnGoal,
    };
}
