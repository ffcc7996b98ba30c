using System.Globalization;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.Content.Flow;
using Pebblerush.Content.Lobby;
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Driving;

/// <summary>What one player saw of one match: the lobby's gold and rank before and after, the match, and the result screen's settled values.</summary>
/// <param name="Mode">The mode asked for.</param>
/// <param name="GoldBefore">The lobby's gold when the play button was pressed.</param>
/// <param name="Gold">The result screen's gold change.</param>
/// <param name="GoldAfter">The lobby's gold once back.</param>
public sealed record MatchOutcome(string Mode, string GoldBefore, string Gold, string GoldAfter)
{
    /// <summary>The map played, as the match showed it; "-" when the match was never seen.</summary>
    public string Map { get; init; } = "-";

    /// <summary>The result screen's settled winner: a team (Blue, Red, Draw) or the gold battle's first player; "-" when none showed.</summary>
    public string Winner { get; init; } = "-";

    /// <summary>The player's team (red, blue; none in the gold battle), "-" when the match was never seen.</summary>
    public string Team { get; init; } = "-";

    /// <summary>What the settled result was for the player: "won", "lost" or "drew"; "-" when none showed.</summary>
    public string Result { get; init; } = "-";

    /// <summary>The score the match showed last, for example "red 3 blue 2", or the gold the player's coins were worth.</summary>
    public string Score { get; init; } = "-";

    /// <summary>The player's own knock-outs of others, as the match showed them last.</summary>
    public int Kills { get; init; }

    /// <summary>The player's own deaths, falls and hazards included.</summary>
    public int Deaths { get; init; }

    /// <summary>Of <see cref="Deaths"/>, those no character caused: a fall or a hazard scores for the other team but is nobody's kill.</summary>
    public int Falls { get; init; }

    /// <summary>
    /// The last popup the result screen showed instead of the settled values (a failure, or a retry's question), with
    /// why the backend did not answer when it was lost; else null.
    /// </summary>
    public string? SettlementError { get; init; }

    /// <summary>Whether the result screen showed the backend's settlement; false when the player went back to the lobby without it.</summary>
    public bool Settled { get; init; } = true;

    /// <summary>The damage the player's hits did and the damage it took, as the match showed them last.</summary>
    public (int Dealt, int Taken) Damage { get; init; }

    /// <summary>Skills the scripted player cast in the match.</summary>
    public int Casts { get; init; }

    /// <summary>In football, how often the player's own character took the ball.</summary>
    public int BallGrabs { get; init; }

    /// <summary>The result screen's rank name once its count-up ended; "-" when it shows none (the gold battle).</summary>
    public string RankName { get; init; } = "-";

    /// <summary>The lobby's rank score when the play button was pressed, or null.</summary>
    public int? RankBefore { get; init; }

    /// <summary>The rank score after the match: the result screen's once its count-up ended, else the lobby's once back.</summary>
    public int? RankAfter { get; init; }

    /// <summary>The lobby's rank score once back, as the backend reports it; null when it showed none.</summary>
    public int? RankInLobby { get; init; }

    /// <summary>The rank change the player saw: after less before; null when either is missing.</summary>
    public int? RankChange => RankAfter - RankBefore;

    /// <summary>Items the player's own character picked up (and so used) in the match.</summary>
    public int Items { get; init; }

    /// <summary>What the backend's settlement answer said it paid and why, when one came; the result screen shows <see cref="Gold"/>, the player's own view.</summary>
    public SettlementPay? Paid { get; init; }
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

    /// <summary>The bus message the player's own client sends as its character picks up an item.</summary>
    public const string ItemMessage = nameof(Com.Quillhaven.Pebblerush.Event.SetInGameItemMsg);

    /// <summary>How long the lobby home may take to show, in world seconds (a first run seeds and patches first).</summary>
    public const double HomeTimeoutSeconds = 120;

    /// <summary>How long matchmaking may take: a short room closes with bots after <see cref="Pebblerush.Realtime.MatchRoomRules.ShortRoomWaitSeconds"/>.</summary>
    public const double RoomTimeoutSeconds = 60;

    /// <summary>Seconds of loading, the ready and go notices, the end notice and the result screen around a match.</summary>
    public const double AroundMatchSeconds = 90;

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
    private readonly Dictionary<string, Func<MatchOutcome>> _unfinished = new(StringComparer.Ordinal);
    private readonly int _seed;
    private int _matches;

