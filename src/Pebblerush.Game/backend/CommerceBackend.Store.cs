using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Tinderwick.Backend.ClientModels;

namespace Tinderwick.Backend;

/// <summary>The store catalogue: characters with their skins, weapons and prices, and the catalogue goods list.</summary>
public static partial class CommerceBackend
{
    private static readonly BackendRequestSlot<GetStoreItemsRequestMsg> getStoreItemsReqMsg = new(OnGetStoreItemsRequestMsg);

    // Both lists live for the run and are refilled in place; the store response hands out the store list itself.
    private static readonly List<CharacterStoreItem> characterStoreItem_List = [];
    private static readonly List<Goods?> _Goods_List = [];

    public static void OnGetStoreItemsRequestMsg(GetStoreItemsRequestMsg msg) => getStoreItemsReqMsg.Begin<GetStoreItemsResponseMsg>(msg, StartGetStoreItems);

    private static void StartGetStoreItems(GetStoreItemsRequestMsg msg)
    {
        characterStoreItem_List.Clear();
        BackendClient.GetCatalog(new CatalogRequest { CatalogVersion = Backend.AppCatalogVersion }, OnGetCatalogItemsResult, OnGetCatalogItemsError);
    }

    /// <summary>Refills the catalogue goods list: entry i is what catalogue item i grants, null for an item that is no goods.</summary>
    public static void Process_GetCatalogItemsResult(CatalogResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        _Goods_List.Clear();
        var catalog = result.Items ?? [];
        foreach (var item in catalog)
        {
            _Goods_List.Add(item == null ? null : BackendUtil.CatalogItemToGoods(item, catalog));
        }
    }

    /// <summary>The catalogue goods of <paramref name="itemId"/> from the latest catalogue of the run; null when it has none.</summary>
    public static Goods? FindGoods(string? itemId)
    {
        foreach (var goods in _Goods_List)
        {
            if (goods != null && goods.ItemId == itemId)
            {
                return goods;
            }
        }

        return null;
    }

    private static void OnGetCatalogItemsResult(CatalogResult result)
    {
        Process_GetCatalogItemsResult(result);
        var catalog = result.Items ?? [];
        foreach (var item in catalog)
        {
            if (item?.ItemClass == ItemClassCodes.Char)
            {
                characterStoreItem_List.Add(new CharacterStoreItem { Id = item.ItemId, Price = PriceOf(item), CharacterType = BackendUtil.ItemIdToRelevantCharacterType(item.ItemId) });
            }
        }

        foreach (var item in catalog)
        {
            if (item?.ItemClass is ItemClassCodes.Head or ItemClassCodes.Body or ItemClassCodes.Weapon)
            {
                AttachToCharacter(item);
            }
        }

        getStoreItemsReqMsg.Succeed<GetStoreItemsResponseMsg>(response => response.CharStoreItem_List = characterStoreItem_List);
    }

    private static void OnGetCatalogItemsError(ServiceError error) => getStoreItemsReqMsg.Fail<GetStoreItemsResponseMsg>(error);

    // The list is chosen by the kind inside the id, not by the item class; an item of no listed character is dropped.
    private static void AttachToCharacter(CatalogItem item)
    {
        if (!BackendUtil.TrySplitEquipItemId(item.ItemId, out var type, out var kind, out var number))
        {
            return;
        }

        var owner = characterStoreItem_List.Find(character => character.CharacterType == type);
        if (owner == null)
        {
            return;
        }

        if (item.ItemClass == ItemClassCodes.Weapon)
        {
            owner.Weapon_List.Add(new WeaponStoreItem { Id = item.ItemId, Price = PriceOf(item), WeaponNum = number });
            return;
        }

        var skins = kind switch
        {
            ItemClassCodes.Head => owner.HeadSkin_List,
            ItemClassCodes.Body => owner.BodySkin_List,
            _ => null,
        };
        skins?.Add(new SkinStoreItem { Id = item.ItemId, Price = PriceOf(item), SkinNum = number });
    }

    private static ItemPrice PriceOf(CatalogItem item)
    {
        var prices = item.Prices ?? [];
        return new ItemPrice
        {
            RealMoney = prices.GetValueOrDefault(CurrencyCodes.RealMoney),
            Diamond = prices.GetValueOrDefault(CurrencyCodes.Diamond),
            Gold = prices.GetValueOrDefault(CurrencyCodes.Gold),
        };
    }

    private static void ResetStore()
    {
        getStoreItemsReqMsg.Take();
        characterStoreItem_List.Clear();
        _Goods_List.Clear();
    }
}
