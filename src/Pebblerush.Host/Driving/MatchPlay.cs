using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Pebblerush.Content.Lobby;
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Driving;

/// <summary>What one player saw of one match: the lobby's gold before and after, and the result screen's settled values.</summary>
/// <param name="Mode">The mode asked for.</param>
/// <param name="GoldBefore">The lobby's gold when the play button was pressed.</param>
/// <param name="RankName">The result screen's rank name.</param>
/// <param name="RankScore">The result screen's rank score after the match, and its change.</param>
/// <param name="Gold">The result screen's gold change.</param>
/// <param name="GoldAfter">The lobby's gold once back.</param>
public sealed record MatchOutcome(string Mode, string GoldBefore, string RankName, string RankScore, string Gold, string GoldAfter);

/// <summary>
/// A player's whole match, as steps of its client's script, pressed as a person would: from the lobby home the
/// mode's button and the play button, then the wait in the room until the match root, the match itself, the
/// result screen until its lobby button slides in (the settlement has answered), and that button back to the lobby.
/// What the player saw is kept per client and match, in the order played.
/// </summary>
public sealed class MatchPlay
{
    /// <summary>The result screen's button back to the lobby.</summary>
    public const string LobbyButton = "m_goLobbyBtn";

    /// <summary>How long the lobby home may take to show, in world seconds (a first run seeds and patches first).</summary>
    public const double HomeTimeoutSeconds = 120;

    /// <summary>How long matchmaking may take: the room closes with bots after ten seconds.</summary>
    public const double RoomTimeoutSeconds = 60;

    /// <summary>Seconds of loading, the ready and go notices, the end notice and the result screen around a match.</summary>
    public const double AroundMatchSeconds = 90;

    private readonly Dictionary<string, List<MatchOutcome>> _outcomes = new(StringComparer.Ordinal);

    /// <summary>Every client's matches, in the order played; a match appears once its player is back in the lobby.</summary>
    public IReadOnlyDictionary<string, List<MatchOutcome>> Outcomes => _outcomes;

    /// <summary>
    /// A client's stored options that make the matches it opens last <paramref name="seconds"/> (team modes and the
    /// gold battle alike): a room takes its length from the options of the client that opens it.
    /// </summary>
    public static IReadOnlyDictionary<string, float> MatchLength(float seconds) => new Dictionary<string, float>(StringComparer.Ordinal)
    {
        [GameOptionManager.TeamMatchGameTimePrefKey] = seconds,
        [GameOptionManager.BattleRoyaleGameTimePrefKey] = seconds,
    };

    /// <summary>The mode panel's button of each mode.</summary>
    public static string ModeButton(string mode) => mode switch
    {
        "TeamBattle_Football" => LobbyModeDialogs.FootballButton,
        "GoldBattle" => LobbyModeDialogs.GoldBattleButton,
        _ => LobbyModeDialogs.TeamBattleButton,
    };

    /// <summary>The mode panel's marker that shows the mode is chosen.</summary>
    public static string ModeMarker(string mode) => mode switch
    {
        "TeamBattle_Football" => LobbyModeDialogs.FootballMarker,
        "GoldBattle" => LobbyModeDialogs.GoldBattleMarker,
        _ => LobbyModeDialogs.TeamBattleMarker,
    };

    /// <summary>Adds one match of <paramref name="mode"/> lasting up to <paramref name="matchSeconds"/> to <paramref name="script"/>.</summary>
    public ClientScript AddTo(ClientScript script, string mode, double matchSeconds)
    {
        ArgumentNullException.ThrowIfNull(script);
        string? before = null;
        (string Name, string Score, string Gold)? result = null;
        return script
            .WaitUntil("the lobby home", static c => c.SceneRoot == nameof(SceneName.Lobby) && c.Input.IsShown(LobbyModeDialogs.PlayButton), HomeTimeoutSeconds)
            .WaitUntil("the money and the player card", static c => Filled(c, LobbyHomeDialogs.GoldText) && Filled(c, LobbyHomeDialogs.NickNameText))

            // The chosen mode's button takes no press: press it only when another mode is chosen.
            .WaitUntil("the mode " + mode, (c, _) => c.Input.IsShown(ModeMarker(mode)) || (c.Input.Tap(ModeButton(mode)) && false))
            .WaitUntil("the gold before", c => (before = c.Input.ReadText(LobbyHomeDialogs.GoldText)) is not null)
            .Tap(LobbyModeDialogs.PlayButton)
            .WaitUntil("the match", static c => c.SceneRoot == nameof(SceneName.InGame), RoomTimeoutSeconds)
            .WaitUntil("the result screen", static c => c.SceneRoot == nameof(SceneName.Result), matchSeconds + AroundMatchSeconds)
            .WaitForShown(LobbyButton, AroundMatchSeconds)
            .WaitUntil("the settled values", c =>
            {
                result = (Read(c, "m_rankName"), Read(c, "m_rewardTotalExp") + " " + Read(c, "m_rewardAddExp"), Read(c, "m_rewardAddGold"));
                return true;
            })
            .Tap(LobbyButton)
            .WaitUntil("the lobby again", static c => c.SceneRoot == nameof(SceneName.Lobby) && Filled(c, LobbyHomeDialogs.GoldText), AroundMatchSeconds)
            .WaitUntil("the record", c =>
            {
                var outcome = new MatchOutcome(mode, before ?? "-", result!.Value.Name, result.Value.Score, result.Value.Gold, Read(c, LobbyHomeDialogs.GoldText));
                (_outcomes.TryGetValue(c.Name, out var list) ? list : _outcomes[c.Name] = []).Add(outcome);
                return true;
            });
    }

    /// <summary>One line per match for a summary: "TeamBattle: rank 총알 II 8 +2, gold +60 (3000 -> 3060)".</summary>
    public static string Describe(MatchOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        return outcome.Mode + ": rank " + outcome.RankName + " " + outcome.RankScore + ", gold " + outcome.Gold + " (" + outcome.GoldBefore + " -> " + outcome.GoldAfter + ")";
    }

    private static string Read(ClientSandbox client, string element) => client.Input.Exists(element) ? client.Input.ReadText(element) ?? "-" : "-";

    private static bool Filled(ClientSandbox client, string element) => client.Input.ReadText(element) is { Length: > 0 };
}
