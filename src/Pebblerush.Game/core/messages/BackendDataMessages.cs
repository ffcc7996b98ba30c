using Tinderwick.Backend.ClientModels;
using ClientModels = Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush.Event;

/// <summary>Title and player data, each part chosen by its flag; UserId names whose data (empty: the signed-in player).</summary>
public sealed class GetPlayerCombinedInfoRequestMsg : BackendRequestMsg
{
    public string UserId = string.Empty;
    public bool GetBuildTitleData;
    public bool GetRankTitleData;
    public bool GetGoldBattleTitleData;
    public bool GetLeaderboardTitleData;
    public bool GetUserProfileData;
    public bool GetRankStat;
    public bool GetRankStatArchive;
    public bool GetUserRankRewards;
    public bool GetCurrencyInfo;
    public bool GetCharacterInfo_List;
    public bool GetFollowInfo;
    public bool GetAds;
}

/// <summary>Answer to <see cref="GetPlayerCombinedInfoRequestMsg"/>: the parts asked for.</summary>
public sealed class GetPlayerCombinedInfoResponseMsg : BackendResponseMsg
{
    public string UserId = string.Empty;
    public BuildTitleData? BuildTitleData;
    public LeaderboardTitleData? LeaderboardTitleData;
    public RankTitleData? RankTitleData;
    public GoldBattleTitleData? GoldBattleTitleData;
    public UserProfileData? UserProfileData;
    public RankStat? RankStat;
    public List<RankStat>? RankStatArchive;
    public RankRewardURData? RankRewardURData;
    public CurrencyInfo? CurrencyInfo;
    public List<ClientModels.CharacterInfo>? CharacterInfo_List;
    public FollowInfo? FollowInfo;
    public List<AdsInfo>? AdsInfo;
}

/// <summary>Download address of the content file Key.</summary>
public sealed class GetContentDownloadUrlRequestMsg : BackendRequestMsg
{
    public string Key = string.Empty;
    public bool ThruCDN = true;
}

/// <summary>Answer to <see cref="GetContentDownloadUrlRequestMsg"/>: URL.</summary>
public sealed class GetContentDownloadUrlResponseMsg : BackendResponseMsg
{
    public string URL = string.Empty;
}

/// <summary>Store the chosen head skin, body skin and weapon of each character whose choice changed.</summary>
public sealed class SetCharacterEquipmentRequestMsg : BackendRequestMsg
{
    public List<CharacterEquipInfo>? CharEquipInfo_List;
}

/// <summary>Answer to <see cref="SetCharacterEquipmentRequestMsg"/>: success or error only.</summary>
public sealed class SetCharacterEquipmentResponseMsg : BackendResponseMsg
{
}

/// <summary>Raise one stat of a character by one level.</summary>
public sealed class StatLevelUpRequestMsg : BackendRequestMsg
{
    public CharacterType CharacterType;
    public StatTypeEnum StatTypeEnum;
}

/// <summary>Answer to <see cref="StatLevelUpRequestMsg"/>: the new and previous stat level, stat points and gold.</summary>
public sealed class StatLevelUpResponseMsg : BackendResponseMsg
{
    public CharacterType CharacterType;
    public StatTypeEnum StatTypeEnum;
    public int CurStatLevel;
    public int PrevStatLevel;
    public int CurSp;
    public int PrevSp;
    public int CurGold;
    public int PrevGold;
}

/// <summary>Report the results of all players of a team battle or football match.</summary>
public sealed class GetTeamBattleResultRequestMsg : BackendRequestMsg
{
    public List<PlayerResultInfo>? PlayerResultInfo_List;
}

/// <summary>Answer to <see cref="GetTeamBattleResultRequestMsg"/>: the outcome for the local player's team, the settled results and the local character's level-up result.</summary>
public sealed class GetTeamBattleResultResponseMsg : BackendResponseMsg
{
    public TeamBattleResultTypeEnum ResultType;
    public List<PlayerResultInfo>? PlayerResultInfo_List;
    public CharacterLevelUpResultInfo? CharacterLevelUpResultInfo;
}

