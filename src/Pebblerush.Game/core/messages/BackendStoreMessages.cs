using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush.Event;

/// <summary>The store catalogue.</summary>
public sealed class GetStoreItemsRequestMsg : BackendRequestMsg
{
}

/// <summary>Answer to <see cref="GetStoreItemsRequestMsg"/>: one CharacterStoreItem per character.</summary>
public sealed class GetStoreItemsResponseMsg : BackendResponseMsg
{
    public List<CharacterStoreItem>? CharStoreItem_List;
}

/// <summary>Buy a character with the given currency.</summary>
public sealed class PurchaseCharacterRequestMsg : BackendRequestMsg
{
    public CharacterType CharacterType;
    public CurrencyTypeEnum CurrencyType;
}

/// <summary>Answer to <see cref="PurchaseCharacterRequestMsg"/>: the character bought.</summary>
public sealed class PurchaseCharacterResponseMsg : BackendResponseMsg
{
    public CharacterType CharacterType;
}

/// <summary>Buy a head or body skin of a character.</summary>
public sealed class PurchaseSkinRequestMsg : BackendRequestMsg
{
    public CharacterType CharacterType;
    public SkinTypeEnum SkinType;
    public int SkinNum;
    public CurrencyTypeEnum CurrencyType;
}

/// <summary>Answer to <see cref="PurchaseSkinRequestMsg"/>: what was bought.</summary>
public sealed class PurchaseSkinResponseMsg : BackendResponseMsg
{
    public CharacterType CharacterType;
    public SkinTypeEnum SkinType;
    public int SkinNum;
}

/// <summary>Buy a weapon of a character.</summary>
public sealed class PurchaseWeaponRequestMsg : BackendRequestMsg
{
    public CharacterType CharacterType;
    public int WeaponNum;
    public CurrencyTypeEnum CurrencyType;
}

/// <summary>Answer to <see cref="PurchaseWeaponRequestMsg"/>: what was bought.</summary>
public sealed class PurchaseWeaponResponseMsg : BackendResponseMsg
{
    public CharacterType CharacterType;
    public int WeaponNum;
}

/// <summary>Claim the reward of a watched advertisement of kind AdsEnum.</summary>
public sealed class WatchAdsRequestMsg : BackendRequestMsg
{
    public AdsEnum AdsEnum;
}

/// <summary>Answer to <see cref="WatchAdsRequestMsg"/>: gold and diamonds added and the next allowed time.</summary>
public sealed class WatchAdsResponseMsg : BackendResponseMsg
{
    public AdsEnum AdsEnum;
    public int AddGold;
    public int AddDiamond;
    public DateTime NextWatchDateTime;
}

/// <summary>The rank reward table of the current leaderboard.</summary>
public sealed class GetRankRewardTableRequestMsg : BackendRequestMsg
{
}

/// <summary>Answer to <see cref="GetRankRewardTableRequestMsg"/>: its version and rows.</summary>
public sealed class GetRankRewardTableResponseMsg : BackendResponseMsg
{
    public int LeaderboardVersion;
    public List<RankRewardTableItem>? RankReward_List;
}

/// <summary>Claim one rank reward of a leaderboard version.</summary>
public sealed class GrantUserRankRewardRequestMsg : BackendRequestMsg
{
    public int LeaderboardVersion;
    public int RankRewardId;
}

/// <summary>Answer to <see cref="GrantUserRankRewardRequestMsg"/>: the goods granted and level-up results.</summary>
public sealed class GrantUserRankRewardResponseMsg : BackendResponseMsg
{
    public int RankRewardId;
    public List<Goods?>? GrantedGoods_List;
    public List<CharacterLevelUpResultInfo>? CharLvUpResultInfo_List;
}
