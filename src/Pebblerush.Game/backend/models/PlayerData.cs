namespace Tinderwick.Backend.ClientModels;

/// <summary>Read-only player data "Profile".</summary>
public class UserProfileData
{
    public string DisplayName = string.Empty;
}

/// <summary>One season record of a player's rank statistics.</summary>
public class RankStat
{
    public int RankScore;
    public int RuvRankScore;
    public int BattleCount;
    public int WinCount;
    public int MvpCount;
    public int RuvWinningStreakCount;

    /// <summary>The equipment last played with; may be empty.</summary>
    public CharacterEquipInfo? LastCharEquipInfo;
}

/// <summary>A participant's equipment: positions in the character row's head-skin, body-skin and weapon lists.</summary>
public class CharacterEquipInfo
{
    public Com.Quillhaven.Pebblerush.CharacterType CharType;
    public int HeadSkinNum;
    public int BodySkinNum;
    public int WeaponNum;
}

public class RankRewardURData
{
}

public class CurrencyInfo
{
}

/// <summary>An owned character as the backend reports it.</summary>
public class CharacterInfo
{
}

public class FollowInfo
{
}

public class AdsInfo
{
}

public class FriendInfo
{
}

public class LeaderboardEntry
{
}
