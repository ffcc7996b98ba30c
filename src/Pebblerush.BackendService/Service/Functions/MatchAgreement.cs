using System.Text.Json.Nodes;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Storage;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>
/// Which reported view of a match its players are paid from. A view that a strict majority of the reporting humans
/// sent is agreed. Without one the match is disputed and no view decides alone, the master's no more than another's:
/// a team match pays everyone a draw, a gold battle pays each seat the view closest to no change (the smaller of its
/// gains, the smaller of its losses, nothing where the views disagree on the sign). A match is decided as soon as no
/// view still to come could change that (every human reported, or a majority no later view can undo), or once its
/// wait is over.
/// </summary>
internal static class MatchAgreement
{
    /// <summary>The first view of the agreed kind, or of all views when disputed; null while the match must still wait.</summary>
    public static MatchDecision? Choose(IReadOnlyList<MatchView> views, IReadOnlyList<string> humans, bool final)
    {
        if (views.Count == 0)
        {
            return null;
        }

        // The largest group of equal views; the first to come among equals, which matters only to a disputed match's
        // unpaid fields (damage totals, names).
        var lead = views.GroupBy(view => view.View, StringComparer.Ordinal).Select(group => group.ToList()).MaxBy(group => group.Count)!;
        var unreported = humans.Count(human => !views.Any(view => view.PlayerId == human));
        if (2 * lead.Count > views.Count + unreported)
        {
            // A strict majority even if every human still to report sends another view.
            return new MatchDecision(lead[0], Disputed: false);
        }

        if (!final && unreported > 0)
        {
            return null;
        }

        return 2 * lead.Count > views.Count ? new MatchDecision(lead[0], Disputed: false) : new MatchDecision(views[0], Disputed: true);
    }

    /// <summary>
    /// The statistics a disputed gold battle pays from: the first view's, with each seat's gold the view closest to no
    /// change. When those together would hold more coins than the stakes (views that each keep the pool can still
    /// combine beyond it), each seat's gold is the least any view gives it, which no view's total can exceed.
    /// </summary>
    public static string DisputedGold(IReadOnlyList<MatchView> views, IReadOnlyList<MatchSeat> seats)
    {
        var rows = (JsonNode.Parse(views[0].Statistics) as JsonArray)!;
        var gains = views.Select(view => GainsOf(view.Statistics)).ToList();
        var nearest = new Dictionary<int, int>();
        var least = new Dictionary<int, int>();
        foreach (var seat in seats)
        {
            var seen = gains.Select(gain => gain.GetValueOrDefault(seat.PuppetId)).ToList();
            nearest[seat.PuppetId] = seen.Min() > 0 ? seen.Min() : seen.Max() < 0 ? seen.Max() : 0;
            least[seat.PuppetId] = seen.Min();
        }

        var pool = seats.Sum(seat => (long)(seat.Stake / MatchModeTerms.GoldPerCoin) * MatchModeTerms.GoldPerCoin);
        var held = seats.Sum(seat => Math.Max(0L, (long)nearest[seat.PuppetId] + seat.Stake));
        var paid = held <= pool ? nearest : least;
        foreach (var row in rows.OfType<JsonObject>())
        {
            row["AddGold"] = paid.GetValueOrDefault((int)row["PuppetId"]!);
        }

        return rows.ToJsonString();
    }

    private static Dictionary<int, int> GainsOf(string statistics)
        => (JsonNode.Parse(statistics) as JsonArray)!.OfType<JsonObject>()
            .ToDictionary(row => (int)row["PuppetId"]!, row => row["AddGold"] is { } gold ? (int)gold : 0);
}

/// <summary>How a match is decided: the view it is paid from (the first of all when disputed) and whether no view had a strict majority.</summary>
internal sealed record MatchDecision(MatchView View, bool Disputed);
