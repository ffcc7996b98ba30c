using System.Globalization;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>One client's view of the match it plays, read from the match manager and the participant tables.</summary>
/// <param name="State">The running manager's state, or null before one exists.</param>
/// <param name="Ids">The participants' in-match ids in roster order.</param>
/// <param name="ViewIds">The first view id of each participant's character (0 before it exists).</param>
/// <param name="Owners">The owner of each participant's first view.</param>
/// <param name="Deaths">Each participant's death count.</param>
/// <param name="Score">The team match's red and blue points.</param>
/// <param name="Started">Whether the start time arrived.</param>
/// <param name="StartTime">The agreed start on the shared clock.</param>
/// <param name="InGame">Whether a match is running.</param>
/// <param name="Standings">The mode's own table per participant: football goals, assists and own goals, or gold-battle
/// coins held, elimination and its shared-clock time.</param>
public sealed record MatchPlayFacts(string? State, int[] Ids, int[] ViewIds, int[] Owners, int[] Deaths, int[] Score, bool Started, int StartTime, bool InGame, string[] Standings);

/// <summary>Runs inside a game client: answers <see cref="MatchPlayFacts"/> about the match the client plays.</summary>
public sealed class MatchPlayScript : SandboxScript
{
    public const string ProbeName = "match.play";

    protected override void Start(IReadOnlyList<string> arguments) => Probe(ProbeName, static () =>
    {
        var manager = GameManagerBase._BaseInstance;
        var team = manager as TeamMatchGameManager;
        var roster = GameManagerBase.PuppetList;
        return new MatchPlayFacts(
            manager?._gameState.ToString(),
            [.. roster.Select(static p => p.InGameID)],
            [.. roster.Select(static p => p.NetworkViews.Length > 0 ? p.NetworkViews[0].ViewId : 0)],
            [.. roster.Select(static p => p.NetworkViews.Length > 0 ? p.NetworkViews[0].OwnerActorNumber : 0)],
            [.. roster.Select(static p => p.DeadCount)],
            team is null ? [] : [team.m_killScoreRed, team.m_killScoreBlue],
            manager?.m_isSendStart ?? false,
            manager?.m_startTimeStamp ?? 0,
            GameManagerBase.IsInGame,
            Standings(manager));
    });

    private static string[] Standings(GameManagerBase? manager) => manager switch
    {
        TeamBattleFootballGameManager football =>
        [
            "goals " + football._team_Red_Goal + ":" + football._team_Blue_Goal,
            .. TeamBattleFootballGameManager.PuppetGameInfo_Dic.Values.Select(static i => string.Create(CultureInfo.InvariantCulture, $"{i.Id} {i.Goal} {i.Assist} {i.OwnGoal}")),
        ],
        BattleRoyaleGameManager => [.. BattleRoyaleGameManager.playerGameInfo_Dic.Values.Select(static i => string.Create(CultureInfo.InvariantCulture, $"{i.PlayerID} {i.Coin_List.Count} {i.IsDead} {i.DeadTimestamp:0.000}"))],
        _ => [],
    };
}
