/*
 * Builds a leaderboard response in one of two ways. The total and tier boards take two calls in a
 * row: the player's own row first, then the top of the same board, with the half-built response
 * kept in a static field in between. The friend board takes one call and is assembled from the
 * friends' statistics plus the local player. Both ways rank their entries with RankEntries and
 * answer through the slot, and the failure paths also clear the kept response so that it cannot
 * leak into a later request.
 */
using System.Globalization;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Tinderwick.Backend.ClientModels;

namespace Tinderwick.Backend;

/// <summary>The total, tier and friend leaderboards of the season, with the local player's entry and dense positions.</summary>
public static partial class DataBackend
{
    /// <summary>
    /// A player below these rows keeps the position the service gave in the first call.
    /// </summary>
    private const int LeaderboardTopCount = 100;

    private static readonly BackendRequestSlot<GetLeaderboardTotalInfoRequestMsg> getLeaderboardTotalInfoReqMsg = new(OnGetLeaderboardTotalInfoRequestMsg);

    // The response of the total and tier boards between their two calls.
    private static GetLeaderboardTotalInfoResponseMsg? getLeaderboardTotalInfoResponseMsg;

    public static void OnGetLeaderboardTotalInfoRequestMsg(GetLeaderboardTotalInfoRequestMsg msg) => getLeaderboardTotalInfoReqMsg.Begin<GetLeaderboardTotalInfoResponseMsg>(msg, StartGetLeaderboardTotalInfo);

    private static void StartGetLeaderboardTotalInfo(GetLeaderboardTotalInfoRequestMsg msg)
    {
        // The statistics are needed as well as the name: they show whether the player is ranked,
        // and they are the source of the friends' scores.
        var profile = new ProfileConstraints { ShowDisplayName = true, ShowStatistics = true };
        switch (msg.LeaderboardType)
        {
            case LeaderboardTypeEnum.Total:
            case LeaderboardTypeEnum.Tier:
                // BoardStatisticName has already answered the request when it returns null, so a
                // second answer must not be sent here.
                if (BoardStatisticName(msg) is not { } statistic)
                {
                    return;
                }

                // One result is enough, as the handler reads only the first row as the player's
                // own.
                var around = new LeaderboardAroundPlayerRequest { StatisticName = statistic, Version = msg.LeaderboardVersion, MaxResultsCount = 1, ProfileConstraints = profile };
                BackendClient.GetLeaderboardAroundPlayer(around, OnGetLeaderboardAroundPlayerForLeaderboardResult, OnGetLeaderboardAroundPlayerForLeaderboardError);
                break;
            case LeaderboardTypeEnum.Friend:
                BackendClient.GetFriendsList(new FriendsListRequest { ProfileConstraints = profile }, OnGetGetFriendsListForLeaderboardResult, OnGetGetFriendsListForLeaderboardError);
                break;
            default:
                // Nothing would ever answer it: answer now, so the slot does not stay taken.
                AnswerUnavailableBoard("unknown leaderboard type " + msg.LeaderboardType);
                break;
        }
    }

    /// <summary>Rank score descending, then user id ascending in the current culture's order.</summary>
    public static int SortLeaderboardEntryList(LeaderboardEntry x, LeaderboardEntry y)
    {
        var byScore = y.RankScore.CompareTo(x.RankScore);
        // List.Sort does not keep the order of equal elements, so the id settles the order among
        // equal scores.
        return byScore != 0 ? byScore : string.Compare(x.UserId, y.UserId, CultureInfo.CurrentCulture, CompareOptions.None);
    }

    private static void OnGetLeaderboardAroundPlayerForLeaderboardResult(LeaderboardResult result)
    {
        // The name is worked out again from the waiting request. It is null when no request waits,
        // or when there is no board, which BoardStatisticName has then answered.
        var statistic = getLeaderboardTotalInfoReqMsg.Pending is { } msg ? BoardStatisticName(msg) : null;
        if (statistic == null)
        {
            return;
        }

        if (result.Rows is not [var row, ..])
        {
            AnswerUnavailableBoard("the player's own row is missing");
            return;
        }

        // A row alone does not prove that the player is ranked. If the profile lacks this
        // statistic, the position becomes -1.
        var ranked = row.Profile?.Statistics?.Exists(value => value.Name == statistic) == true;
        getLeaderboardTotalInfoResponseMsg = new GetLeaderboardTotalInfoResponseMsg
        {
            LocalUserEntry = new LeaderboardEntry { UserId = row.PlayerId, DisplayName = row.DisplayName, RankScore = row.StatValue, Position = ranked ? row.Position : -1 },
        };
        // Uses the version the first reply reported, not the one requested, so both calls read the
        // same season.
        var top = new LeaderboardRequest { StatisticName = statistic, Version = result.Version, StartPosition = 0, MaxResultsCount = LeaderboardTopCount };
        BackendClient.GetLeaderboard(top, OnGetLeaderboardTotalInfoResult, OnGetLeaderboardTotalInfoError);
    }

