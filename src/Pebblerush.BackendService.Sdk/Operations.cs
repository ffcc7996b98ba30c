/*
 * Fixed strings that pick the handler for a request; the server also hashes the name with the
 * body, so a kept answer is repeated only to a retry using the same name.
 */
namespace Pebblerush.BackendService.Sdk;

/// <summary>The operation names on the transport, one per SDK call.</summary>
public static class Operations
{
    public const string DeviceSignIn = "DeviceSignIn";
    public const string GetRealtimeToken = "GetRealtimeToken";
    public const string UpdateDisplayName = "UpdateDisplayName";
    public const string GetCombinedInfo = "GetCombinedInfo";
    public const string GetCatalog = "GetCatalog";
    public const string GetContentDownloadUrl = "GetContentDownloadUrl";
    public const string GetLeaderboard = "GetLeaderboard";
    public const string GetLeaderboardAroundPlayer = "GetLeaderboardAroundPlayer";
    public const string GetFriendsList = "GetFriendsList";
    public const string GetServerTime = "GetServerTime";
    /// <summary>
    /// The body's FunctionName says which function runs, and the server passes it to the fault
    /// script too.
    /// </summary>
    public const string CallFunction = "CallFunction";
    public const string WritePlayerEvent = "WritePlayerEvent";
}
