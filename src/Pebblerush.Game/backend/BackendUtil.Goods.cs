/*
 * Turns a catalogue item into the goods it grants, walking nested bundles depth first. The public
 * overload checks its arguments and starts an empty set of open bundle ids; the private one calls
 * itself for each content id found in the catalogue, passing the same set down. A bundle lists its
 * contents first, in id order, then gold, then diamonds.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Tinderwick.Backend.ClientModels;

namespace Tinderwick.Backend;

/// <summary>Catalogue items as goods.</summary>
public static partial class BackendUtil
{
    /// <summary>
    /// What <paramref name="item"/> grants: a bundle of its contents (looked up in <paramref name="catalog"/>) and
    /// currencies, else the character, skin or weapon of its class; null for any other item.
    /// </summary>
    public static Goods? CatalogItemToGoods(CatalogItem item, IReadOnlyList<CatalogItem> catalog)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(catalog);
        return CatalogItemToGoods(item, catalog, new HashSet<string>(StringComparer.Ordinal));
    }

    // The open bundles guard against a bundle that contains itself: its inner occurrence is reported and left out.
    private static Goods? CatalogItemToGoods(CatalogItem item, IReadOnlyList<CatalogItem> catalog, HashSet<string> openBundles)
    {
        if (item.Bundle is { } bundle)
        {
            var goods = new GoodsBundle { ItemId = item.ItemId };
            // Add fails only while the same id is open further up: with A holding B and B holding
            // A, the inner A ends here instead of recursing forever.
            if (!openBundles.Add(item.ItemId))
            {
                Log.Warning("BackendUtil: bundle \"" + item.ItemId + "\" contains itself; the inner occurrence is left out");
                return null;
            }

            foreach (var id in bundle.ItemIds ?? [])
            {
                // An id missing from the catalogue is skipped without a warning.
                if (FindCatalogItem(catalog, id) is { } contained)
                {
                    goods.Goods_List.Add(CatalogItemToGoods(contained, catalog, openBundles));
                }
            }

            // Closing the bundle lets one listed twice side by side expand both times; only
            // nesting inside itself is refused.
            openBundles.Remove(item.ItemId);
            if (bundle.Currencies is { } currencies)
            {
                // Only the key's presence is tested, so an amount of 0 is passed on too; other
                // currency codes add nothing.
                if (currencies.TryGetValue(CurrencyCodes.Gold, out var gold))
                {
                    goods.Goods_List.Add(GoodsGold.NewInstance(gold));
                }

                if (currencies.TryGetValue(CurrencyCodes.Diamond, out var diamond))
                {
                    goods.Goods_List.Add(GoodsDiamond.NewInstance(diamond));
                }
            }

            return goods;
        }

        return item.ItemClass switch
        {
            ItemClassCodes.Char => new GoodsCharacter { ItemId = item.ItemId, CharacterType = ItemIdToRelevantCharacterType(item.ItemId) },
            ItemClassCodes.Head => new GoodsHead { ItemId = item.ItemId, HeadId = ItemIdToLastNumber(item.ItemId) },
            ItemClassCodes.Body => new GoodsBody { ItemId = item.ItemId, BodyId = ItemIdToLastNumber(item.ItemId) },
            ItemClassCodes.Weapon => new GoodsWeapon { ItemId = item.ItemId, WeaponId = ItemIdToLastNumber(item.ItemId) },
            _ => null,
        };
    }

    /// <summary>
    /// With duplicate ids the first entry in catalogue order wins; null entries are passed over.
    /// </summary>
    private static CatalogItem? FindCatalogItem(IReadOnlyList<CatalogItem> catalog, string id)
    {
        foreach (var item in catalog)
        {
            if (item != null && item.ItemId == id)
            {
                return item;
            }
        }

        return null;
    }
}