    private static void OnGetLeaderboardTotalInfoResult(LeaderboardResult result)
    {
        // Taken and cleared in one go, so the kept response serves one reply only.
        var response = getLeaderboardTotalInfoResponseMsg;
        getLeaderboardTotalInfoResponseMsg = null;
        if (response?.LocalUserEntry is not { } local)
        {
            AnswerUnavailableBoard("the top of the board arrived without the player's own row");
            return;
        }

        var entries = new List<LeaderboardEntry>();
        foreach (var row in result.Rows ?? [])
        {
            // Rows with the value -1 are left out before ranking and so take up no position.
            if (row != null && row.StatValue != -1)
            {
                entries.Add(new LeaderboardEntry { UserId = row.PlayerId, DisplayName = row.DisplayName, RankScore = row.StatValue });
            }
        }

        RankEntries(entries);
        foreach (var entry in entries)
        {
            // A player among the top rows takes the dense position, which can differ from the
            // service's: with scores 90, 90, 80 the third row gets position 1.
            if (entry.UserId == local.UserId)
            {
                (local.Position, local.RankScore) = (entry.Position, entry.RankScore);
            }
        }

        response.LeaderboardEntrys = entries;
        getLeaderboardTotalInfoReqMsg.Send(response);
    }

    private static void OnGetGetFriendsListForLeaderboardResult(FriendsListResult result)
    {
        if (getLeaderboardTotalInfoReqMsg.Pending is not { } msg)
        {
            return;
        }

        var statistic = BackendUtil.LeaderboardTypeToStatisticName(LeaderboardTypeEnum.Friend, msg.LocalUserRankScore);
        var friendTag = BackendUtil.GetCurrentFriendTagCode();
        var local = new LeaderboardEntry { Position = -1, DisplayName = AuthBackend.DisplayName, RankScore = msg.LocalUserRankScore, UserId = AuthBackend.UserId };
        var entries = new List<LeaderboardEntry>();
        foreach (var friend in result.Friends ?? [])
        {
            // Null friends and friends without the current friend tag are skipped, so one-sided
            // follows stay off the board.
            if (friend?.Tags?.Contains(friendTag) != true)
            {
                continue;
            }

            // A friend without a value for this statistic is left out, not listed with 0.
            if (friend.Profile?.Statistics?.Find(value => value.Name == statistic) is { } value)
            {
                entries.Add(new LeaderboardEntry { Position = -1, DisplayName = friend.DisplayName ?? friend.Profile.DisplayName, RankScore = value.Value, UserId = friend.Profile.PlayerId });
            }
        }

        // The same object goes into the list and into LocalUserEntry, so RankEntries sets the
        // position of both. It must be added before ranking; without friends the player is alone
        // at position 0.
        entries.Add(local);
        RankEntries(entries);
        getLeaderboardTotalInfoReqMsg.Send(new GetLeaderboardTotalInfoResponseMsg { LocalUserEntry = local, LeaderboardEntrys = entries });
    }

    private static void OnGetLeaderboardAroundPlayerForLeaderboardError(ServiceError error) => FailLeaderboard(error);

    private static void OnGetLeaderboardTotalInfoError(ServiceError error) => FailLeaderboard(error);

    private static void OnGetGetFriendsListForLeaderboardError(ServiceError error) => FailLeaderboard(error);

    private static void FailLeaderboard(ServiceError error)
    {
        getLeaderboardTotalInfoResponseMsg = null;
        getLeaderboardTotalInfoReqMsg.Fail<GetLeaderboardTotalInfoResponseMsg>(error);
    }

    // Sorted, then dense positions from 0: equal scores share a place and the next lower score takes the next one.
    private static void RankEntries(List<LeaderboardEntry> entries)
    {
        entries.Sort(SortLeaderboardEntryList);
        for (var i = 0; i < entries.Count; i++)
        {
            // Scores 90, 90, 80, 70 get positions 0, 0, 1, 2. Each position builds on the one
            // before, so the list must already be sorted.
            entries[i].Position = i == 0 ? 0 : entries[i - 1].Position + (entries[i].RankScore < entries[i - 1].RankScore ? 1 : 0);
        }
    }

    // The tier board needs a rank row for the score; a score below every row (or no "Rank" data yet) has no board.
    private static string? BoardStatisticName(GetLeaderboardTotalInfoRequestMsg msg)
    {
        // Null means that the request has been answered with an error; callers only have to
        // return.
        var name = BackendUtil.LeaderboardTypeToStatisticName(msg.LeaderboardType, msg.LocalUserRankScore);
        if (name == null)
        {
            AnswerUnavailableBoard("no " + msg.LeaderboardType + " board for rank score " + msg.LocalUserRankScore);
        }

        return name;
    }

    /// <summary>
    /// Ends the request with an error response, which frees the slot when no backend call is going
    /// to do so.
    /// </summary>
    private static void AnswerUnavailableBoard(string reason)
    {
        Log.Warning("DataBackend: " + reason);
        getLeaderboardTotalInfoResponseMsg = null;
        getLeaderboardTotalInfoReqMsg.Send(new GetLeaderboardTotalInfoResponseMsg { Error = BackendErrorUtil.GenerateCustomError(CustomErrorTypeEnum.None) });
    }
}
