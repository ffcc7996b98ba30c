/*
 * Turns an operation name and a JSON body into one typed handler call and returns the handler's
 * result as a plain object. Route picks the arm, which has RequestJson build the request before
 * the handler runs, so a body that does not fit fails before any handler code. KeepsAnswer goes by
 * its own list of names, so a new operation that changes player data has to be entered in both
 * places. Neither method holds state between calls.
 */
using System.Text.Json;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Functions;
using Pebblerush.BackendService.Service.Handlers;

namespace Pebblerush.BackendService.Service;

/// <summary>Maps an operation name to its handler. Every operation but the sign-in needs a signed-in player.</summary>
internal static class RequestRouter
{
    /// <summary>Calls that change the player's data: their answers are kept for retries.</summary>
    public static bool KeepsAnswer(string operation)
        => operation is Operations.CallFunction or Operations.UpdateDisplayName or Operations.WritePlayerEvent;

    /// <summary>
    /// Names match exactly, case included. An unknown name fails with InvalidRequest, the same code
    /// as a body that does not fit, and its body is never read. A body of JSON null reaches the
    /// handler as a new request with default values, not as null. Sign-in is not checked at this
    /// point.
    /// </summary>
    public static object Route(RequestContext context, string operation, JsonElement body) => operation switch
    {
        Operations.DeviceSignIn => AuthHandlers.DeviceSignIn(context, RequestJson.Read<DeviceSignInRequest>(body)),
        Operations.GetRealtimeToken => AuthHandlers.RealtimeToken(context, RequestJson.Read<RealtimeTokenRequest>(body)),
        Operations.UpdateDisplayName => AuthHandlers.UpdateDisplayName(context, RequestJson.Read<UpdateDisplayNameRequest>(body)),
        Operations.GetCombinedInfo => InfoHandlers.CombinedInfo(context, RequestJson.Read<CombinedInfoRequest>(body)),
        Operations.GetCatalog => InfoHandlers.Catalog(context, RequestJson.Read<CatalogRequest>(body)),
        Operations.GetContentDownloadUrl => InfoHandlers.ContentDownloadUrl(context, RequestJson.Read<ContentDownloadUrlRequest>(body)),
        Operations.GetServerTime => InfoHandlers.ServerTime(context, RequestJson.Read<ServerTimeRequest>(body)),
        Operations.WritePlayerEvent => InfoHandlers.WritePlayerEvent(context, RequestJson.Read<PlayerEventBody>(body)),
        Operations.GetLeaderboard => BoardHandlers.Leaderboard(context, RequestJson.Read<LeaderboardRequest>(body)),
        Operations.GetLeaderboardAroundPlayer => BoardHandlers.AroundPlayer(context, RequestJson.Read<LeaderboardAroundPlayerRequest>(body)),
        Operations.GetFriendsList => BoardHandlers.FriendsList(context, RequestJson.Read<FriendsListRequest>(body)),
        Operations.CallFunction => FunctionRunner.Run(context, RequestJson.Read<FunctionCallBody>(body)),
        _ => throw new ServiceException(ServiceErrorCodes.InvalidRequest, "unknown operation"),
    };
}
