/*
 * Builds leaderboard pages and the friends list from the store. Leaderboard returns a page from a
 * given position, AroundPlayer a page centred on the caller with the caller's row moved to the
 * front, and FriendsList one row per friend. Both board methods share Row, and all three fill
 * profiles through Profile, which includes only what the request's constraints ask for.
 */
using Pebblerush.BackendService.Sdk;

namespace Pebblerush.BackendService.Service.Handlers;

/// <summary>Leaderboards of a season's statistic, and the friends list.</summary>
internal static class BoardHandlers
{
    private const int MaxRows = 100;

    public static LeaderboardResult Leaderboard(RequestContext context, LeaderboardRequest request)
    {
        // The returned id is not used, because the page is the same whoever asks.
        context.RequirePlayer();
        var name = RequireStatistic(request.StatisticName);
        var version = request.Version ?? context.Season;
        // Out-of-range requests are adjusted, not refused: a count of 0 gives 1 row, 500 gives
        // 100, and a negative start becomes 0.
        var count = Math.Clamp(request.MaxResultsCount, 1, MaxRows);
        var start = Math.Max(0, request.StartPosition);
        var result = new LeaderboardResult { Version = version };
        // Positions count from 0 and are numbered here from the page's start, so they rely on
        // Board returning rows in rank order.
        var position = start;
        foreach (var (playerId, value) in context.Store.Board(name, version, start, count))
        {
            result.Rows.Add(Row(context, playerId, position++, value, version, request.ProfileConstraints));
        }

        return result;
    }

    public static LeaderboardResult AroundPlayer(RequestContext context, LeaderboardAroundPlayerRequest request)
    {
        var caller = context.RequirePlayer();
        var name = RequireStatistic(request.StatisticName);
        var version = request.Version ?? context.Season;
        var count = Math.Clamp(request.MaxResultsCount, 1, MaxRows);
        var result = new LeaderboardResult { Version = version };
        var own = context.Store.Statistic(caller, name, version);
        if (own == null)
        {
            // Not on the board: the player's row comes first, placed after everyone who is, with no value listed.
            result.Rows.Add(Row(context, caller, context.Store.BoardSize(name, version), 0, version, request.ProfileConstraints));
            return result;
        }

        var ownPosition = context.Store.PositionOf(name, version, caller, own.Value);
        // Half of the other rows go above the caller, rounded down. With count 10 and position 20
        // the page starts at 16 and covers 16 to 25; with count 1 it starts at the caller. Near
        // the top it starts at 0, so position 2 has only two rows above it.
        var start = Math.Max(0, ownPosition - ((count - 1) / 2));
        var position = start;
        foreach (var (playerId, value) in context.Store.Board(name, version, start, count))
        {
            result.Rows.Add(Row(context, playerId, position++, value, version, request.ProfileConstraints));
        }

        // The caller's row leads, as a reply of one row must be the player's own.
        var index = result.Rows.FindIndex(row => row.PlayerId == caller);
        // At 0 the row already leads, and at -1 the page does not contain the caller, so both
        // leave the order alone. A moved row keeps its true Position, which means the rows are no
        // longer sorted by position.
        if (index > 0)
        {
            var row = result.Rows[index];
            result.Rows.RemoveAt(index);
            result.Rows.Insert(0, row);
        }

        return result;
    }

    public static FriendsListResult FriendsList(RequestContext context, FriendsListRequest request)
    {
        var caller = context.RequirePlayer();
        var result = new FriendsListResult();
        // Friends' statistics are read for the current season, unlike the boards, where the
        // request may name a version.
        var version = context.Season;
        foreach (var (friendId, tags) in context.Store.Friends(caller))
        {
            var displayName = context.Store.DisplayName(friendId);
            result.Friends.Add(new FriendRow
            {
                FriendPlayerId = friendId,
                DisplayName = displayName,
                Tags = tags,
                Profile = Profile(context, friendId, displayName, version, request.ProfileConstraints),
            });
        }

        return result;
    }

    /// <summary>
    /// The display name is read once and handed to Profile, which saves a second store lookup per
    /// row. The row itself carries the name whatever the constraints say.
    /// </summary>
    private static LeaderboardRow Row(RequestContext context, string playerId, int position, int value, int version, ProfileConstraints? constraints)
    {
        var displayName = context.Store.DisplayName(playerId);
        return new()
        {
            PlayerId = playerId,
            DisplayName = displayName,
            Position = position,
            StatValue = value,
            Profile = Profile(context, playerId, displayName, version, constraints),
        };
    }

    // The row already read the display name; the profile shows it only when asked to.
    private static PlayerProfile Profile(RequestContext context, string playerId, string? displayName, int version, ProfileConstraints? constraints) => new()
    {
        PlayerId = playerId,
        DisplayName = constraints?.ShowDisplayName == true ? displayName : null,
        Statistics = constraints?.ShowStatistics == true ? context.Store.Statistics(playerId, version) : null,
    };

    private static string RequireStatistic(string? name)
        => string.IsNullOrEmpty(name) || name.Length > 64
            ? throw new ServiceException(ServiceErrorCodes.InvalidRequest, "a statistic name is required")
            : name;
}
