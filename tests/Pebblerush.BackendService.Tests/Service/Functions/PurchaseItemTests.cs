/*
 * Buys items through the purchaseItem function and checks the price charged, the items granted and
 * the refusals. Each test signs fresh accounts in to a harness of its own; such an account starts
 * with 3000 GD, 300 DM and the character char_0, and the expected numbers build on that. A
 * purchase is checked from several sides, by its reply, the balance and the inventory, so that a
 * charge without a grant, or a grant without a charge, shows up.
 */
using Pebblerush.BackendService.Service.Functions;
using Pebblerush.BackendService.Service.Records;

namespace Pebblerush.BackendService.Tests.Service.Functions;

public class PurchaseItemTests
{
    [Fact]
    public void BuyingACharacter_ChargesTheCataloguePriceAndGrantsItWithItsRecords()
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");

        var result = harness.Succeed<PurchaseItemFunctionResult>(session, "purchaseItem", new { itemId = "char_3", virtualCurrency = "GD" });

        // The change is reported as a negative number and the balance as what is left: 3000 - 2000
        // = 1000.
        Assert.Equal(("char_3", 1000, -2000, "GD"), (result.ItemId, result.Balance, result.BalanceChange, result.VirtualCurrency));
        Assert.Equal(1000, harness.Balances(session)["GD"]);
        Assert.Contains(harness.Inventory(session), item => item.ItemId == "char_3" && item.ItemClass == "char");
        // A character needs more than its inventory item: the purchase also adds its level row,
        // starting at 1, and its equipment row.
        Assert.Contains(harness.ReadOnly<CharData>(session, "Char").Datas, row => row.Id == 3 && row.Lv == 1);
        Assert.Contains(harness.ReadOnly<EquipData>(session, "Equip").EquipDatas, row => row.c == 3);
    }

    [Fact]
    public void BuyingASkinOfAnOwnedCharacter_GrantsIt()
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");

        // The skin belongs to char_0, which the account owns from the start, so no character has
        // to be bought first. It is paid in DM, which shows that the currency named in the call is
        // the one charged.
        harness.Succeed<PurchaseItemFunctionResult>(session, "purchaseItem", new { itemId = "char_0_head_1", virtualCurrency = "DM" });

        Assert.Equal(300 - 50, harness.Balances(session)["DM"]);
        Assert.Contains(harness.Inventory(session), item => item.ItemId == "char_0_head_1" && item.ItemClass == "head");
    }

    [Theory]
    [InlineData("insufficient funds", "char_7", "GD", FunctionErrorCodes.InsufficientFunds)]
    [InlineData("already owned", "char_0", "GD", FunctionErrorCodes.AlreadyOwned)]
    [InlineData("skin of an unowned character", "char_4_body_1", "GD", FunctionErrorCodes.CharacterNotOwned)]
    [InlineData("real money", "char_1", "RM", FunctionErrorCodes.CurrencyNotAccepted)]
    [InlineData("no currency", "char_1", null, FunctionErrorCodes.CurrencyNotAccepted)]
    [InlineData("unknown item", "char_1_hat_1", "GD", FunctionErrorCodes.ItemNotPurchasable)]
    [InlineData("a bundle", "bundle_rank_1", "GD", FunctionErrorCodes.ItemNotPurchasable)]
    public void RefusedPurchase_ChangesNothing(string label, string itemId, string? currency, int code)
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");
        var before = harness.Balances(session);

        // Each case breaks one condition: the price, the ownership of the item or its character,
        // the currency, or the item being for sale at all. Bundles exist as rewards but can't be
        // bought.
        Assert.Equal(code, harness.Refusal(session, "purchaseItem", new { itemId, virtualCurrency = currency }));

        Assert.Equal(before, harness.Balances(session));
        // The one item left is the starting character, so nothing was granted along with the
        // refusal.
        Assert.Single(harness.Inventory(session));
    }

    [Fact]
    public void SecondPurchaseOfTheSameItem_IsRefusedAndChargesOnce()
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");

        harness.Succeed<PurchaseItemFunctionResult>(session, "purchaseItem", new { itemId = "char_0_weapon_1", virtualCurrency = "GD" });
        Assert.Equal(FunctionErrorCodes.AlreadyOwned, harness.Refusal(session, "purchaseItem", new { itemId = "char_0_weapon_1", virtualCurrency = "GD" }));

        Assert.Equal(3000 - 800, harness.Balances(session)["GD"]);
        // The skin must be there exactly once and its price of 800 charged once, although it was
        // asked for twice.
        Assert.Single(harness.Inventory(session), item => item.ItemId == "char_0_weapon_1");
    }

    [Fact]
    public void ParallelPurchases_LoseAndDuplicateNoCurrency()
    {
        using var harness = new ServiceHarness();
        var sessions = Enumerable.Range(0, 20).Select(i => harness.SignIn("device-" + i).Session).ToList();
        // The order decides the outcome: 2000 + 500 + 500 uses up the 3000 GD, so the weapon comes
        // when nothing is left.
        string[] items = ["char_1", "char_0_head_1", "char_0_body_1", "char_0_weapon_1", "char_0_head_1"];

        // Accounts run in parallel, but each one buys its items in sequence, which keeps the
        // expected result the same for all of them.
        Parallel.ForEach(sessions, session =>
        {
            foreach (var item in items)
            {
                // Uses the plain call and ignores its result, because two of the five purchases
                // are meant to be refused.
                harness.Function(session, "purchaseItem", new { itemId = item, virtualCurrency = "GD" });
            }
        });

        // The weapon no longer fits the budget and the repeated head skin is owned already: both are refused.
        var prices = new Dictionary<string, int> { ["char_1"] = 2000, ["char_0_head_1"] = 500, ["char_0_body_1"] = 500 };
        Assert.All(sessions, session =>
        {
            var owned = harness.Inventory(session).Select(item => item.ItemId).Where(id => id != "char_0").ToList();
            // Both sides are sorted, so only the set of items counts and not the order in which
            // the inventory lists them.
            Assert.Equal(prices.Keys.Order(), owned.Order());
            Assert.Equal(3000 - owned.Sum(id => prices[id]), harness.Balances(session)["GD"]);
        });
    }
}
