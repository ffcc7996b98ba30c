/*
 * Drives UserManager with replies sent by hand on MessageBus, then checks the state it holds, the
 * keys it writes to SettingsStore and the requests it sends. The constructor installs a small
 * character table and recorders for popups and the spinner. SetUp starts the set-up, then answers
 * it with the catalogue and after that the player info, running frames after each. The tests go on
 * from that state on the shared UserManager instance, so within a test the order of calls matters
 * and later numbers build on earlier ones.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI.Event;
using Pebblerush.Engine;
using Pebblerush.Platform;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;
using BackendCharacterInfo = Tinderwick.Backend.ClientModels.CharacterInfo;
using BackendSkinInfo = Tinderwick.Backend.ClientModels.SkinInfo;

namespace Pebblerush.Game.Tests.Lobby;

/// <summary>The user state fed by hand-made replies on the bus: the edges of the set-up and of the operations.</summary>
[Collection(EngineCollection.Name)]
public sealed class UserManagerModelTests : GameTest
{
    private const string UserId = "player-1";

    private readonly List<ShowPopup_OkMsg> _popups = [];
    private readonly List<bool> _spinner = [];

    public UserManagerModelTests()
    {
        PlatformLibraries.Reset();
        // Only these three characters get table rows, four per kind, numbered 0 to 3. Indian has
        // none, so the tests use it as the character the state cannot know.
        UserStateTables.Install(CharacterType.Ruv, CharacterType.Diro, CharacterType.Doctor);
        MessageBus.AddListener<ShowPopup_OkMsg>(_popups.Add);
        // Shows add true and hides add false, so the list keeps their order: [true, false] means
        // one show followed by one hide.
        MessageBus.AddListener<ShowDialogMsg>("GlobalBufferingDialog", _ => _spinner.Add(true));
        MessageBus.AddListener<HideDialogMsg>("GlobalBufferingDialog", _ => _spinner.Add(false));
    }

    private static UserManager User => UserManager.Instance;

    public override void Dispose()
    {
        PlatformLibraries.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Priced rows start at number 1, so number 0 has no store price. Prices grow with the number:
    /// head 2 costs 20 gold and 2 diamonds, body 2 costs 40 gold, weapon 2 costs 60 gold.
    /// </summary>
    private static CharacterStoreItem StoreItem(CharacterType type, int priced = 3, uint gold = 1000, uint diamond = 100) => new()
    {
        CharacterType = type,
        Price = new ItemPrice { Gold = gold, Diamond = diamond },
        HeadSkin_List = [.. Enumerable.Range(1, priced).Select(number => new SkinStoreItem { SkinNum = number, Price = new ItemPrice { Gold = (uint)(10 * number), Diamond = (uint)number } })],
        BodySkin_List = [.. Enumerable.Range(1, priced).Select(number => new SkinStoreItem { SkinNum = number, Price = new ItemPrice { Gold = (uint)(20 * number) } })],
        Weapon_List = [.. Enumerable.Range(1, priced).Select(number => new WeaponStoreItem { WeaponNum = number, Price = new ItemPrice { Gold = (uint)(30 * number) } })],
    };

    /// <summary>
    /// Only body skins can be listed as owned. The equipped numbers are set independently of that
    /// list, so a test can equip a number that is not owned or lies past the table.
    /// </summary>
    private static BackendCharacterInfo Owned(CharacterType type, int head = 0, int body = 0, int weapon = 0, params int[] bodies) => new()
    {
        CharacterType = type,
        EquippedHeadSkinNum = head,
        EquippedBodySkinNum = body,
        EquippedWeaponNum = weapon,
        BodySkin_List = [.. bodies.Select(number => new BackendSkinInfo { SkinNum = number })],
    };

    /// <summary>
    /// These amounts are the starting point for the sums in the tests: 3000 gold, 300 diamonds, a
    /// total score of 120 and 150 for Ruv.
    /// </summary>
    private static GetPlayerCombinedInfoResponseMsg Info(string userId = UserId, params BackendCharacterInfo[] owned) => new()
    {
        UserId = userId,
        CurrencyInfo = new CurrencyInfo { Gold = 3000, Diamond = 300 },
        CharacterInfo_List = [.. owned],
        RankStat = new RankStat { RankScore = 120, RuvRankScore = 150 },
    };

    /// <summary>Runs a set-up answered by the catalogue and the player info given; true when it completed.</summary>
    private static bool SetUp(List<CharacterStoreItem>? catalogue, GetPlayerCombinedInfoResponseMsg info)
    {
        var done = false;
        // The set-up has to be started before the replies are sent, because the messages below are
        // its answers.
        User.SetUp(() => done = true);
        // A null catalogue stands for a failed store request and becomes a reply that carries only
        // an error.
        MessageBus.Send(catalogue is null
            ? new GetStoreItemsResponseMsg { Error = new BackendError { ErrorCode = 1132 } }
            : new GetStoreItemsResponseMsg { CharStoreItem_List = catalogue });
        // Frames run between the replies so that the set-up can take in the catalogue before the
        // player info arrives.
        RunFrames(2, 0.1);
        MessageBus.Send(info);
        RunFrames(2, 0.1);
        return done;
    }

    private static void StandardSetUp(params BackendCharacterInfo[] owned) =>
        Assert.True(SetUp([StoreItem(CharacterType.Ruv), StoreItem(CharacterType.Diro), StoreItem(CharacterType.Doctor)], Info(UserId, owned)));

    [Fact]
    public void Catalogue_SkipsUnknownCharactersAndCapsEachListAtTheTableRows()
    {
        SetUp(
            [StoreItem(CharacterType.None), StoreItem(CharacterType.Diro, priced: 5), StoreItem(CharacterType.Indian)],
            Info(UserId, Owned(CharacterType.Indian), Owned(CharacterType.Diro, bodies: [2, 7])));

        Assert.Equal([CharacterType.Diro], User.CharacterInfo_Dic.Keys);
        Assert.Equal([CharacterType.Diro], User.CharacterEquipInfo_Dic.Keys);
        var diro = User.GetCharacterInfo(CharacterType.Diro)!;
        // Five priced rows were sent, but the table has four rows, so the list ends at number 3.
        Assert.Equal([0, 1, 2, 3], diro.HeadSkin_List.Select(skin => skin.Data!.SkinNum));
        // Number 0 is in the list without a store row, which is why its price reads 0.
        Assert.Equal([0, 10, 20, 30], diro.HeadSkin_List.Select(skin => skin.Price_Gold));
        // Number 0 counts as acquired although the reply lists only 2 and 7. The 7 lies past the
        // table and leaves no trace.
        Assert.Equal([true, false, true, false], diro.BodySkin_List.Select(skin => skin.IsAcquired));
        Assert.True(User.IsAcquireSkin(CharacterType.Diro, SkinKindEnum.Weapon, 0));
        Assert.False(User.IsAcquireSkin(CharacterType.Diro, SkinKindEnum.Weapon, 1));
    }

    /// <summary>
    /// Only the stored 4 moves the choice away from Diro, the first owned character with a record.
    /// With no stored number, or with 3, the result is Diro.
    /// </summary>
    [Theory]
    [InlineData(null, CharacterType.Diro)]
    [InlineData(3, CharacterType.Diro)]
    [InlineData(4, CharacterType.Doctor)]
    public void Selection_FallsBackToTheFirstOwnedCharacterThatHasARecord(int? stored, CharacterType expected)
    {
        // A null case leaves the key absent, which differs from storing 0. The key must be written
        // before the set-up reads it.
        if (stored is int number)
        {
            SettingsStore.SetInt("char", number);
        }

        // Ruv is sold but not owned; Indian is owned but not sold, so it has no record and is never chosen.
        SetUp(
            [StoreItem(CharacterType.Ruv), StoreItem(CharacterType.Diro), StoreItem(CharacterType.Doctor)],
            Info(UserId, Owned(CharacterType.Indian), Owned(CharacterType.Diro), Owned(CharacterType.Doctor)));

        Assert.Equal(expected, User.CharacterType);
        // The set-up only reads the key: a missing one stays missing, and a stored number is not
        // overwritten by the character chosen.
        Assert.Equal(stored, SettingsStore.HasKey("char") ? SettingsStore.GetInt("char") : null);
    }

    [Fact]
    public void LaterReplies_ChangeOnlyWhatTheyCarryAndIgnoreOtherPlayers()
    {
        StandardSetUp(Owned(CharacterType.Ruv), Owned(CharacterType.Diro));
        Assert.Equal((UserId, 120, 150), (User.UserId, User.Exp, User.RuvExp));

        // The foreign id makes the whole reply void, so neither its score of 900 nor its gold of 1
        // gets through.
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg { UserId = "someone-else", RankStat = new RankStat { RankScore = 900 }, CurrencyInfo = new CurrencyInfo { Gold = 1 } });
        // A reply without a user id is accepted. It carries only currency, so scores and owned
        // characters must survive it.
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg { CurrencyInfo = new CurrencyInfo { Gold = 50, Diamond = 5 } });
        // The id matches here, but the error keeps the reply from clearing anything.
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg { UserId = UserId, Error = new BackendError { ErrorCode = 1132 } });

        Assert.Equal((UserId, 120, 150, 50, 5), (User.UserId, User.Exp, User.RuvExp, User.Gold, User.Diamond));
        Assert.True(User.IsAcquireCharacter(CharacterType.Diro));
        Assert.Equal(120, User.CurrSeasonRankStat!.RankScore);
    }

    [Fact]
    public void FailedReplies_EndTheSetUpAndHideTheSpinner()
    {
        // Both replies fail, yet the completion callback must still run, or the caller would wait
        // behind the spinner.
        Assert.True(SetUp(null, new GetPlayerCombinedInfoResponseMsg { Error = new BackendError { ErrorCode = 1132 } }));

        Assert.Empty(User.CharacterInfo_Dic);
        Assert.Equal([true, false], _spinner);
    }

    [Fact]
    public void RangeReset_ReadsAndStoresZeroForANumberPastItsList()
    {
        // The table numbers run from 0 to 3, so head 2 is valid while body 5 and weapon 4 are out
        // of range.
        StandardSetUp(Owned(CharacterType.Ruv, head: 2, body: 5, weapon: 4));

        // The set-up keeps the 5 as received. The next read returns 0 and also writes it into the
        // record, so this check must come before that read.
        Assert.Equal(5, User.CurCharacterInfo!.SelectEquipInfo!.BodySkinNum);
        Assert.Equal(0, User.GetSelectEquipNum(SkinKindEnum.Body));
        Assert.Equal(0, User.CurCharacterInfo.SelectEquipInfo.BodySkinNum);
        Assert.Equal((2, 0, 0), (User.EquipInfo.HeadSkinNum, User.EquipInfo.BodySkinNum, User.EquipInfo.WeaponNum));
        Assert.Equal(0, User.GetSelectEquipNum(SkinKindEnum.None));
        User.SetSkinNum(SkinKindEnum.Body, 3);
        // With no kind given, GetSelectSkin answers with the body number just set, unlike
        // GetSelectEquipNum, which answers 0.
        Assert.Equal(3, User.GetSelectSkin(CharacterType.Ruv, SkinKindEnum.None));
        Assert.Equal(2, User.GetSelectSkin(CharacterType.Ruv, SkinKindEnum.Head));
        Assert.Equal(3, SettingsStore.GetInt("skin1"));
    }

    [Fact]
    public void GetSelectEquipNumOfNoKind_IsZero_EvenBeforeTheSelectedCharacterHasARecord()
    {
        // No set-up has run, so there is no selected record to read from; the call below must
        // answer without one.
        Assert.Null(User.CurCharacterInfo);

        Assert.Equal(0, User.GetSelectEquipNum(SkinKindEnum.None));
    }

    [Fact]
    public void RankGetters_ReadTheDataManagersTitleData()
    {
        _ = DataManager.Instance;
        StandardSetUp(Owned(CharacterType.Ruv));
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg
        {
            RankTitleData = new RankTitleData { RankDatas = [new RankData { Num = 11, Score = 0 }, new RankData { Num = 21, Score = 100 }, new RankData { Num = 31, Score = 300 }] },
            GoldBattleTitleData = new GoldBattleTitleData { FeeDatas = [new FeeData { RankGroup = 2, Fee = 200 }] },
        });

        // The scores, 120 and 150, both lie between the ranks at 100 and 300, which gives the base
        // and the next target. The fee comes from the row for rank group 2.
        Assert.Equal((100, 300, 200), (User.CurrentBaseExp, User.NextTargetExp, User.GoldBattle_Fee));
        User.AddExp(500);
        // The score is now past the last rank at 300, so that rank is the base and -1 says there
        // is no further target.
        Assert.Equal((300, -1), (User.CurrentBaseExp, User.NextTargetExp));
    }

    [Fact]
    public void CurrencyAndScore_ClampAndStoreTheirKeys()
    {
        StandardSetUp(Owned(CharacterType.Ruv));

        // Spending 5000 out of 3000 stops at 0 instead of going negative.
        User.UseGold(5000);
        Assert.Equal((0, 0), (User.Gold, SettingsStore.GetInt("gold")));
        User.AddGold(int.MaxValue);
        // The balance is already int.MaxValue, where a plain int addition would wrap to a negative
        // number; it has to stay at the maximum.
        User.AddGold(10);
        Assert.Equal((int.MaxValue, int.MaxValue), (User.Gold, SettingsStore.GetInt("gold")));
        User.UseDiamond(1000);
        Assert.Equal(0, User.Diamond);
        // Unlike gold, a change of diamonds writes no key.
        Assert.False(SettingsStore.HasKey("dia"));

        User.AddExp(10);
        // The total rises from 120 to 130, still below Ruv's 150, so Ruv's score stays and
        // "maxexp" is not written.
        Assert.Equal((130, 150, 130), (User.Exp, User.RuvExp, SettingsStore.GetInt("exp")));
        Assert.False(SettingsStore.HasKey("maxexp"));
        // The loss stops at 0, so the next 200 gives exactly 200; without the floor it would be
        // 130 - 500 + 200 = -170. That passes 150, so Ruv's score and "maxexp" follow.
        User.AddExp(-500);
        User.AddExp(200);
        Assert.Equal((200, 200, 200), (User.Exp, User.RuvExp, SettingsStore.GetInt("maxexp")));
    }

    [Fact]
    public void PriceLookups_RefuseOwnedOrUnknownItemsWithThePopup()
    {
        StandardSetUp(Owned(CharacterType.Ruv));

        Assert.False(User.GetCharPriceData(CharacterType.Ruv, PriceType.Gold, out _));
        Assert.False(User.GetCharPriceData(CharacterType.Indian, PriceType.Gold, out _));
        Assert.True(User.GetCharPriceData(CharacterType.Diro, PriceType.Dia, out var dia));
        // Head 0 is refused because number 0 already counts as acquired.
        Assert.False(User.GetCharSkinPriceData(CharacterType.Ruv, SkinKindEnum.Head, 0, out _, out _));
        Assert.True(User.GetCharSkinPriceData(CharacterType.Ruv, SkinKindEnum.Weapon, 2, out var gold, out _));
        User.GetCharPriceData(CharacterType.Indian, out var noGold, out var noDia);

        // Diro costs 100 diamonds and weapon 2 costs 30 * 2 = 60 gold. The overload without a
        // result reports an unknown character as 0 and 0.
        Assert.Equal((100, 60, 0, 0), (dia, gold, noGold, noDia));
        Assert.Equal(3, _popups.Count(popup => popup.titletext == "잘못된 데이터 다시 시도"));
        Assert.False(User.CheckMoneyBySkin(CharacterType.Indian, SkinKindEnum.Head, 1, PriceType.Gold, out var price));
        Assert.Equal(0, price);
    }

    [Fact]
    public void PurchaseReplyOfAnotherKind_LeavesThePendingPurchase()
    {
        StandardSetUp(Owned(CharacterType.Ruv));
        var requests = new List<PurchaseCharacterRequestMsg>();
        MessageBus.AddListener<PurchaseCharacterRequestMsg>(requests.Add);

        User.BuyCharacter(CharacterType.Diro, PriceType.Dia, null, null);
        // A skin reply arrives while a character purchase is pending. It must neither finish that
        // purchase nor grant the head skin.
        MessageBus.Send(new PurchaseSkinResponseMsg { SkinType = SkinTypeEnum.Head, SkinNum = 1 });
        // The first purchase still waits for its reply, so this one sends no request.
        User.BuyCharacter(CharacterType.Doctor, PriceType.Dia, null, null);
        // The reply names Doctor, but the character granted is the one asked for, Diro: the
        // pending purchase decides, not the reply.
        MessageBus.Send(new PurchaseCharacterResponseMsg { CharacterType = CharacterType.Doctor });

        Assert.Single(requests);
        Assert.True(User.IsAcquireCharacter(CharacterType.Diro));
        Assert.False(User.IsAcquireCharacter(CharacterType.Doctor));
        Assert.False(User.IsAcquireSkin(CharacterType.Ruv, SkinKindEnum.Head, 1));
        // Only Diro's price is taken, 300 - 100 = 200 diamonds, and gold is untouched.
        Assert.Equal((3000, 200), (User.Gold, User.Diamond));
        Assert.False(SettingsStore.HasKey("gold"));
    }

    [Fact]
    public void StoreClose_SendsOneRequestForEveryChangedOwnedCharacterAndNoneWhileOneIsInFlight()
    {
        StandardSetUp(Owned(CharacterType.Ruv), Owned(CharacterType.Diro, weapon: 1));
        var saves = new List<SetCharacterEquipmentRequestMsg>();
        MessageBus.AddListener<SetCharacterEquipmentRequestMsg>(saves.Add);

        // Selecting another character changes no equipment, so closing the store has nothing to
        // save.
        User.SetCharacter(CharacterType.Diro);
        MessageBus.Send(new OnClick_CharSelectMsg());
        Assert.Empty(saves);

        User.SetSkinNum(CharacterType.Ruv, SkinKindEnum.Weapon, 2);
        User.SetSkinNum(CharacterType.Diro, SkinKindEnum.Weapon, 3);
        // Doctor is not owned, so this change must be missing from the request.
        User.SetSkinNum(CharacterType.Doctor, SkinKindEnum.Weapon, 3);
        MessageBus.Send(new OnClick_CharSelectMsg());
        // This change falls while the first request is unanswered. The close after it sends
        // nothing, but the change must not be lost.
        User.SetSkinNum(CharacterType.Ruv, SkinKindEnum.Head, 1);
        MessageBus.Send(new OnClick_CharSelectMsg());

        var sent = Assert.Single(saves).CharEquipInfo_List!;
        Assert.Equal([(CharacterType.Ruv, 2), (CharacterType.Diro, 3)], sent.Select(info => (info.CharType, info.WeaponNum)));
        // The request holds the live record, not a copy, so the later head change shows in this
        // entry too. That is why only weapon numbers are compared above.
        Assert.Same(User.CharacterEquipInfo_Dic[CharacterType.Ruv], sent[0]);

        // After the reply the change made meanwhile is the only one left to send.
        MessageBus.Send(new SetCharacterEquipmentResponseMsg());
        MessageBus.Send(new OnClick_CharSelectMsg());
        Assert.Equal(2, saves.Count);
        Assert.Equal([(CharacterType.Ruv, 1)], saves[1].CharEquipInfo_List!.Select(info => (info.CharType, info.HeadSkinNum)));
    }
}
