using Pebblerush.BackendService.Service.Storage;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>
/// Which reported view of a match is its agreed one: the view most of its reporting humans sent, the master's view
/// breaking a tie (without the master's, the view that came first). A match is decided as soon as no view still to
/// come could change that choice (every human reported, or the leader is out of reach), or once its wait is over.
/// </summary>
internal static class MatchAgreement
{
    /// <summary>The first view of the agreed kind, or null while the match must still wait.</summary>
    public static MatchView? Choose(IReadOnlyList<MatchView> views, IReadOnlyList<string> humans, string? master, bool final)
    {
        if (views.Count == 0)
        {
            return null;
        }

        // Groups of equal views in the order their first view came.
        var groups = views.GroupBy(view => view.View, StringComparer.Ordinal).Select(group => group.ToList()).ToList();
        bool HasMaster(List<MatchView> group) => master is not null && group.Exists(view => view.PlayerId == master);
        var lead = groups[0];
        foreach (var group in groups)
        {
            if (group.Count > lead.Count || (group.Count == lead.Count && HasMaster(group) && !HasMaster(lead)))
            {
                lead = group;
            }
        }

        if (final)
        {
            return lead[0];
        }

        var unreported = humans.Count(human => !views.Any(view => view.PlayerId == human));
        if (unreported == 0)
        {
            return lead[0];
        }

        // The leader is out of reach when no other view, nor a view not yet seen, could draw level with it by the
        // humans still to report, or draw level only where the leader holds the master's view.
        var strongestRival = groups.Where(group => group != lead).Select(group => group.Count).DefaultIfEmpty(0).Max();
        var rivalBest = strongestRival + unreported;
        return rivalBest < lead.Count || (rivalBest == lead.Count && HasMaster(lead)) ? lead[0] : null;
    }
}
