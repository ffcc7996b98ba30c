using Pebblerush.BackendService.Service.Economy;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.BackendService.Service.Seed;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>
/// "purchaseItem" {itemId, virtualCurrency}: buys a character, skin or weapon of catalogue "2" at its catalogue price.
/// The price is the service's, never the client's; the balance cannot go negative and an item is never granted twice.
/// </summary>
internal static class PurchaseItem
{
    public static object Run(FunctionContext call)
    {
        var context = call.Request;
        var itemId = call.RequireString("itemId");
        var currency = call.String("virtualCurrency");
        var item = context.Store.CatalogItem(SeedData.CatalogVersion, itemId);
        if (item == null || item.Bundle != null || item.ItemClass is not ("char" or "head" or "body" or "weapon"))
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.ItemNotPurchasable);
        }

        if (currency is not ("GD" or "DM") || !item.Prices.TryGetValue(currency, out var price))
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.CurrencyNotAccepted);
        }

        if (context.Store.Owns(call.PlayerId, itemId))
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.AlreadyOwned);
        }

        if (item.ItemClass != "char" && (!ItemIds.TryPart(itemId, out var character, out _, out _) || !Characters.Owns(context, call.PlayerId, character)))
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.CharacterNotOwned);
        }

        var cost = checked((int)price);
        if (context.Store.Balance(call.PlayerId, currency) < cost)
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.InsufficientFunds);
        }

        var balance = context.Store.AddCurrency(call.PlayerId, currency, -cost);
        if (item.ItemClass == "char")
        {
            Characters.GrantCharacter(context, call.PlayerId, itemId, SeedData.CatalogVersion);
        }
        else
        {
            context.Store.Grant(call.PlayerId, itemId, item.ItemClass, SeedData.CatalogVersion);
        }

        return new PurchaseItemFunctionResult { ItemId = itemId, Balance = balance, BalanceChange = -cost, VirtualCurrency = currency };
    }
}
