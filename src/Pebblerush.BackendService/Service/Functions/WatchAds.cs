/*
 * Pays out an advertisement's reward and starts its waiting time. The rule is looked up by the
 * reported id, and the player's row for that id holds the earliest time of the next reward. That
 * time is saved before the currency is added, and amounts come from the rule alone.
 */
using Pebblerush.BackendService.Service.Records;
using Pebblerush.BackendService.Service.Storage;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>
/// "WatchAds" {AdsId}: grants the reward of one advertisement kind once per waiting time; the next allowed time is
/// kept in "Ads" and returned.
/// </summary>
internal static class WatchAds
{
    public static object Run(FunctionContext call)
    {
        var context = call.Request;
        var adsId = call.Int("AdsId");
        var rule = context.Rules.Ads.FirstOrDefault(ad => ad.Id == adsId) ?? throw FunctionContext.Invalid("unknown advertisement kind");
        var ads = context.ReadPlayer<AdsData>(call.PlayerId, "Ads");
        var row = ads.Datas.FirstOrDefault(data => data.Id == adsId);
        // No row or an empty time means nothing is being waited for. The comparison is strict, so
        // a call at exactly the stored time is accepted.
        if (row != null && !string.IsNullOrEmpty(row.Tstamp) && context.Now < TimeText.Read(row.Tstamp))
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.AdNotReady);
        }

        if (row == null)
        {
            row = new AdsRow { Id = adsId };
            ads.Datas.Add(row);
        }

        // The wait counts from this call, not from the previous stored time, so unused waiting
        // periods do not add up.
        row.Tstamp = TimeText.Write(context.Now.AddSeconds(rule.CooldownSeconds));
        context.WritePlayer(call.PlayerId, "Ads", ads);
        if (rule.Gold > 0)
        {
            context.Store.AddCurrency(call.PlayerId, "GD", rule.Gold);
        }

        if (rule.Diamond > 0)
        {
            context.Store.AddCurrency(call.PlayerId, "DM", rule.Diamond);
        }

        return new WatchAdsFunctionResult { AdsId = adsId, AddGD = rule.Gold, AddDM = rule.Diamond, Tstamp = row.Tstamp };
    }
}
