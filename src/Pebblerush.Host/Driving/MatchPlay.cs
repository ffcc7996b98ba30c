using System.Globalization;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Pebblerush.Content.Flow;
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
public sealed record MatchOutcome(string Mode, string GoldBefore, string RankName, string RankScore, string Gold, string GoldAfter)
{
    /// <summary>The map played, as the match showed it; "-" when the match was never seen.</summary>
    public string Map { get; init; } = "-";

    /// <summary>The result screen's settled winner: a team (Blue, Red, Draw) or the gold battle's first player; "-" when none showed.</summary>
    public string Winner { get; init; } = "-";

    /// <summary>The score the match showed last, for example "red 3 blue 2".</summary>
    public string Score { get; init; } = "-";

    /// <summary>The player's own kills and deaths, as the match showed them last.</summary>
    public string KillsAndDeaths { get; init; } = "-";

    /// <summary>The popup's text when the settlement failed and the player went back through its error path; else null.</summary>
    public string? SettlementError { get; init; }

    /// <summary>The damage the player's hits did and the damage it took, as the match showed them last.</summary>
    public (int Dealt, int Taken) Damage { get; init; }

    /// <summary>Skills the scripted player cast in the match.</summary>
    public int Casts { get; init; }

    /// <summary>In football, how often the player saw a character take the ball (a new holder, or the same one again after it was free).</summary>
    public int BallGrabs { get; init; }
}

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

    /// <summary>A match's length unless the player's options set another, in seconds.</summary>
    public const double MatchLengthSeconds = 180;

    /// <summary>World seconds one whole match takes at most, from the play button back to the lobby home.</summary>
    public const double SecondsPerMatch = MatchLengthSeconds + AroundMatchSeconds + RoomTimeoutSeconds;

    /// <summary>World seconds one whole match of <paramref name="matchSeconds"/> takes at most, from the play button back to the lobby home.</summary>
    public static double SecondsFor(double matchSeconds) => matchSeconds + AroundMatchSeconds + RoomTimeoutSeconds;

    /// <summary>
    /// World seconds between two friends' turns at the play button once all are in the lobby: they press one after
    /// another, as people who agreed to play do, so the later ones find the first one's room.
    /// </summary>
    public const double PressApartSeconds = 0.8;

    /// <summary>A player's reaction before its press, in world seconds: drawn per device and match in [min, max).</summary>
    public const double MinReactionSeconds = 0.2;

    /// <summary>The end of the reaction's range; below <see cref="PressApartSeconds"/> less the start, so turns keep their order.</summary>
    public const double MaxReactionSeconds = 0.6;

    private readonly Dictionary<string, List<MatchOutcome>> _outcomes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _order = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _added = new(StringComparer.Ordinal);
    private readonly Dictionary<int, HashSet<string>> _inLobby = [];
    private readonly int _seed;
    private int _matches;

    /// <param name="seed">Seeds each player's <see cref="MatchPolicy"/>; the same seed plays the same.</param>
    public MatchPlay(int seed = 1) => _seed = seed;

    /// <summary>Whether the players move and cast in the match (<see cref="MatchPolicy"/>); when off they stand still.</summary>
    public bool Plays { get; init; } = true;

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
    public ClientScript AddTo(ClientScript script, string mode, double matchSeconds = MatchLengthSeconds)
    {
        ArgumentNullException.ThrowIfNull(script);
        var order = _order.TryGetValue(script.Client.Name, out var known) ? known : _order[script.Client.Name] = _order.Count;
        var match = _added[script.Client.Name] = _added.GetValueOrDefault(script.Client.Name) + 1;
        var press = PressDelay(order, script.Client.DeviceId, match);
        var policy = Plays ? new MatchPolicy(unchecked((_seed * 7919) + (order * 104729) + _matches++)) : null;
        string? before = null;
        (string Name, string Score, string Gold)? result = null;
        // Each frame reads into the spare slots; when they show the match they become the last facts seen, and the
        // older ones the spare.
        var spare = MatchSlots.Create();
        var seen = MatchSlots.Create();
        var grabs = 0;
        var holder = 0;
        var winner = "-";
        string? error = null;
        return script
            .WaitUntil("the lobby home", static c => c.SceneRoot == nameof(SceneName.Lobby) && c.Input.IsShown(LobbyModeDialogs.PlayButton), HomeTimeoutSeconds)
            .WaitUntil("the money and the player card", static c => Filled(c, LobbyHomeDialogs.GoldText) && Filled(c, LobbyHomeDialogs.NickNameText))

            // The chosen mode's button takes no press: press it only when another mode is chosen.
            .WaitUntil("the mode " + mode, (c, _) => c.Input.IsShown(ModeMarker(mode)) || (c.Input.Tap(ModeButton(mode)) && false))
            .WaitUntil("the gold before", c => (before = c.Input.ReadText(LobbyHomeDialogs.GoldText)) is not null)
            .WaitForOthers("every player in the lobby", c => Gathered(match, c.Name))
            .Wait(press)
            .Tap(LobbyModeDialogs.PlayButton)
            .WaitUntil("the match", static c => c.SceneRoot == nameof(SceneName.InGame), RoomTimeoutSeconds)
            .WaitUntil("the result screen", (c, now) =>
            {
                var facts = c.PlayMatch(spare);
                if (facts.InMatch)
                {
                    (seen, spare) = (facts, seen);
                    grabs += facts.BallHolder != 0 && facts.BallHolder != holder ? 1 : 0;
                    holder = facts.BallHolder;
                }

                policy?.Step(c, facts, now);
                return c.SceneRoot == nameof(SceneName.Result);
            }, matchSeconds + AroundMatchSeconds)

            // The lobby button slides in once the settlement answered; a failed settlement shows a popup instead,
            // whose OK retries or leads back to the lobby: the player reads it and presses OK.
            .WaitUntil("the settled values", c =>
            {
                if (c.Input.IsShown(LobbyButton))
                {
                    result = (Read(c, "m_rankName"), Read(c, "m_rewardTotalExp") + " " + Read(c, "m_rewardAddExp"), Read(c, "m_rewardAddGold"));
                    winner = c.Match.Winner is { Length: > 0 } settled ? settled : "-";
                    return true;
                }

                if (c.Input.IsShown(PopupTemplates.OkButtonName))
                {
                    error ??= Read(c, PopupTemplates.TitleName);
                    c.Input.Tap(PopupTemplates.OkButtonName);
                }

                return c.SceneRoot == nameof(SceneName.Lobby);
            }, AroundMatchSeconds)
            .WaitUntil("the lobby button to take a tap", static c => c.SceneRoot == nameof(SceneName.Lobby) || c.Input.Tap(LobbyButton))
            .WaitUntil("the lobby again", static c => c.SceneRoot == nameof(SceneName.Lobby) && Filled(c, LobbyHomeDialogs.GoldText), AroundMatchSeconds)
            .WaitUntil("the record", c =>
            {
                var (rank, score, gold) = result ?? ("-", "-", "-");
                var outcome = new MatchOutcome(mode, before ?? "-", rank, score, gold, Read(c, LobbyHomeDialogs.GoldText))
                {
                    SettlementError = error,
                    Map = seen.InMatch ? seen.Map : "-",
                    Winner = winner,
                    Score = seen.InMatch ? seen.Score : "-",
                    KillsAndDeaths = seen.InMatch ? Count(seen.Kills) + "/" + Count(seen.Deaths) : "-",
                    Casts = policy?.Casts ?? 0,
                    BallGrabs = grabs,
                    Damage = (seen.DamageDealt, seen.DamageTaken),
                };
                (_outcomes.TryGetValue(c.Name, out var list) ? list : _outcomes[c.Name] = []).Add(outcome);
                return true;
            });
    }

    /// <summary>
    /// Seconds from the moment every player is in the lobby to this player's press: its turn in the run's order and
    /// a reaction drawn from the seed, the device and the match, so players started apart (separate processes, whose
    /// turns are all the first) still press at moments of their own.
    /// </summary>
    public double PressDelay(int order, string deviceId, int match)
    {
        ArgumentNullException.ThrowIfNull(deviceId);
        var draw = new Random(unchecked((_seed * 486187739) + (StableHash(deviceId) * 31) + match));
        return (order * PressApartSeconds) + MinReactionSeconds + (draw.NextDouble() * (MaxReactionSeconds - MinReactionSeconds));
    }

    // The string hash of .NET differs per process; a device's reaction must not.
    private static int StableHash(string text)
    {
        var hash = unchecked((int)2166136261);
        foreach (var c in text)
        {
            hash = unchecked((hash ^ c) * 16777619);
        }

        return hash;
    }

    // True once every player of the run has come to the lobby for its match number match.
    private bool Gathered(int match, string client)
    {
        if (!_inLobby.TryGetValue(match, out var arrived))
        {
            _inLobby[match] = arrived = new HashSet<string>(StringComparer.Ordinal);
        }

        arrived.Add(client);
        return arrived.Count >= _order.Count;
    }

    /// <summary>The summary's facts: one per client and match, in client order, for example ("client1 match 1", "TeamBattle: ...").</summary>
    public IEnumerable<(string Key, string Value)> Summary() =>
        _outcomes.OrderBy(static p => p.Key, StringComparer.Ordinal)
            .SelectMany(static p => p.Value.Select((outcome, i) => (p.Key + " match " + (i + 1).ToString(CultureInfo.InvariantCulture), Describe(outcome))));

    /// <summary>
    /// One line per match for a summary: "TeamBattle on Map_1: winner Blue (red 2 blue 3), kills/deaths 1/0, skills 9, damage 120/40, rank 총알 II 8 +2,
    /// gold +60 (3000 -> 3060)".
    /// </summary>
    public static string Describe(MatchOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        return outcome.Mode + " on " + outcome.Map + ": winner " + outcome.Winner + " (" + outcome.Score + "), kills/deaths " + outcome.KillsAndDeaths + ", skills " + Count(outcome.Casts)
            + ", damage " + Count(outcome.Damage.Dealt) + "/" + Count(outcome.Damage.Taken)
            + (outcome.Mode == "TeamBattle_Football" ? ", ball grabs " + Count(outcome.BallGrabs) : string.Empty)
            + ", rank " + outcome.RankName + " " + outcome.RankScore + ", gold " + outcome.Gold + " (" + outcome.GoldBefore + " -> " + outcome.GoldAfter + ")"
            + (outcome.SettlementError is { } error ? ", settlement failed: " + error : string.Empty);
    }

    /// <summary>
    /// A client's live board line: in a match "0:42 blue · red 2 blue 1 · HP 80 · kills 1", else "-"; the scene root is
    /// shown beside it.
    /// </summary>
    public static string Board(ClientSandbox client)
    {
        ArgumentNullException.ThrowIfNull(client);
        var facts = client.Match;
        return !facts.InMatch ? "-"
            : Count(facts.Clock / 60) + ":" + (facts.Clock % 60).ToString("00", CultureInfo.InvariantCulture) + " " + facts.Team + " · " + facts.Score
                + " · HP " + (facts.Dead ? "down" : Count(facts.Hp)) + " · kills " + Count(facts.Kills);
    }

    private static string Count(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Read(ClientSandbox client, string element) => client.Input.Exists(element) ? client.Input.ReadText(element) ?? "-" : "-";

    private static bool Filled(ClientSandbox client, string element) => client.Input.ReadText(element) is { Length: > 0 };
}
