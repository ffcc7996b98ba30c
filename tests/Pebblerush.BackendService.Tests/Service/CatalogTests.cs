/*
 * Reads the catalogue as a client does and checks that its entries fit together: characters, their
 * parts, prices and reward bundles. Each test signs in and asks for one catalogue version, then
 * filters the flat item list by class or by whether an item has a bundle. Other code builds item
 * ids from numbers, so their form matters as much as their count.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Seed;

namespace Pebblerush.BackendService.Tests.Service;

public class CatalogTests
{
    [Fact]
    public void Catalog_ListsTenCharactersWithTheirSkinsAndWeapons()
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");

        var items = harness.Call<CatalogResult>(session, Operations.GetCatalog, new CatalogRequest { CatalogVersion = "2" }).Items;

        var characters = items.Where(item => item.ItemClass == "char").Select(item => item.ItemId).ToList();
        // Compares sequences, so the characters have to come in the order char_0 to char_9 too.
        Assert.Equal(Enumerable.Range(0, 10).Select(n => "char_" + n), characters);
        foreach (var kind in new[] { "head", "body", "weapon" })
        {
            var ids = items.Where(item => item.ItemClass == kind).Select(item => item.ItemId).ToList();
            Assert.Equal(10 * SeedData.ItemsPerKind, ids.Count);
            // The last part of an id counts up to ItemsPerKind, so this is the last item of the
            // last character.
            Assert.Contains("char_9_" + kind + "_" + SeedData.ItemsPerKind, ids);
        }

        // Bundles are left out: they are rewards, and only the other items have to carry a price
        // in both currencies.
        Assert.All(items.Where(item => item.Bundle == null), item =>
        {
            Assert.True(item.Prices.ContainsKey("GD") && item.Prices.ContainsKey("DM"), item.ItemId);
            Assert.Equal("2", item.CatalogVersion);
        });
    }

    [Fact]
    public void RewardBundles_NameOnlyCatalogueItemsAndCurrencies()
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");
        var items = harness.Call<CatalogResult>(session, Operations.GetCatalog, new CatalogRequest { CatalogVersion = "2" }).Items;
        var ids = items.Select(item => item.ItemId).ToHashSet();

        var bundles = items.Where(item => item.Bundle != null).ToList();

        // Also guards the checks below, which would pass on an empty list.
        Assert.Equal(5, bundles.Count);
        // A bundle naming an unknown id would promise a reward that cannot be found in the
        // catalogue.
        Assert.All(bundles, bundle => Assert.All(bundle.Bundle!.ItemIds, id => Assert.Contains(id, ids)));
        Assert.All(bundles, bundle => Assert.All(bundle.Bundle!.Currencies.Keys, code => Assert.Contains(code, new[] { "GD", "DM" })));
    }

    [Fact]
    public void UnknownVersion_IsAnEmptyCatalogue()
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");
        // An unknown version is a successful answer without items, not an error.
        Assert.Empty(harness.Call<CatalogResult>(session, Operations.GetCatalog, new CatalogRequest { CatalogVersion = "9" }).Items);
    }
}
