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

        if (item.ItemClass != "char" && (!ItemIds.TryPart(itemId, out var character, out _, out _) || !Characters.Owns(context, call.PlayerId, character)))
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.CharacterNotOwned);
        }

        // Debit first, then grant: a grant refused because the item is owned undoes the debit with the rest.
        var cost = checked((int)price);
        var balance = context.Store.TryDebit(call.PlayerId, currency, cost) ?? throw FunctionContext.Refuse(FunctionErrorCodes.InsufficientFunds);
        var granted = item.ItemClass == "char"
            ? Characters.GrantCharacter(context, call.PlayerId, itemId, SeedData.CatalogVersion)
            : context.Store.Grant(call.PlayerId, itemId, item.ItemClass, SeedData.CatalogVersion) != null;
        if (!granted)
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.AlreadyOwned);
        }

        return new PurchaseItemFunctionResult { ItemId = itemId, Balance = balance, BalanceChange = -cost, VirtualCurrency = currency };
    }
}
