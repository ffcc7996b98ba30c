/*
 * Handles small backend requests that share one shape: a public handler begins the request in its
 * slot, a lambda starts the call, and a result or error handler answers through the same slot. The
 * download address, the time and the friends list come straight from BackendClient, while the
 * icon, friend and pet changes run as server functions through Backend.ExecuteFunction. Each kind
 * of request has a slot of its own, and the handlers share no other state. Only the friends list
 * needs real work on its reply, which is sorted into three lists by tag.
 */
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Tinderwick.Backend.BackendModels;
using Tinderwick.Backend.ClientModels;
using Tinderwick.Backend.PUN;
using ClientModels = Tinderwick.Backend.ClientModels;

namespace Tinderwick.Backend;

/// <summary>Content download addresses, the server's time, the icon, friends and pets.</summary>
public static partial class DataBackend
{
    /// <summary>
    /// A slot stays taken until its request is answered, so each call started below has to be given
    /// both a result and an error callback that use the same slot.
    /// </summary>
    private static readonly BackendRequestSlot<GetContentDownloadUrlRequestMsg> getContentDownloadUrReqMsg = new(OnGetContentDownloadUrlRequestMsg);
    private static readonly BackendRequestSlot<GetBackendTimeRequestMsg> getBackendTimeReqMsg = new(OnGetBackendTimeRequestMsg);
    private static readonly BackendRequestSlot<SetUserIconRequestMsg> setUserIconReqMsg = new(OnSetUserIconRequestMsg);
    private static readonly BackendRequestSlot<AddFriendRequestMsg> addFriendReqMsg = new(OnAddFriendRequestMsg);
    private static readonly BackendRequestSlot<RemoveFriendRequestMsg> removeFriendReqMsg = new(OnRemoveFriendRequestMsg);
    private static readonly BackendRequestSlot<GetFriendsListRequestMsg> getFriendsListReqMsg = new(OnGetFriendsListRequestMsg);
    private static readonly BackendRequestSlot<SetRandomPetRequestMsg> setRandomPetRequestMsg = new(OnSetRandomPetRequestMsg);

    /// <summary>
    /// The lambda is static and captures nothing; it works only on the request the slot hands to
    /// it. The other handlers here follow the same pattern.
    /// </summary>
    public static void OnGetContentDownloadUrlRequestMsg(GetContentDownloadUrlRequestMsg msg) => getContentDownloadUrReqMsg.Begin<GetContentDownloadUrlResponseMsg>(msg, static request =>
        BackendClient.GetContentDownloadUrl(new ContentDownloadUrlRequest { Key = request.Key, ThroughCdn = request.ThruCDN }, OnGetContentDownloadUrlResult, OnGetContentDownloadUrlError));

    public static void OnGetBackendTimeRequestMsg(GetBackendTimeRequestMsg msg) => getBackendTimeReqMsg.Begin<GetBackendTimeResponseMsg>(msg, static request =>
        BackendClient.GetServerTime(new ServerTimeRequest(), OnGetTimeResult, OnGetTimeError));

    /// <summary>
    /// The dictionary key is the argument name the server function receives, so it cannot be
    /// renamed on this side alone.
    /// </summary>
    public static void OnSetUserIconRequestMsg(SetUserIconRequestMsg msg) => setUserIconReqMsg.Begin<SetUserIconResponseMsg>(msg, static request =>
        Backend.ExecuteFunction(CloudScriptFunctionNames.setUserIcon, new Dictionary<string, object?> { ["IconKey"] = request.IconKey }, OnSetUserIconResult, OnSetUserIconError));

    public static void OnAddFriendRequestMsg(AddFriendRequestMsg msg) => addFriendReqMsg.Begin<AddFriendResponseMsg>(msg, static request =>
        Backend.ExecuteFunction(CloudScriptFunctionNames.AddFriend, FriendArguments(request.TargetUserId), OnAddFriendResult, OnAddFriendError));

    public static void OnRemoveFriendRequestMsg(RemoveFriendRequestMsg msg) => removeFriendReqMsg.Begin<RemoveFriendResponseMsg>(msg, static request =>
        Backend.ExecuteFunction(CloudScriptFunctionNames.RemoveFriend, FriendArguments(request.TargetUserId), OnRemoveFriendResult, OnRemoveFriendError));

    /// <summary>
    /// GetFriendsListRequest is the result callback here, despite its name. Only display names are
    /// asked for, as this list shows no scores.
    /// </summary>
    public static void OnGetFriendsListRequestMsg(GetFriendsListRequestMsg msg) => getFriendsListReqMsg.Begin<GetFriendsListResponseMsg>(msg, static request =>
        BackendClient.GetFriendsList(new FriendsListRequest { ProfileConstraints = new ProfileConstraints { ShowDisplayName = true } }, GetFriendsListRequest, OnGetFriendsListError));

    /// <summary>
    /// Names a single item instance, because pets are stored per item and not per weapon type.
    /// </summary>
    public static void OnSetRandomPetRequestMsg(SetRandomPetRequestMsg msg) => setRandomPetRequestMsg.Begin<SetRandomPetResponseMsg>(msg, static request =>
        Backend.ExecuteFunction(CloudScriptFunctionNames.SetRandomPet, new Dictionary<string, object?> { ["ItemInstanceId"] = request.ItemInstanceId }, OnSetRandomPetResult, OnSetRandomPetError));

