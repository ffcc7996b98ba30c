namespace Pebblerush.BackendService.Sdk;

public static partial class BackendClient
{
    /// <summary>Signs in with the device's identity, creating the account on the first run when asked to.</summary>
    public static void DeviceSignIn(DeviceSignInRequest request, Action<DeviceSignInResult>? onResult, Action<ServiceError>? onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        var body = new DeviceSignInRequest
        {
            DeviceId = string.IsNullOrEmpty(request.DeviceId) ? DeviceId : request.DeviceId,
            DeviceModel = request.DeviceModel,
            OperatingSystem = request.OperatingSystem,
            CreateAccount = request.CreateAccount,
            TitleId = string.IsNullOrEmpty(request.TitleId) ? TitleId : request.TitleId,
        };
        Send(Operations.DeviceSignIn, body, onResult, onError);
    }

    /// <summary>Asks for a realtime authentication token for the signed-in player.</summary>
    public static void GetRealtimeToken(RealtimeTokenRequest request, Action<RealtimeTokenResult>? onResult, Action<ServiceError>? onError)
        => Send(Operations.GetRealtimeToken, Require(request), onResult, onError);

    /// <summary>Changes the signed-in player's display name; a name in use fails with 1058.</summary>
    public static void UpdateDisplayName(UpdateDisplayNameRequest request, Action<UpdateDisplayNameResult>? onResult, Action<ServiceError>? onError)
        => Send(Operations.UpdateDisplayName, Require(request), onResult, onError);

    /// <summary>Reads the asked parts of title data and of a player's data in one call.</summary>
    public static void GetCombinedInfo(CombinedInfoRequest request, Action<CombinedInfoResult>? onResult, Action<ServiceError>? onError)
        => Send(Operations.GetCombinedInfo, Require(request), onResult, onError);

    /// <summary>Reads the catalogue of one version.</summary>
    public static void GetCatalog(CatalogRequest request, Action<CatalogResult>? onResult, Action<ServiceError>? onError)
        => Send(Operations.GetCatalog, Require(request), onResult, onError);

    /// <summary>Asks where a content file can be downloaded.</summary>
    public static void GetContentDownloadUrl(ContentDownloadUrlRequest request, Action<ContentDownloadUrlResult>? onResult, Action<ServiceError>? onError)
        => Send(Operations.GetContentDownloadUrl, Require(request), onResult, onError);

    /// <summary>Reads the top of a leaderboard.</summary>
    public static void GetLeaderboard(LeaderboardRequest request, Action<LeaderboardResult>? onResult, Action<ServiceError>? onError)
        => Send(Operations.GetLeaderboard, Require(request), onResult, onError);

    /// <summary>Reads the leaderboard rows around the signed-in player.</summary>
    public static void GetLeaderboardAroundPlayer(LeaderboardAroundPlayerRequest request, Action<LeaderboardResult>? onResult, Action<ServiceError>? onError)
        => Send(Operations.GetLeaderboardAroundPlayer, Require(request), onResult, onError);

    /// <summary>Reads the signed-in player's friends with their tags.</summary>
    public static void GetFriendsList(FriendsListRequest request, Action<FriendsListResult>? onResult, Action<ServiceError>? onError)
        => Send(Operations.GetFriendsList, Require(request), onResult, onError);

    /// <summary>Reads the service's clock.</summary>
    public static void GetServerTime(ServerTimeRequest request, Action<ServerTimeResult>? onResult, Action<ServiceError>? onError)
        => Send(Operations.GetServerTime, Require(request), onResult, onError);

    /// <summary>Runs a server-side function; its refusals arrive in the result, service failures in the error callback.</summary>
    public static void CallFunction(FunctionCallRequest request, Action<FunctionCallResult>? onResult, Action<ServiceError>? onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        // The argument object is written here, with the SDK's JSON rules, so the service only ever sees text.
        var body = new FunctionCallBody
        {
            FunctionName = request.FunctionName,
            ArgumentsJson = request.Arguments == null ? null : WireJson.Write(request.Arguments),
            Revision = request.Revision,
            RecordEvent = request.RecordEvent,
        };
        Send(Operations.CallFunction, body, onResult, onError);
    }

    /// <summary>Records a player event for the signed-in player; both callbacks may be null.</summary>
    public static void WritePlayerEvent(PlayerEventRequest request, Action<PlayerEventResult>? onResult, Action<ServiceError>? onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        var body = new PlayerEventBody
        {
            EventName = request.EventName,
            BodyJson = request.Body == null ? null : WireJson.Write(request.Body),
        };
        Send(Operations.WritePlayerEvent, body, onResult, onError);
    }

    private static T Require<T>(T request)
        where T : class
        => request ?? throw new ArgumentNullException(nameof(request));
}
