using Com.Quillhaven.Pebblerush;

namespace Tinderwick.Backend.ClientModels;

// Player data as the game reads it. Records read from JSON use their field names as the keys, exactly.

/// <summary>Read-only player data "Profile".</summary>
public class UserProfileData
{
    public string? UserId;
    public string? DisplayName;
    public string? IconKey;
}

/// <summary>The player's balances of "DM" and "GD".</summary>
public class CurrencyInfo
{
    public uint Diamond;
    public uint Gold;
}

/// <summary>An owned character with its owned skins and weapons, equipment and growth.</summary>
public class CharacterInfo
{
    public CharacterType CharacterType;
    public int EquippedHeadSkinNum;
    public int EquippedBodySkinNum;
    public int EquippedWeaponNum;
    public List<SkinInfo> HeadSkin_List = [];
    public List<SkinInfo> BodySkin_List = [];
    public List<WeaponInfo> Weapon_List = [];
    public CharacterStatInfo CharStatInfo = new();
}

/// <summary>An owned skin.</summary>
public class SkinInfo
{
    public int SkinNum;
}

/// <summary>An owned weapon, its inventory instance and its pet.</summary>
public class WeaponInfo
{
    public int WeaponNum;
    public string? ItemInstanceId;
    public PetInfo? PetInfo;
}

public class PetInfo
{
    public PetTypeEnum PetTypeEnum;
    public PetGradeEnum PetGradeEnum;
}

/// <summary>A character's equipment: the character and its head-skin, body-skin and weapon numbers.</summary>
public class CharacterEquipInfo
{
    public CharacterType CharType;
    public int HeadSkinNum;
    public int BodySkinNum;
    public int WeaponNum;
}

/// <summary>Read-only player data "Equip".</summary>
public class CharEquipReadOnlyData
{
    public List<CharEquipData> EquipDatas = [];
}

/// <summary>One character's equipment in "Equip": character number, head skin, body skin, weapon.</summary>
public class CharEquipData
{
    public int c;
    public int h;
    public int b;
    public int w;
}

/// <summary>One season record, decoded from a rank-stat code.</summary>
public class RankStat
{
    public int LeaderboardVersion;
    public int RankScore;
    public int RuvRankScore;
    public int BattleCount;
    public int WinCount;
    public int MvpCount;
    public int RuvWinningStreakCount;
    public int WinningStreakCount;

    /// <summary>The equipment last played with.</summary>
    public CharacterEquipInfo? LastCharEquipInfo;
}

public class RankStatArchive
{
    public List<string> RankStatCodes = [];
}

/// <summary>Read-only player data "RankReward": the season's rewards reached and whether each was claimed.</summary>
public class RankRewardURData
{
    public int LeaderboardVersion;
    public List<UserRankRewardData> RewardDatas = [];
}

public class UserRankRewardData
{
    public int Id;
    public bool IsGet;
}

/// <summary>When an advertisement kind may be rewarded again.</summary>
public class AdsInfo
{
    public AdsEnum AdsEnum;
    public DateTime NextWatchDateTime;
}

public class FollowInfo
{
    public int FollowingCount;
    public int FollowerCount;
}

public class FriendInfo
{
    public string? UserId;
    public string? DisplayName;
}

/// <summary>One leaderboard row; <see cref="Position"/> is 0-based, -1 when not on the board.</summary>
public class LeaderboardEntry
{
    public int Position;
    public string? UserId;
    public string? DisplayName;
    public int RankScore;

    public bool IsEnterLeaderboard => Position >= 0;
}
