namespace Tinderwick.Backend;

// The fixed texts of the backend's wire: ids, item classes, currencies, tags, data keys and function names.

/// <summary>Backend character ids; the numbering is the backend's own, not the order of CharacterType.</summary>
public static class CharacterIds
{
    public const string Ruv = "char_0";
    public const string Diro = "char_1";
    public const string Indian = "char_2";
    public const string Doctor = "char_3";
    public const string Shadow = "char_4";
    public const string Bubbling = "char_5";
    public const string Wingstar = "char_6";
    public const string Vova = "char_7";
    public const string Topo = "char_8";
    public const string Choi = "char_9";
}

/// <summary>The first part of a character id.</summary>
public static class IdClassCodes
{
    public const string character = "char";
}

/// <summary>Item classes of the catalogue and the inventory, and the kind part of skin and weapon ids.</summary>
public static class ItemClassCodes
{
    public const string Char = "char";
    public const string Head = "head";
    public const string Body = "body";
    public const string Weapon = "weapon";
}

/// <summary>Virtual currency codes; "RM" occurs only as a catalogue price key.</summary>
public static class CurrencyCodes
{
    public const string RealMoney = "RM";
    public const string Diamond = "DM";
    public const string Gold = "GD";
}

/// <summary>Suffixes of friend tags.</summary>
public static class FriendTagCodes
{
    public const string Friend = "F";
    public const string Sender = "S";
    public const string Receiver = "R";
}

/// <summary>Suffixes of the follow statistics.</summary>
public static class StatisticNames
{
    public const string Following = "Following";
    public const string Follower = "Follower";
}

/// <summary>Keys of an item instance's custom data.</summary>
public static class ItemInstanceIdCustomDataCodes
{
    public const string Pet = "Pet";
}

/// <summary>Keys of the title data.</summary>
public static class TitleDataKeys
{
    public const string Build = "Build";
    public const string Rank = "Rank";
    public const string GoldBattle = "GoldBattle";
    public const string Leaderboard = "Leaderboard";
    public const string RankReward = "RankReward";
}

/// <summary>Keys of the player's read-only data.</summary>
public static class UserReadOnlyDataKeys
{
    public const string Char = "Char";
    public const string Equip = "Equip";
    public const string RankStat = "RankStat";
    public const string RankStatArchive = "RankStatArchive";
    public const string RankReward = "RankReward";
    public const string Profile = "Profile";
    public const string Ads = "Ads";
}

/// <summary>Names of the server-side functions; each constant's value is its own name.</summary>
public static class CloudScriptFunctionNames
{
    public const string purchaseItem = nameof(purchaseItem);
    public const string setCharacterEquipment = nameof(setCharacterEquipment);
    public const string setUserIcon = nameof(setUserIcon);
    public const string processTeamBattleResult = nameof(processTeamBattleResult);
    public const string processGoldBattleResult = nameof(processGoldBattleResult);
    public const string AddFriend = nameof(AddFriend);
    public const string RemoveFriend = nameof(RemoveFriend);
    public const string WatchAds = nameof(WatchAds);
    public const string StatLevelUp = nameof(StatLevelUp);
    public const string SetRandomPet = nameof(SetRandomPet);
    public const string GetRankReward = nameof(GetRankReward);
}

/// <summary>Separators of the equipment, stat and rank-stat codes.</summary>
public static class CodeSeparators
{
    public const char Hyphen = '-';
    public const char Underscore = '_';
}
