/*
 * Fills in a newly created player: starting currency first, then the data records, then the
 * starter character. DeviceSignIn calls it once, right after creating the player; a second run
 * would add the currency again and overwrite the records with empty ones.
 */
using Pebblerush.BackendService.Service.Economy;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.BackendService.Service.Seed;

namespace Pebblerush.BackendService.Service.Handlers;

/// <summary>What a new account starts with: balances, the starter character with its records, and empty data records.</summary>
internal static class AccountSetup
{
    public static void Apply(RequestContext context, string playerId)
    {
        var rules = context.Rules;
        context.Store.AddCurrency(playerId, "GD", rules.StartingGold);
        context.Store.AddCurrency(playerId, "DM", rules.StartingDiamond);
        context.WritePlayer(playerId, "Profile", new ProfileData { UserId = playerId });
        context.WritePlayer(playerId, "Char", new CharData());
        context.WritePlayer(playerId, "Equip", new EquipData());
        context.WritePlayer(playerId, "Ads", new AdsData());
        context.WritePlayer(playerId, "RankStat", new RankStatData());
        context.WritePlayer(playerId, "RankStatArchive", new RankStatData());
        context.WritePlayer(playerId, "RankReward", new RankRewardData { LeaderboardVersion = context.Season });
        // The grant stays last: writing the empty records after it would replace anything it had
        // stored in them.
        Characters.GrantCharacter(context, playerId, rules.StarterCharacterItemId, SeedData.CatalogVersion);
    }
}
