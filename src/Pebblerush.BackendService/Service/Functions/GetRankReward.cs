/*
 * Checks a claim against the current season, the reward's required score and the player's stored
 * claims, then marks it taken and pays it out. Run does the checks and writes the claim record;
 * GrantBundle then credits the player and builds the bag that goes into the answer. Refusals and
 * invalid arguments leave as exceptions, which FunctionRunner turns into an answer while undoing
 * the changes made so far.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Economy;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.BackendService.Service.Seed;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>
/// "GetRankReward" {Version, RewardId}: claims a reward of the current season that the season's best rank score has
/// reached, once. Grants the reward's bundle: its items (none twice) and its gold and diamonds.
/// </summary>
internal static class GetRankReward
{
    public static object Run(FunctionContext call)
    {
        var context = call.Request;
        var version = call.Int("Version");
        var rewardId = call.Int("RewardId");
        if (version != context.Season)
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.RewardVersionMismatch);
        }

        var reward = RankProgress.SeasonRewards(context).FirstOrDefault(row => row.Id == rewardId);
        var claims = context.ReadPlayer<RankRewardData>(call.PlayerId, "RankReward");
        // Claims count for one season only: a record kept from another version is replaced by an
        // empty one, so the same reward id can be claimed again in the new season.
        if (claims.LeaderboardVersion != version)
        {
            claims = new RankRewardData { LeaderboardVersion = version };
        }

        // An unknown id and an unreached score give the same code. Reaching the threshold exactly
        // is enough: with Rp 500, a best score of 500 passes and 499 is refused.
        if (reward == null || reward.Rp > RankProgress.BestScoreOfSeason(context, call.PlayerId, version))
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.NoSuchReward);
        }

        var claim = claims.RewardDatas.FirstOrDefault(entry => entry.Id == rewardId);
        if (claim is { IsGet: true })
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.RewardAlreadyClaimed);
        }

        if (claim == null)
        {
            claim = new RankRewardClaim { Id = rewardId };
            claims.RewardDatas.Add(claim);
        }

        claim.IsGet = true;
        // The claim is stored before the bundle is granted; if GrantBundle then throws Invalid,
        // the rollback removes this mark too, so the reward stays claimable.
        context.WritePlayer(call.PlayerId, "RankReward", claims);
        return new GetRankRewardResultRaw { RankRewardId = rewardId, RewardItemId = reward.ItemId, ReceivedItemsBag = GrantBundle(context, call.PlayerId, reward) };
    }

    /// <summary>The catalogue bundle a reward grants, or null when it names none.</summary>
    public static CatalogBundle? BundleOf(RequestContext context, RankRewardRow reward) =>
        context.Store.Catalog(SeedData.CatalogVersion).FirstOrDefault(item => item.ItemId == reward.ItemId)?.Bundle;

    private static GrantedRankRewardItemsBagRaw GrantBundle(RequestContext context, string playerId, RankRewardRow reward)
    {
        var bundle = BundleOf(context, reward) ?? throw FunctionContext.Invalid("the reward names no bundle");
        var catalog = context.Store.Catalog(SeedData.CatalogVersion);
        // ItemIds lists the whole bundle, while RealGrantedItems gets only what this call added.
        // An id missing from the catalogue therefore shows up in the first list alone.
        var bag = new GrantedRankRewardItemsBagRaw { ItemIds = [.. bundle.ItemIds] };
        foreach (var itemId in bundle.ItemIds)
        {
            var item = catalog.FirstOrDefault(entry => entry.ItemId == itemId);
            if (item == null)
            {
                continue;
            }

            if (item.ItemClass == "char")
            {
                // GrantCharacter only reports whether it granted, so the new instance is looked up
                // in the inventory afterwards.
                if (Characters.GrantCharacter(context, playerId, itemId, SeedData.CatalogVersion))
                {
                    bag.RealGrantedItems.Add(context.Store.Inventory(playerId).First(owned => owned.ItemId == itemId));
                }
            }
            else if (context.Store.Grant(playerId, itemId, item.ItemClass, SeedData.CatalogVersion) is { } granted)
            {
                bag.RealGrantedItems.Add(granted);
            }
        }

        if (bundle.Currencies.TryGetValue("GD", out var gold) && gold > 0)
        {
            // The checked cast throws on an amount above the int range instead of wrapping to a
            // wrong credit.
            context.Store.AddCurrency(playerId, "GD", checked((int)gold));
            bag.AddGD = gold;
        }

        if (bundle.Currencies.TryGetValue("DM", out var diamond) && diamond > 0)
        {
            context.Store.AddCurrency(playerId, "DM", checked((int)diamond));
            bag.AddDM = diamond;
        }

        return bag;
    }
}
