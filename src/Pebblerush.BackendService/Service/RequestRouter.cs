using System.Text.Json;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Functions;
using Pebblerush.BackendService.Service.Handlers;

namespace Pebblerush.BackendService.Service;

/// <summary>Maps an operation name to its handler. Every operation but the sign-in needs a signed-in player.</summary>
internal static class RequestRouter
{
    public static object Route(RequestContext context, string operation, JsonElement body) => operation switch
    {
        Operations.DeviceSignIn => AuthHandlers.DeviceSignIn(context, Read<DeviceSignInRequest>(body)),
        Operations.GetRealtimeToken => AuthHandlers.RealtimeToken(context, Read<RealtimeTokenRequest>(body)),
        Operations.UpdateDisplayName => AuthHandlers.UpdateDisplayName(context, Read<UpdateDisplayNameRequest>(body)),
        Operations.GetCombinedInfo => InfoHandlers.CombinedInfo(context, Read<CombinedInfoRequest>(body)),
        Operations.GetCatalog => InfoHandlers.Catalog(context, Read<CatalogRequest>(body)),
        Operations.GetContentDownloadUrl => InfoHandlers.ContentDownloadUrl(context, Read<ContentDownloadUrlRequest>(body)),
        Operations.GetServerTime => InfoHandlers.ServerTime(context),
        Operations.WritePlayerEvent => InfoHandlers.WritePlayerEvent(context, Read<PlayerEventBody>(body)),
        Operations.GetLeaderboard => BoardHandlers.Leaderboard(context, Read<LeaderboardRequest>(body)),
        Operations.GetLeaderboardAroundPlayer => BoardHandlers.AroundPlayer(context, Read<LeaderboardAroundPlayerRequest>(body)),
        Operations.GetFriendsList => BoardHandlers.FriendsList(context, Read<FriendsListRequest>(body)),
        Operations.CallFunction => FunctionRunner.Run(context, Read<FunctionCallBody>(body)),
        _ => throw new ServiceException(ServiceErrorCodes.InvalidRequest, "unknown operation"),
    };

    private static T Read<T>(JsonElement body)
        where T : new()
    {
        try
        {
            return body.Deserialize<T>(WireJson.Options) ?? new T();
        }
        catch (JsonException)
        {
            throw new ServiceException(ServiceErrorCodes.InvalidRequest, "request body does not fit the operation");
        }
    }
}
