/*
 * Connects the data request messages to the handlers of this static partial class and takes that
 * connection down again. Init subscribes one handler per request type on MessageBus; Reset removes
 * the same pairs, empties the request slots and drops the title data held. This state is static,
 * so it lasts until Reset or the end of the process. Init does not check whether it has already
 * run, so pair each call with a Reset before the next.
 */
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Tinderwick.Backend;

/// <summary>Title and player data, match settlement, leaderboards, equipment, stat level-up and the smaller calls.</summary>
public static partial class DataBackend
{
    /// <summary>The "Rank" title data last read; null until then.</summary>
    public static RankTitleData? RankTitleData { get; set; }

    /// <summary>Adds the handlers of the data requests.</summary>
    public static void Init()
    {
        // Handlers are passed as method groups, not lambdas, because Reset must name the same
        // method to remove it. A request type added here also needs its removal, and its slot's
        // Take, in Reset.
        MessageBus.AddListener<GetPlayerCombinedInfoRequestMsg>(OnGetPlayerCombinedInfoRequestMsg);
        MessageBus.AddListener<GetContentDownloadUrlRequestMsg>(OnGetContentDownloadUrlRequestMsg);
        MessageBus.AddListener<SetCharacterEquipmentRequestMsg>(OnSetCharacterEquipmentRequestMsg);
        MessageBus.AddListener<GetTeamBattleResultRequestMsg>(OnGetTeamBattleResultRequestMsg);
        MessageBus.AddListener<GetGoldBattleResultRequestMsg>(OnGetGoldBattleResultRequestMsg);
        MessageBus.AddListener<GetLeaderboardTotalInfoRequestMsg>(OnGetLeaderboardTotalInfoRequestMsg);
        MessageBus.AddListener<GetBackendTimeRequestMsg>(OnGetBackendTimeRequestMsg);
        MessageBus.AddListener<SetUserIconRequestMsg>(OnSetUserIconRequestMsg);
        MessageBus.AddListener<AddFriendRequestMsg>(OnAddFriendRequestMsg);
        MessageBus.AddListener<RemoveFriendRequestMsg>(OnRemoveFriendRequestMsg);
        MessageBus.AddListener<GetFriendsListRequestMsg>(OnGetFriendsListRequestMsg);
        MessageBus.AddListener<StatLevelUpRequestMsg>(OnStatLevelUpRequestMsg);
        MessageBus.AddListener<SetRandomPetRequestMsg>(OnSetRandomPetRequestMsg);
    }

    /// <summary>Clears the title data kept and every pending slot; for tests and the client sandbox.</summary>
    public static void Reset()
    {
        // Listeners go first, so the bus brings no new request to these handlers while the state
        // below is being cleared.
        MessageBus.RemoveListener<GetPlayerCombinedInfoRequestMsg>(OnGetPlayerCombinedInfoRequestMsg);
        MessageBus.RemoveListener<GetContentDownloadUrlRequestMsg>(OnGetContentDownloadUrlRequestMsg);
        MessageBus.RemoveListener<SetCharacterEquipmentRequestMsg>(OnSetCharacterEquipmentRequestMsg);
        MessageBus.RemoveListener<GetTeamBattleResultRequestMsg>(OnGetTeamBattleResultRequestMsg);
        MessageBus.RemoveListener<GetGoldBattleResultRequestMsg>(OnGetGoldBattleResultRequestMsg);
        MessageBus.RemoveListener<GetLeaderboardTotalInfoRequestMsg>(OnGetLeaderboardTotalInfoRequestMsg);
        MessageBus.RemoveListener<GetBackendTimeRequestMsg>(OnGetBackendTimeRequestMsg);
        MessageBus.RemoveListener<SetUserIconRequestMsg>(OnSetUserIconRequestMsg);
        MessageBus.RemoveListener<AddFriendRequestMsg>(OnAddFriendRequestMsg);
        MessageBus.RemoveListener<RemoveFriendRequestMsg>(OnRemoveFriendRequestMsg);
        MessageBus.RemoveListener<GetFriendsListRequestMsg>(OnGetFriendsListRequestMsg);
        MessageBus.RemoveListener<StatLevelUpRequestMsg>(OnStatLevelUpRequestMsg);
        MessageBus.RemoveListener<SetRandomPetRequestMsg>(OnSetRandomPetRequestMsg);
        // Take is called only to empty the slot: its result is discarded and Reset publishes no
        // response, so a request still pending here ends unanswered.
        getPlayerCombinedInfoReqMsg.Take();
        getContentDownloadUrReqMsg.Take();
        setCharacterEquipmentReqMsg.Take();
        getTeamBattleResultReqMsg.Take();
        getGoldBattleResultReqMsg.Take();
        getLeaderboardTotalInfoReqMsg.Take();
        // This is a plain reference, not a slot, so it is cleared by assignment, together with the
        // leaderboard request it accompanies.
        getLeaderboardTotalInfoResponseMsg = null;
        getBackendTimeReqMsg.Take();
        setUserIconReqMsg.Take();
        addFriendReqMsg.Take();
        removeFriendReqMsg.Take();
        getFriendsListReqMsg.Take();
        statLevelUpRequestMsg.Take();
        setRandomPetRequestMsg.Take();
        // Null again means not read yet, so code using the title data must allow for null after a
        // Reset too.
        RankTitleData = null;
        BuildTitleData = null;
        GoldBattleTitleData = null;
        LeaderboardTitleData = null;
    }
}