    /// <param name="seed">Seeds each player's <see cref="MatchPolicy"/>; the same seed plays the same.</param>
    public MatchPlay(int seed = 1) => _seed = seed;

    /// <summary>
    /// Whether the players move and cast in the match (<see cref="MatchPolicy"/>); when off they stand still. Turned off
    /// during a match, the players who had it on let go of their sticks.
    /// </summary>
    public bool Plays { get; set; } = true;

    /// <summary>
    /// Every client's matches, in the order played; a match appears once its player is back in the lobby, or has given
    /// up on a backend lost after the match.
    /// </summary>
    public IReadOnlyDictionary<string, List<MatchOutcome>> Outcomes => _outcomes;

    /// <summary>
    /// A client's stored options that make the matches it opens last <paramref name="seconds"/> (team modes and the
    /// gold battle alike): a room takes its length from the options of the client that opens it.
    /// </summary>
    public static IReadOnlyDictionary<string, float> MatchLength(float seconds) =>
        GameModes.Groups.Where(static group => group.LengthKey.Length > 0).ToDictionary(static group => group.LengthKey, _ => seconds, StringComparer.Ordinal);

    /// <summary>The mode panel's button of each mode (the team battle's for a mode the lobby does not offer).</summary>
    public static string ModeButton(string mode) => ButtonOf(mode).Button;

    /// <summary>The mode panel's marker that shows the mode is chosen.</summary>
    public static string ModeMarker(string mode) => ButtonOf(mode).Marker;

    private static LobbyModeButton ButtonOf(string mode) => GameModes.Find(mode)?.LobbyButton ?? GameModes.TeamBattle.LobbyButton!;

