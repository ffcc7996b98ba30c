/*
 * Follows the service's catalogue into the store's character list and into the goods that
 * CommerceBackend finds by id. Some tests send a store request with AskStore against the default
 * or a made-up catalogue; others hand items straight to BackendUtil or CommerceBackend without
 * signing in. Item and Bundle build the made-up entries. The goods stay in static state after a
 * response, so what a test finds depends on the catalogue processed before.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Backend;

[Collection(EngineCollection.Name)]
public sealed class StoreCatalogTests : BackendClientTest
{
    /// <summary>
    /// A price in one currency also writes the other as 0, so gold 10 gives GD 10 and DM 0. With
    /// neither, the price table is empty and not null.
    /// </summary>
    private static CatalogItem Item(string id, string? itemClass, uint gold = 0, uint diamond = 0, CatalogBundle? bundle = null) => new()
    {
        ItemId = id,
        ItemClass = itemClass,
        Prices = gold + diamond > 0 ? new Dictionary<string, uint> { ["GD"] = gold, ["DM"] = diamond } : [],
        Bundle = bundle,
    };

    private static CatalogBundle Bundle(params string[] ids) => new() { ItemIds = [.. ids] };

    private static GetStoreItemsResponseMsg AskStore() => Ask<GetStoreItemsResponseMsg>(new GetStoreItemsRequestMsg());

    [Fact]
    public void Catalogue_BecomesStoreCharactersWithSkinsWeaponsAndPrices()
    {
        SignIn();

        var response = AskStore();

        Assert.True(response.IsSuccess);
        var characters = response.CharStoreItem_List!;
        Assert.Equal(10, characters.Count);
        Assert.Equal(CharacterType.Ruv, characters[0].CharacterType);
        var diro = characters[1];
        Assert.Equal(("char_1", CharacterType.Diro, 2000u, 200u, 0u), (diro.Id, diro.CharacterType, diro.Price.Gold, diro.Price.Diamond, diro.Price.RealMoney));
        Assert.Equal([1], diro.HeadSkin_List.Select(skin => skin.SkinNum));
        Assert.Equal([1], diro.BodySkin_List.Select(skin => skin.SkinNum));
        Assert.Equal(["char_1_weapon_1"], diro.Weapon_List.Select(weapon => weapon.Id));
        Assert.True(diro.HeadSkin_List[0].Price.Gold > 0);
        Assert.Equal("2", WireJson.Read<CatalogRequest>(World.SentOf(Operations.GetCatalog)[0].Body)!.CatalogVersion);
        // The bundle has no place in the character list, yet the same request has made it
        // available through FindGoods.
        Assert.IsType<GoodsBundle>(CommerceBackend.FindGoods("bundle_rank_1"));
    }

    /// <summary>
    /// The id decides where an item goes, not its class: char_3_body_2 has class head but lands
    /// among the body skins, and char_3_cape_4 has class body but is in neither skin list. Of two
    /// entries for character 3 the first takes the items, including the head listed before it. The
    /// weapon of character 7 adds no character, and the unknown number 99 becomes None.
    /// </summary>
    [Fact]
    public void OddCatalogue_AttachesByTheKindInTheIdAndToTheFirstCharacter()
    {
        SignIn();
        World.Server.LoadCatalog("2",
        [
            Item("char_3_head_1", "head", gold: 10),
            Item("char_3", "char", gold: 500),
            Item("char_3_second", "char", diamond: 5),
            Item("char_3_body_2", "head", gold: 20),
            Item("char_3_cape_4", "body", gold: 30),
            Item("char_3_weapon_1", "weapon", gold: 40),
            Item("char_7_weapon_1", "weapon", gold: 40),
            Item("char_99", "char"),
        ]);

        var characters = AskStore().CharStoreItem_List!;

        Assert.Equal([CharacterType.Doctor, CharacterType.Doctor, CharacterType.None], characters.Select(character => character.CharacterType));
        var first = characters[0];
        Assert.Equal((500u, 0u), (first.Price.Gold, first.Price.Diamond));
        Assert.Equal([1], first.HeadSkin_List.Select(skin => skin.SkinNum));
        Assert.Equal([2], first.BodySkin_List.Select(skin => skin.SkinNum));
        Assert.Single(first.Weapon_List);
        Assert.Empty(characters[1].HeadSkin_List);
        Assert.Empty(characters[1].Weapon_List);
    }

    [Fact]
    public void NextAcceptedRequest_EmptiesTheListTheLastResponseCarried()
    {
        SignIn();
        var first = AskStore().CharStoreItem_List!;
        var responses = Record<GetStoreItemsResponseMsg>();

        // The first Send empties the shared list at once, before a reply has come; the second is
        // dropped while the first is pending. Code that keeps a response's list across requests
        // has to copy it.
        MessageBus.Send(new GetStoreItemsRequestMsg());
        MessageBus.Send(new GetStoreItemsRequestMsg());

        Assert.Empty(first);
        RunFor(1);
        // The same list object is filled again and handed out with the new response.
        Assert.Same(first, Assert.Single(responses).CharStoreItem_List);
        Assert.Equal(10, first.Count);
    }

    [Fact]
    public void ServiceError_AnswersWithoutAListAndKeepsTheGoods()
    {
        SignIn();
        AskStore();
        // Set after a successful request, so there are goods from before that the failed one must
        // leave in place.
        World.Faults.FailNext(Operations.GetCatalog, 1, ServiceErrorCodes.InternalError);

        var response = AskStore();

        Assert.False(response.IsSuccess);
        Assert.Null(response.CharStoreItem_List);
        Assert.NotNull(CommerceBackend.FindGoods("char_1"));
    }

    /// <summary>
    /// Five ids give four entries: of "missing" and "coin", one leaves a null slot and the other
    /// leaves nothing. Gold and diamonds are appended in that order although the dictionary names
    /// DM first, and RM yields no entry.
    /// </summary>
    [Fact]
    public void NestedBundle_GrantsItsContentsInOrderThenGoldThenDiamonds()
    {
        var outer = Bundle("char_1", "inner", "missing", "coin", "char_2");
        outer.Currencies = new Dictionary<string, uint> { ["DM"] = 20, ["GD"] = 500, ["RM"] = 1 };
        var catalog = new List<CatalogItem>
        {
            Item("outer", "char", bundle: outer),
            Item("char_1", "char"),
            Item("inner", null, bundle: Bundle("char_1_head_07", "char_1_weapon_2")),
            Item("char_1_head_07", "head"),
            Item("char_1_weapon_2", "weapon"),
            Item("coin", "coin"),
            Item("char_2", "char"),
        };

        // The outer item has class char but also a bundle, and the bundle decides what it becomes.
        var goods = BackendUtil.CatalogItemToGoods(catalog[0], catalog)!.ToGoodsBundle;

        Assert.Equal("outer", goods.ItemId);
        Assert.Equal(
            [GoodsTypeEnum.Character, GoodsTypeEnum.Bundle, GoodsTypeEnum.None, GoodsTypeEnum.Character, GoodsTypeEnum.Gold, GoodsTypeEnum.Diamond],
            goods.Goods_List.Select(entry => entry?.GoodsTypeEnum ?? GoodsTypeEnum.None));
        // The comparison above reads a null entry as None, so this makes sure that the slot is
        // really null.
        Assert.Null(goods.Goods_List[2]);
        var inner = goods.Goods_List[1]!.ToGoodsBundle;
        Assert.Equal(7, inner.Goods_List[0]!.ToGoodsHead.HeadId);
        Assert.Equal(2, inner.Goods_List[1]!.ToGoodsWeapon.WeaponId);
        Assert.Equal((CurrencyCodes.Gold, 500u), (goods.Goods_List[4]!.ItemId, goods.Goods_List[4]!.ToGoodsGold.Gold));
        Assert.Equal((CurrencyCodes.Diamond, 20u), (goods.Goods_List[5]!.ItemId, goods.Goods_List[5]!.ToGoodsDiamond.Diamond));
    }

    /// <summary>
    /// Converting a leads to b and from there back to a, which would not end without a guard. The
    /// inner a becomes a null entry in b, a warning is logged, and char_1 after it is still
    /// converted.
    /// </summary>
    [Fact]
    public void CyclicBundle_LeavesTheInnerOccurrenceOutAndSaysSo()
    {
        var catalog = new List<CatalogItem>
        {
            Item("a", null, bundle: Bundle("b", "char_1")),
            Item("b", null, bundle: Bundle("a")),
            Item("char_1", "char"),
        };
        using var log = new LogCapture();

        var goods = BackendUtil.CatalogItemToGoods(catalog[0], catalog)!.ToGoodsBundle;

        var b = goods.Goods_List[0]!.ToGoodsBundle;
        Assert.Equal([null], b.Goods_List);
        Assert.Equal(CharacterType.Diro, goods.Goods_List[1]!.ToGoodsCharacter.CharacterType);
        Assert.Contains(log.Of(Pebblerush.Engine.LogType.Warning), line => line.Contains("contains itself"));
    }

    /// <summary>
    /// The id char_1 occurs as a character and then as a weapon, and the character is returned. An
    /// item of class coin is not found at all.
    /// </summary>
    [Fact]
    public void FindGoods_ReturnsTheFirstOccurrenceAndNothingBeforeACatalogue()
    {
        Assert.Null(CommerceBackend.FindGoods("char_1"));
        var catalog = new CatalogResult { Items = [Item("x", "coin"), Item("char_1", "char"), Item("char_1", "weapon")] };

        CommerceBackend.Process_GetCatalogItemsResult(catalog);

        Assert.Equal(GoodsTypeEnum.Character, CommerceBackend.FindGoods("char_1")!.GoodsTypeEnum);
        Assert.Null(CommerceBackend.FindGoods("x"));
    }

    [Fact]
    public void AmountGoods_CarryTheirFixedIds()
    {
        Assert.Equal(("GD", 5u, GoodsTypeEnum.Gold), (GoodsGold.NewInstance(5).ItemId, GoodsGold.NewInstance(5).Gold, GoodsGold.NewInstance(5).GoodsTypeEnum));
        var cp = GoodsCp.NewInstance(CharacterType.Vova, 30);
        Assert.Equal(("CP", CharacterType.Vova, 30, GoodsTypeEnum.Cp), (cp.ItemId, cp.CharacterType, cp.Cp, cp.GoodsTypeEnum));
        Assert.Equal(GoodsTypeEnum.None, new Goods().GoodsTypeEnum);
        // The To... members cast, so GoodsTypeEnum has to be checked before one is used.
        Assert.Throws<InvalidCastException>(() => new Goods().ToGoodsBundle);
    }
}
