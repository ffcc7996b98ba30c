using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>
/// A team mode made of its row, its registry entry, its rule and its Korean mission text, and nothing else: only a
/// knock-out by an enemy scores, for the knocker's team, and a player's score is 3 x kills - deaths. The test and
/// every client each register their own copy, as a build with the mode would hold it.
/// </summary>
public static class RelayMode
{
    public const string Name = "TeamBattle_Relay";

    public static readonly TeamScoring Scoring = new(static t => (3 * t.Kills) - t.Deaths, static t => t.Kills, static _ => 0);

    public static GameModeEntry Entry() => new(
        new MatchModeTerms(9, Name, Teams: true, MatchSettlement.TeamBattle) { Lobby = MatchModeTerms.TeamLobby, Scoring = Scoring },
        GameModeGroupEnum.TeamBattle,
        typeof(TeamMatchGameManager),
        ["Map_2", "Map_3"],
        new LobbyModeButton("Relay", "릴레이"),
        new RelayRule(),
        "상대를 쓰러뜨려야만 점수를 얻습니다!");

    private sealed class RelayRule : TeamMatchRule
    {
        public override string Line(string outcomePays)
            => "relay: only a knock-out by an enemy scores, for the knocker's team, and the knocked-out come back; more points when time is up wins; "
                + outcomePays + " (3 x kills - deaths)";
    }
}

/// <summary>One participant's settled record: its team, counts and the score the backend wrote into it.</summary>
public sealed record RelayRecord(int Id, int Team, int Kills, int Deaths, int Score);

/// <summary>The board's last team score (red, blue), the settled outcome for the local team, and every settled record.</summary>
public sealed record RelayFacts(int[] Board, string? Outcome, RelayRecord[] Records);

/// <summary>Runs inside a game client before its start-up reaches the lobby: registers the mode and keeps what its settlement answered.</summary>
public sealed class RelayModeScript : SandboxScript
{
    public const string ProbeName = "relay.mode";

    protected override void Start(IReadOnlyList<string> arguments)
    {
        GameModes.Register(RelayMode.Entry());
        var facts = new RelayFacts([], null, []);
        MessageBus.AddListener<GetTeamBattleResultResponseMsg>(msg =>
        {
            if (msg.IsSuccess && GameManagerBase._BaseInstance is TeamMatchGameManager board)
            {
                facts = new RelayFacts(
                    [board.m_killScoreRed, board.m_killScoreBlue],
                    msg.ResultType.ToString(),
                    [.. (msg.PlayerResultInfo_List ?? []).Select(static r => new RelayRecord(r.InGameID, r.TeamNr, r.KillCount, r.DeadCount, r.Score))]);
            }
        });
        Probe(ProbeName, () => facts);
    }
}
