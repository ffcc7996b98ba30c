using Com.Quillhaven.Pebblerush.Contents;
using Pebblerush.BackendService.Sdk;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// How the matches of one kind of settlement are scored and shown: what the backend is sent, which result screen
/// shows the answer, and how the host reads the score and states the rule. A mode's entry hands out its rule
/// (<see cref="GameModeEntry.Rule"/>), so the readers ask the rule instead of switching on the kind; a mode that
/// scores in its own way brings its own rule.
/// </summary>
public abstract class MatchRule
{
    /// <summary>The kind of settlement the backend applies (its row of <see cref="MatchModeTerms"/>).</summary>
    public abstract MatchSettlement Settlement { get; }

    /// <summary>The arguments of the settlement function for <paramref name="mode"/>'s records.</summary>
    public abstract Dictionary<string, object?> SettlementArguments(string mode, List<PlayerResultInfo> players);

    /// <summary>The name of the mode's own result dialog, shown beside the common one.</summary>
    public abstract string ResultDialogName(ResultContent content);

    /// <summary>A new container of the match's records.</summary>
    public abstract ResultContainerBase NewContainer();

    /// <summary>Puts the result logic of the kind on <paramref name="content"/>.</summary>
    public abstract void SetLogic(ResultContent content);

    /// <summary>The score the player sees in the match: the two team totals, or the gold it holds.</summary>
    public abstract MatchScore Score(GameManagerBase manager, PlayerInfo local);

    /// <summary>The host's rule line: how the match is won and what it pays (<paramref name="outcomePays"/> is the backend's pay for a win, a draw and a loss).</summary>
    public abstract string Line(string outcomePays);

    /// <summary>What the host's match line puts before the score ("held " where the score is gold held).</summary>
    public virtual string ScoreLead => string.Empty;

    /// <summary>Whether the host's match line counts the player's own ball grabs.</summary>
    public virtual bool CountsBallGrabs => false;
}

/// <summary>The score of a match as its board shows it: two team totals, or the gold a player holds.</summary>
public readonly record struct MatchScore(bool IsGold, int Red, int Blue)
{
    public static MatchScore Teams(int red, int blue) => new(false, red, blue);

    public static MatchScore Gold(int gold) => new(true, gold, 0);
}

/// <summary>The built-in rules, one per kind of settlement; the training settles nothing and has none.</summary>
public static class MatchRules
{
    public static readonly TeamMatchRule TeamBattle = new();
    public static readonly FootballRule Football = new();
    public static readonly GoldBattleRule GoldBattle = new();

    /// <summary>The built-in rule of <paramref name="settlement"/>; null for <see cref="MatchSettlement.None"/>.</summary>
    public static MatchRule? Of(MatchSettlement settlement) => settlement switch
    {
        MatchSettlement.TeamBattle => TeamBattle,
        MatchSettlement.Football => Football,
        MatchSettlement.GoldBattle => GoldBattle,
        _ => null,
    };
}