    /// <summary>
    /// Shared by adding and removing, so both name the friend in the same way. The region goes
    /// along because the tags that sort the friends list belong to a region.
    /// </summary>
    private static Dictionary<string, object?> FriendArguments(string targetUserId)
        => new() { ["TargetUserId"] = targetUserId, ["RegionCode"] = PUNBackend.RegionName };

    private static void OnGetContentDownloadUrlResult(ContentDownloadUrlResult result)
        => getContentDownloadUrReqMsg.Succeed<GetContentDownloadUrlResponseMsg>(response => response.URL = result.Url);

    /// <summary>
    /// Passes the service's time on unchanged; the device clock plays no part.
    /// </summary>
    private static void OnGetTimeResult(ServerTimeResult result)
        => getBackendTimeReqMsg.Succeed<GetBackendTimeResponseMsg>(response => response.BackendDateTime = result.Time);

    /// <summary>
    /// An empty reply counts as a failure and throws, whereas a reply that merely lacks the key
    /// gives an empty string, so IconKey is not null after a success.
    /// </summary>
    private static void OnSetUserIconResult(FunctionCallResult result)
        => setUserIconReqMsg.SucceedFunction<SetUserIconResponseMsg, SetUserIconResultData>(result, static (response, icon) =>
            response.IconKey = (icon ?? throw new InvalidOperationException("\"setUserIcon\" returned nothing")).IconKey ?? string.Empty);

    /// <summary>
    /// The function's return value is not read, and no friends list is updated here; the change
    /// shows up when the list is next requested. Removing a friend works the same way.
    /// </summary>
    private static void OnAddFriendResult(FunctionCallResult result)
        => addFriendReqMsg.SucceedFunction<AddFriendResponseMsg, object>(result, static (_, _) => { });

    private static void OnRemoveFriendResult(FunctionCallResult result)
        => removeFriendReqMsg.SucceedFunction<RemoveFriendResponseMsg, object>(result, static (_, _) => { });

    // Each friend goes into one list at most, by the first of the current region's tags it carries.
    private static void GetFriendsListRequest(FriendsListResult result)
    {
        // The three tag codes are read once, before the loop, so that all rows are judged by the
        // same region.
        var friendTag = BackendUtil.GetCurrentFriendTagCode();
        var receiverTag = BackendUtil.GetCurrentReceiverTagCode();
        var senderTag = BackendUtil.GetCurrentSenderTagCode();
        var friends = new List<ClientModels.FriendInfo>();
        var following = new List<ClientModels.FriendInfo>();
        var followers = new List<ClientModels.FriendInfo>();
        foreach (var row in result.Friends ?? [])
        {
            // A null row gets an empty tag list and so matches no list; that is why row can be
            // used with "!" below.
            var tags = row?.Tags ?? [];
            // The order of the tests sets the priority: a row tagged both friend and receiver goes
            // to friends only. A receiver tag means following, a sender tag means follower, and a
            // row with none of the three is left out.
            var list = tags.Contains(friendTag) ? friends : tags.Contains(receiverTag) ? following : tags.Contains(senderTag) ? followers : null;
            // The name on the friend row comes first, then the one in the profile; it stays null
            // if both are missing.
            list?.Add(new ClientModels.FriendInfo { UserId = row!.FriendPlayerId, DisplayName = row.DisplayName ?? row.Profile?.DisplayName });
        }

        // All three lists are set even when empty, so callers need no null checks after a success.
        getFriendsListReqMsg.Succeed<GetFriendsListResponseMsg>(response =>
        {
            response.Friend_List = friends;
            response.Following_List = following;
            response.Follower_List = followers;
        });
    }

    private static void OnSetRandomPetResult(FunctionCallResult result)
        => setRandomPetRequestMsg.SucceedFunction<SetRandomPetResponseMsg, SetRandomPetResultRaw>(result, static (response, pet) =>
        {
            // Checked before any field is written, so an empty reply leaves the response unfilled.
            var read = pet ?? throw new InvalidOperationException("\"SetRandomPet\" returned nothing");
            response.ItemInstanceId = read.ItemInstanceId ?? string.Empty;
            // The numbers are cast by value. C# does not check them, so one without a name in the
            // enum passes through as it is.
            response.PetTypeEnum = (PetTypeEnum)read.PetId;
            response.PetGradeEnum = (PetGradeEnum)read.PetGrade;
            // Both gold amounts come from the function's reply; nothing is calculated from a
            // balance held on the client.
            response.CurGold = read.CurGD;
            response.PrevGold = read.PrevGD;
        });

    /// <summary>
    /// This and the handlers below pass the error to the slot of their own request. Naming another
    /// slot would fail a different request and leave this one waiting.
    /// </summary>
    private static void OnGetContentDownloadUrlError(ServiceError error) => getContentDownloadUrReqMsg.Fail<GetContentDownloadUrlResponseMsg>(error);

    private static void OnGetTimeError(ServiceError error) => getBackendTimeReqMsg.Fail<GetBackendTimeResponseMsg>(error);

    private static void OnSetUserIconError(ServiceError error) => setUserIconReqMsg.Fail<SetUserIconResponseMsg>(error);

    private static void OnAddFriendError(ServiceError error) => addFriendReqMsg.Fail<AddFriendResponseMsg>(error);

    private static void OnRemoveFriendError(ServiceError error) => removeFriendReqMsg.Fail<RemoveFriendResponseMsg>(error);

    private static void OnGetFriendsListError(ServiceError error) => getFriendsListReqMsg.Fail<GetFriendsListResponseMsg>(error);

    private static void OnSetRandomPetError(ServiceError error) => setRandomPetRequestMsg.Fail<SetRandomPetResponseMsg>(error);
}
