namespace Pebblerush.BackendService.Sdk;

/// <summary>How the backend settles a match of a mode, and so which result screen the game shows for it.</summary>
public enum MatchSettlement
{
    /// <summary>Nothing is settled (the training match).</summary>
    None = 0,

    /// <summary>"processTeamBattleResult": the team with the higher total by the mode's <see cref="TeamScoring"/> wins; rank score and gold by outcome.</summary>
    TeamBattle = 1,

    /// <summary>The football match: settled as <see cref="TeamBattle"/> and scored by goals; the game shows its goals.</summary>
    Football = 2,

    /// <summary>"processGoldBattleResult": everyone stakes gold; each is paid the coins it holds at the end.</summary>
    GoldBattle = 3,
}

/// <summary>
/// What the game and the backend service must agree on about one mode: its number (the room property "gm"), its
/// name (the game's mode, sent as "GameMode" and naming the mode's scene), how its seats are numbered and how it is
/// settled and scored, and the realtime lobby its rooms are searched in. Both sides read this one table, so a mode added or
/// renumbered on one side cannot be settled as another, nor found by a search for another.
/// </summary>
public sealed record MatchModeTerms(int Number, string Name, bool Teams, MatchSettlement Settlement)
{
    /// <summary>The lobby of the team modes' rooms.</summary>
    public const string TeamLobby = "tm";

    /// <summary>The lobby of the gold battle's rooms.</summary>
    public const string GoldLobby = "br";

    public const string TeamSettlementFunction = "processTeamBattleResult";
    public const string GoldSettlementFunction = "processGoldBattleResult";

    /// <summary>Coins of a gold battle are worth this much gold each; stakes are held as whole coins.</summary>
    public const int GoldPerCoin = 10;

    /// <summary>A gold battle ends at the latest this long after at most one participant is left alive.</summary>
    public const float LastSurvivorWaitSeconds = 10f;

    /// <summary>
    /// The shortest match that pays: a room of a shorter length (0 included) plays as any other, but its settlement
    /// gives each player its stake back and nothing more (no rank, gold won or growth). A player's options offer this
    /// length, and with one match per account at a time it caps what bots alone can be beaten for at two matches a minute.
    /// </summary>
    public const float PaidMatchMinSeconds = 30f;

    public static readonly MatchModeTerms TeamBattle = new(1, "TeamBattle", Teams: true, MatchSettlement.TeamBattle) { Lobby = TeamLobby };
    public static readonly MatchModeTerms Football = new(2, "TeamBattle_Football", Teams: true, MatchSettlement.Football) { Lobby = TeamLobby, Scoring = TeamScoring.Goals };
    public static readonly MatchModeTerms GoldBattle = new(3, "GoldBattle", Teams: false, MatchSettlement.GoldBattle) { Lobby = GoldLobby };
    public static readonly MatchModeTerms Tutorial = new(4, "Tutorial", Teams: false, MatchSettlement.None);

    /// <summary>The lobby the mode's rooms are made and searched in; null for the default lobby (the tutorial's own room).</summary>
    public string? Lobby { get; init; }

    /// <summary>How a mode of teams is scored, knock-outs unless its row says otherwise; null for a mode without teams.</summary>
    public TeamScoring? Scoring { get; init; } = Teams ? TeamScoring.KnockOuts : null;

    private static readonly MatchModeTerms[] s_builtIn = [TeamBattle, Football, GoldBattle, Tutorial];

    // Replaced whole, never changed in place: the service reads the rows on its own threads while a build or a test
    // registers or resets them, and a reader must see the list before or after a change, never half of one.
    private static MatchModeTerms[] s_all = s_builtIn;
    private static readonly Lock s_changing = new();

    /// <summary>Every mode: the built-in ones in number order, then those registered later.</summary>
    public static IReadOnlyList<MatchModeTerms> All => Volatile.Read(ref s_all);

    /// <summary>
    /// Adds a mode's row after the built-in ones, until the returned handle is disposed or <see cref="Reset"/> runs: a
    /// build with more modes registers their rows on both sides before they play. A row whose number or name another
    /// row has is refused, since rooms, tickets and settlements tell modes apart by them.
    /// </summary>
    public static IDisposable Register(MatchModeTerms terms)
    {
        ArgumentNullException.ThrowIfNull(terms);
        lock (s_changing)
        {
            if (Find(terms.Number) is not null || Find(terms.Name) is not null)
            {
                throw new ArgumentException("A mode with the number or name of " + terms.Name + " has a row already.", nameof(terms));
            }

            Volatile.Write(ref s_all, [.. s_all, terms]);
        }

        return new Registration(terms);
    }

    /// <summary>Back to the built-in rows.</summary>
    public static void Reset()
    {
        lock (s_changing)
        {
            Volatile.Write(ref s_all, s_builtIn);
        }
    }

    /// <summary>The server-side function that settles the mode's matches, or null when none does.</summary>
    public string? SettlementFunction => Settlement switch
    {
        MatchSettlement.TeamBattle or MatchSettlement.Football => TeamSettlementFunction,
        MatchSettlement.GoldBattle => GoldSettlementFunction,
        _ => null,
    };

    /// <summary>Whether every player stakes gold when the match begins.</summary>
    public bool Stakes => Settlement == MatchSettlement.GoldBattle;

    /// <summary>The mode of a room's mode number; null for a number no mode has.</summary>
    public static MatchModeTerms? Find(int number)
    {
        foreach (var terms in Volatile.Read(ref s_all))
        {
            if (terms.Number == number)
            {
                return terms;
            }
        }

        return null;
    }

    /// <summary>
    /// Whether a room of mode <paramref name="mode"/> belongs in lobby <paramref name="lobby"/> (null or empty: the
    /// default lobby): a search of one lobby must never find another lobby's mode, whose stake or rules its player
    /// did not choose.
    /// </summary>
    public static bool FitsLobby(string? lobby, int mode)
        => Find(mode) is { } terms && string.Equals(terms.Lobby ?? string.Empty, lobby ?? string.Empty, StringComparison.Ordinal);

    /// <summary>The mode of a mode name; null for a name no mode has.</summary>
    public static MatchModeTerms? Find(string? name)
    {
        foreach (var terms in Volatile.Read(ref s_all))
        {
            if (string.Equals(terms.Name, name, StringComparison.Ordinal))
            {
                return terms;
            }
        }

        return null;
    }

    private sealed class Registration(MatchModeTerms terms) : IDisposable
    {
        public void Dispose()
        {
            lock (s_changing)
            {
                Volatile.Write(ref s_all, [.. s_all.Where(row => row != terms)]);
            }
        }
    }

    /// <summary>
    /// The in-match id of seat <paramref name="seat"/> (from 0), as every client numbers its roster: in a mode of teams
    /// the first three seats are team 2 (20, 21, 22) and the rest team 1 (10, 11, ...); otherwise 10, 20, 30 ...
    /// </summary>
    public static int SeatId(bool teams, int seat) => teams
        ? seat < 3 ? 20 + seat : 10 + (seat - 3)
        : 10 * (seat + 1);
}