    /// <summary>Adds one match of <paramref name="mode"/> lasting up to <paramref name="matchSeconds"/> to <paramref name="script"/>.</summary>
    public ClientScript AddTo(ClientScript script, string mode, double matchSeconds = GameModes.DefaultMatchSeconds)
    {
        ArgumentNullException.ThrowIfNull(script);
        var order = _order.TryGetValue(script.Client.Name, out var known) ? known : _order[script.Client.Name] = _order.Count;
        var match = _added[script.Client.Name] = _added.GetValueOrDefault(script.Client.Name) + 1;
        var press = PressDelay(order, script.Client.DeviceId, match);
        var policy = Plays ? new MatchPolicy(unchecked((_seed * 7919) + (order * 104729) + _matches++)) : null;
        string? before = null;
        int? rankBefore = null;
        (string Name, int? Score, string Gold)? result = null;
        // Each frame reads into the spare slots; when they show the match they become the last facts seen, and the
        // older ones the spare.
        var spare = MatchSlots.Create();
        var seen = MatchSlots.Create();
        var grabs = 0;
        var holder = 0;
        var itemsBefore = 0;
        SettlementTap? tap = null;
        var payments = 0;
        var winner = "-";
        string? error = null;
        string? popup = null;
        string? nickname = null;
        string? trouble = null;
        var items = 0;
        var stage = "in the match";
        var loss = new BackendLossWatch();
        return script
            .WaitUntil("the lobby home", static c => c.SceneRoot == nameof(SceneName.Lobby) && c.Input.IsShown(LobbyModeDialogs.PlayButton), HomeTimeoutSeconds)
            .WaitUntil("the money and the player card", static c => Filled(c, LobbyHomeDialogs.GoldText) && Filled(c, LobbyHomeDialogs.NickNameText))

            // The chosen mode's button takes no press: press it only when another mode is chosen.
            .WaitUntil("the mode " + mode, (c, _) => c.Input.IsShown(ModeMarker(mode)) || (c.Input.Tap(ModeButton(mode)) && false))
            .WaitUntil("the gold before", c =>
            {
                rankBefore = RankFigure(c.Input.ReadText(LobbyHomeDialogs.RankFigureText));
                return (before = c.Input.ReadText(LobbyHomeDialogs.GoldText)) is not null;
            })
            .WaitForOthers("every player in the lobby", c => Gathered(match, c.Name))
            .Wait(press)
            .Tap(LobbyModeDialogs.PlayButton)
            .WaitUntil("the match", c =>
            {
                if (c.SceneRoot != nameof(SceneName.InGame))
                {
                    return false;
                }

                c.WatchBus(ItemMessage);
                itemsBefore = c.BusCount(ItemMessage);
                nickname = c.Facts.NickName;
                _unfinished[c.Name] = () => Outcome("-", null, "the run ended " + stage + Because());
                tap = c.Settlements;
                payments = tap?.Count ?? 0;
                return true;
            }, RoomTimeoutSeconds)
            .WaitUntil("the result screen", (c, now) =>
            {
                var facts = c.PlayMatch(spare);
                if (facts.InMatch)
                {
                    (seen, spare) = (facts, seen);

                    // A grab is the player's own character taking the ball, from free or from another.
                    grabs += facts.BallHolder != 0 && facts.BallHolder == facts.Self && holder != facts.Self ? 1 : 0;
                    holder = facts.BallHolder;
                }

                if (Plays)
                {
                    policy?.Step(c, facts, now);
                }
                else
                {
                    policy?.LetGo(c);
                }

                if (c.SceneRoot != nameof(SceneName.Result))
                {
                    return false;
                }

                items = c.BusCount(ItemMessage) - itemsBefore;
                stage = "at the result screen";
                return true;
            }, matchSeconds + AroundMatchSeconds)

            // The lobby button slides in once the settlement answered, while the reward panel still counts up; the
            // figures are read once the count-up has switched its floating change off (it fades out before that, so
            // only being switched off tells). A failed settlement shows a popup instead, which leads back to the
            // lobby: the player reads it and presses OK, or Cancel when it asks whether to try again (the backend has
            // already tried four times, so another try would keep the player waiting as long again).
            .WaitUntil("the settled values", c =>
            {
                GiveUpOnALostBackend(c, settling: popup is null);
                if (c.Input.IsShown(LobbyButton) && !c.Input.Exists(RewardChange))
                {
                    result = (Read(c, RewardRankName), Number(Read(c, RewardRankScore)), Read(c, RewardGold));
                    winner = c.Match.Winner is { Length: > 0 } settled ? settled : "-";
                    stage = "on the way back to the lobby";
                    return true;
                }

                if (c.Input.IsShown(PopupTemplates.OkButtonName))
                {
                    // The popup tells the player no more than that it failed; the record keeps why, when the backend was
                    // lost, as it was when the popup came (the lobby's first answers clear it while the popup goes).
                    var title = Read(c, PopupTemplates.TitleName);
                    if (title != popup)
                    {
                        popup = title;
                        error = title + Because();
                        stage = "on the way back to the lobby";
                    }

                    c.Input.Tap(c.Input.IsShown(PopupTemplates.CancelButtonName) ? PopupTemplates.CancelButtonName : PopupTemplates.OkButtonName);
                }

                return c.SceneRoot == nameof(SceneName.Lobby);
            }, AroundMatchSeconds)
            .WaitUntil("the lobby button to take a tap", c =>
            {
                GiveUpOnALostBackend(c, settling: false);
                return c.SceneRoot == nameof(SceneName.Lobby) || c.Input.Tap(LobbyButton);
            })
            .WaitUntil("the lobby again", c =>
            {
                GiveUpOnALostBackend(c, settling: false);
                return c.SceneRoot == nameof(SceneName.Lobby) && Filled(c, LobbyHomeDialogs.GoldText);
            }, AroundMatchSeconds)
            .WaitUntil("the record", c =>
            {
                Record(c.Name, Outcome(Read(c, LobbyHomeDialogs.GoldText), RankFigure(c.Input.ReadText(LobbyHomeDialogs.RankFigureText)), null));
                return true;
            });

        // What the player saw of the match so far; without a settlement or its popup, unsettled says why there is none.
        MatchOutcome Outcome(string goldAfter, int? inLobby, string? unsettled)
        {
            var (rank, score, gold) = result ?? ("-", null, "-");
            var team = seen.InMatch ? seen.Team : "-";
            return new MatchOutcome(mode, before ?? "-", gold, goldAfter)
            {
                SettlementError = error ?? (result is null ? unsettled : null),
                Settled = result is not null,
                Map = seen.InMatch ? seen.Map : "-",
                Winner = winner,
                Team = team,
                Result = ResultFor(winner, team, nickname),
                Score = seen.InMatch ? seen.Score : "-",
                Kills = seen.Kills,
                Deaths = seen.Deaths,
                Falls = seen.Falls,
                Casts = policy?.Casts ?? 0,
                BallGrabs = grabs,
                Items = items,
                Damage = (seen.DamageDealt, seen.DamageTaken),
                RankName = rank,
                RankBefore = rankBefore,
                RankAfter = score ?? inLobby,
                RankInLobby = inLobby,
                Paid = tap is { } settlements && settlements.Count > payments ? settlements.Latest : null,
            };
        }

        // After the match the whole wait for a backend that answers nothing is bounded: the player gives up on it with
        // the match's record, so the run ends naming the lost backend instead of waiting out each call's retries.
        void GiveUpOnALostBackend(ClientSandbox c, bool settling)
        {
            var facts = c.Facts;
            trouble = facts.BackendTrouble;
            if (loss.Look(trouble, facts.RealTime, settling) is { } lost)
            {
                Record(c.Name, Outcome("-", null, "the backend was lost " + stage + Because()));
                throw new InvalidOperationException(lost);
            }
        }

        string Because() => trouble is { } why ? " (" + why + ")" : string.Empty;
    }