/// <summary>Report the results of all players of a gold battle.</summary>
public sealed class GetGoldBattleResultRequestMsg : BackendRequestMsg
{
    public List<PlayerResultInfo>? PlayerResultInfo_List;
}

/// <summary>Answer to <see cref="GetGoldBattleResultRequestMsg"/>: the settled results and the local character's level-up result.</summary>
public sealed class GetGoldBattleResultResponseMsg : BackendResponseMsg
{
    public List<PlayerResultInfo>? PlayerResultInfo_List;
    public CharacterLevelUpResultInfo? CharacterLevelUpResultInfo;
}

/// <summary>The leaderboard of a type (total, tier or friends) and version, with the local rank score.</summary>
public sealed class GetLeaderboardTotalInfoRequestMsg : BackendRequestMsg
{
    public int LeaderboardVersion;
    public LeaderboardTypeEnum LeaderboardType;
    public int LocalUserRankScore;
}

/// <summary>Answer to <see cref="GetLeaderboardTotalInfoRequestMsg"/>: the local entry and the list of entries.</summary>
public sealed class GetLeaderboardTotalInfoResponseMsg : BackendResponseMsg
{
    public LeaderboardEntry? LocalUserEntry;
    public List<LeaderboardEntry>? LeaderboardEntrys;
}

/// <summary>The backend's current time.</summary>
public sealed class GetBackendTimeRequestMsg : BackendRequestMsg
{
}

/// <summary>Answer to <see cref="GetBackendTimeRequestMsg"/>.</summary>
public sealed class GetBackendTimeResponseMsg : BackendResponseMsg
{
    public DateTime BackendDateTime;
}

/// <summary>Store the player's icon key.</summary>
public sealed class SetUserIconRequestMsg : BackendRequestMsg
{
    public string IconKey = string.Empty;
}

/// <summary>Answer to <see cref="SetUserIconRequestMsg"/>.</summary>
public sealed class SetUserIconResponseMsg : BackendResponseMsg
{
    public string IconKey = string.Empty;
}

/// <summary>Add another user as a friend.</summary>
public sealed class AddFriendRequestMsg : BackendRequestMsg
{
    public string TargetUserId = string.Empty;
}

/// <summary>Answer to <see cref="AddFriendRequestMsg"/>.</summary>
public sealed class AddFriendResponseMsg : BackendResponseMsg
{
}

/// <summary>Remove another user from the friends.</summary>
public sealed class RemoveFriendRequestMsg : BackendRequestMsg
{
    public string TargetUserId = string.Empty;
}

/// <summary>Answer to <see cref="RemoveFriendRequestMsg"/>.</summary>
public sealed class RemoveFriendResponseMsg : BackendResponseMsg
{
}

/// <summary>The friend, following and follower lists.</summary>
public sealed class GetFriendsListRequestMsg : BackendRequestMsg
{
}

/// <summary>Answer to <see cref="GetFriendsListRequestMsg"/>.</summary>
public sealed class GetFriendsListResponseMsg : BackendResponseMsg
{
    public List<ClientModels.FriendInfo>? Friend_List;
    public List<ClientModels.FriendInfo>? Following_List;
    public List<ClientModels.FriendInfo>? Follower_List;
}

/// <summary>Give an item instance a random pet.</summary>
public sealed class SetRandomPetRequestMsg : BackendRequestMsg
{
    public string ItemInstanceId = string.Empty;
}

/// <summary>Answer to <see cref="SetRandomPetRequestMsg"/>: pet type and grade, gold before and after.</summary>
public sealed class SetRandomPetResponseMsg : BackendResponseMsg
{
    public string ItemInstanceId = string.Empty;
    public PetTypeEnum PetTypeEnum;
    public PetGradeEnum PetGradeEnum;
    public int CurGold;
    public int PrevGold;
}
