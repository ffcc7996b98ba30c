namespace Pebblerush.BackendService.Service.Functions;

/// <summary>
/// Codes a refusing function writes as {"ErrorCode": n} into its log. Codes of 200000 and up are the ones the game
/// names; the smaller ones are the service's own reasons (the game shows them as a function error with that code).
/// </summary>
public static class FunctionErrorCodes
{
    /// <summary>purchaseItem: the balance is below the price.</summary>
    public const int InsufficientFunds = 100;

    /// <summary>purchaseItem: no such item in the catalogue, or it cannot be bought.</summary>
    public const int ItemNotPurchasable = 101;

    /// <summary>purchaseItem: the player already owns the item.</summary>
    public const int AlreadyOwned = 102;

    /// <summary>purchaseItem, StatLevelUp: the skin, weapon or stat belongs to a character the player does not own.</summary>
    public const int CharacterNotOwned = 103;

    /// <summary>purchaseItem: the item has no price in that currency ("RM" is never accepted).</summary>
    public const int CurrencyNotAccepted = 104;

    /// <summary>StatLevelUp: the stat is at its highest level.</summary>
    public const int StatAtMaxLevel = 110;

    /// <summary>StatLevelUp: not enough stat points.</summary>
    public const int NotEnoughStatPoints = 111;

    /// <summary>StatLevelUp, SetRandomPet: not enough gold.</summary>
    public const int NotEnoughGold = 112;

    /// <summary>WatchAds: this advertisement kind may not be rewarded again yet.</summary>
    public const int AdNotReady = 120;

    /// <summary>SetRandomPet: the instance is not one of the player's weapons.</summary>
    public const int NotOwnWeapon = 130;

    /// <summary>Settlements: the caller is in no match the room server opened.</summary>
    public const int NoMatchTicket = 140;

    /// <summary>Settlements: the settlement is of another mode than the caller's match.</summary>
    public const int MatchModeMismatch = 141;

    /// <summary>Settlements: the rows are not exactly the seats of the caller's match, each with its own player.</summary>
    public const int NotInMatch = 142;

    /// <summary>Settlements: the caller's match cannot have ended yet on the service's clock.</summary>
    public const int MatchNotOver = 143;

    /// <summary>
    /// Settlements: the caller's match was settled without the caller's view once its run or server died: its stake
    /// back when no view came, else what the views it had give the caller's seat.
    /// </summary>
    public const int SettledWithoutView = 144;

    /// <summary>setCharacterEquipment: a code is malformed.</summary>
    public const int EquipmentArgNotValid = 200300;

    /// <summary>setCharacterEquipment, settlements: a character, skin or weapon named is not owned.</summary>
    public const int EquipmentNotOwned = 200301;

    /// <summary>processGoldBattleResult: a reported gain exceeds what the stakes and coins allow.</summary>
    public const int GoldBattleGainExceeded = 200500;

    /// <summary>AddFriend: no such player.</summary>
    public const int FriendAccountNotFound = 200600;

    /// <summary>AddFriend: already friends (or the request is already sent).</summary>
    public const int AlreadyFriends = 200601;

    /// <summary>RemoveFriend: not a friend.</summary>
    public const int FriendNotFound = 200602;

    /// <summary>GetRankReward: the version is not the current season's.</summary>
    public const int RewardVersionMismatch = 200700;

    /// <summary>GetRankReward: the player has not reached that reward.</summary>
    public const int NoSuchReward = 200701;

    /// <summary>GetRankReward: already claimed.</summary>
    public const int RewardAlreadyClaimed = 200702;
}