    /// <summary>
    /// "won", "lost" or "drew" for a player of <paramref name="team"/> (or named <paramref name="nickname"/> in the
    /// gold battle, whose winner is its first place); "-" when no settled winner showed.
    /// </summary>
    public static string ResultFor(string winner, string team, string? nickname) =>
        winner is "-" or "" ? "-"
        : winner == "Draw" ? "drew"
        : team is "red" or "blue" ? (string.Equals(winner, team, StringComparison.OrdinalIgnoreCase) ? "won" : "lost")
        : winner == nickname ? "won" : "lost";

    /// <summary>The rank score of the lobby's rank figure ("45/100" is 45), or null.</summary>
    public static int? RankFigure(string? text) =>
        text is { Length: > 0 } && int.TryParse(text.AsSpan(0, text.IndexOf('/') is var slash and >= 0 ? slash : text.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var score)
            ? score
            : null;

    private static int? Number(string text) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;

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

    private void Record(string client, MatchOutcome outcome)
    {
        _unfinished.Remove(client);
        (_outcomes.TryGetValue(client, out var list) ? list : _outcomes[client] = []).Add(outcome);
    }

    // Every client's matches in client order, a match its run ended in last: a run that stopped during a match (a
    // failure, the time limit) still shows what its player saw of it.
    private List<(string Client, List<MatchOutcome> Outcomes)> Played() =>
        _outcomes.Keys.Union(_unfinished.Keys, StringComparer.Ordinal).Order(StringComparer.Ordinal)
            .Select(client => (client, (List<MatchOutcome>)[.. _outcomes.GetValueOrDefault(client) ?? [], .. _unfinished.TryGetValue(client, out var cut) ? [cut()] : Array.Empty<MatchOutcome>()]))
            .ToList();

    /// <summary>
    /// The first match of the run that its player left without a settlement, with the cause the result screen showed
    /// ("client1 match 2 was not settled: ..."), or null: its stake or pay-out may be lost, so the run failed.
    /// </summary>
    public string? Unsettled =>
        Played().SelectMany(static p => p.Outcomes.Select((outcome, i) => (p.Client, Number: i + 1, Outcome: outcome)))
            .Where(static m => !m.Outcome.Settled)
            .Select(static m => m.Client + " match " + m.Number.ToString(CultureInfo.InvariantCulture) + " was not settled: " + (m.Outcome.SettlementError ?? "no settlement showed"))
            .FirstOrDefault();

    /// <summary>
    /// The summary's facts, match by match: one per client ("client1 match 1", "TeamBattle on Map_2: ...") in client
    /// order, then the mode's rule and pay-out ("match 1 rule"), so the numbers read without the game at hand.
    /// </summary>
    public IEnumerable<(string Key, string Value)> Summary()
    {
        var clients = Played();
        var matches = clients.Count == 0 ? 0 : clients.Max(static p => p.Outcomes.Count);
        for (var n = 0; n < matches; n++)
        {
            var number = (n + 1).ToString(CultureInfo.InvariantCulture);
            string? mode = null;
            foreach (var (client, outcomes) in clients)
            {
                if (n < outcomes.Count)
                {
                    mode ??= outcomes[n].Mode;
                    yield return (client + " match " + number, Describe(outcomes[n]));
                }
            }

            yield return ("match " + number + " rule", Rule(mode!));
        }
    }

    /// <summary>
    /// One line per match for a summary: "TeamBattle on Map_2: team blue won, red 1 blue 3, kills 1, deaths 2 (falls 1),
    /// skills 18, damage 14/8, items 2, rank 총알 II 45 (+25), gold +100 (3000 -> 3100)".
    /// </summary>
    public static string Describe(MatchOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        var side = outcome.Team is "red" or "blue" ? "team " + outcome.Team + " " + outcome.Result : outcome.Result + " (first: " + outcome.Winner + ")";
        var rule = GameModes.Find(outcome.Mode)?.Rule;
        return outcome.Mode + " on " + outcome.Map + ": " + side + ", " + (rule?.ScoreLead ?? string.Empty) + outcome.Score
            + ", kills " + Count(outcome.Kills) + ", deaths " + Count(outcome.Deaths) + " (falls " + Count(outcome.Falls) + ")"
            + ", skills " + Count(outcome.Casts) + ", damage " + Count(outcome.Damage.Dealt) + "/" + Count(outcome.Damage.Taken) + ", items " + Count(outcome.Items)
            + (rule?.CountsBallGrabs == true ? ", own ball grabs " + Count(outcome.BallGrabs) : string.Empty)
            + ", rank " + (outcome.RankName == "-" ? string.Empty : outcome.RankName + " ") + Figure(outcome.RankAfter) + " (" + Signed(outcome.RankChange) + ")"
            + ", gold " + GoldLine(outcome)
            + (outcome.Settled ? string.Empty : ", settlement failed: " + (outcome.SettlementError ?? "no settlement showed"));
    }

    /// <summary>
    /// "+100 (3000 -> 3100)": the gold the match paid, by the backend's answer (else the lobby's change), with the
    /// lobby's gold before and after; where the player's own view (the result screen's figure) differs, that view and
    /// the backend's reason: "+0 (its view +50; disputed) (2100 -> 2100)". Without either figure, the screen's.
    /// </summary>
    public static string GoldLine(MatchOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        var lobby = " (" + outcome.GoldBefore + " -> " + outcome.GoldAfter + ")";
        var paid = outcome.Paid?.Gold ?? (Gold(outcome.GoldAfter) - Gold(outcome.GoldBefore));
        if (paid is not { } figure)
        {
            return outcome.Gold + lobby;
        }

        // The screen shows no figure for a gain of 0 (and for a loss larger than the gold held).
        var view = outcome.Gold == "-" ? 0 : Gold(outcome.Gold);
        var note = view == figure ? string.Empty : " (its view " + outcome.Gold + "; " + (outcome.Paid?.Note ?? "as the backend paid") + ")";
        return Signed(figure) + note + lobby;
    }

    private static int? Gold(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var value) ? value : null;

    /// <summary>How <paramref name="mode"/> is won and what its match pays, with the backend's own figures.</summary>
    public static string Rule(string mode)
    {
        var rules = new ServiceRules();
        var pays = "pays a win " + Signed(rules.WinGold) + " gold and " + Signed(rules.WinRankScore) + " rank, a draw " + Signed(rules.DrawGold) + " and "
            + Signed(rules.DrawRankScore) + ", a loss " + Signed(rules.LoseGold) + " and " + Signed(rules.LoseRankScore) + " (rank never below 0), "
            + Signed(rules.MvpRankScore) + " rank more to the match's best score";
        // A mode that settles nothing (the training) reads as the team match it is played like.
        return (GameModes.Find(mode)?.Rule ?? MatchRules.TeamBattle).Line(pays);
    }

    private static string Count(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Figure(int? value) => value is { } known ? Count(known) : "-";

    private static string Signed(int? value) => value is { } known ? known.ToString("+0;-0;+0", CultureInfo.InvariantCulture) : "-";

    /// <summary>The result screen's floating rank change, switched on while its count-up runs.</summary>
    private const string RewardChange = "m_rewardAddExp";

    private const string RewardRankName = "m_rankName";

    private const string RewardRankScore = "m_rewardTotalExp";

    private const string RewardGold = "m_rewardAddGold";

    private static string Read(ClientSandbox client, string element) => client.Input.Exists(element) ? client.Input.ReadText(element) ?? "-" : "-";

    private static bool Filled(ClientSandbox client, string element) => client.Input.ReadText(element) is { Length: > 0 };
}
