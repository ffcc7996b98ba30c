/*
 * Exercises UserManager against the in-process backend, with its effects read from four places:
 * the user model, the settings store, the recorded bus requests and the popups. SignInAndSetUp has
 * to come before the rest, as it creates the account and loads the catalogue and balances that the
 * purchases compare with. Operations are asynchronous, so a test starts one and then runs frames
 * until a popup or a reply has come. A second SetUp reloads the model from the backend, which
 * shows whether a change was really stored there or made only on the client.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI.Event;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Backend;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Lobby;

/// <summary>The user state against the in-process backend service: set-up, purchases, equipment and stat level-ups.</summary>
[Collection(EngineCollection.Name)]
public sealed class UserManagerBackendTests : BackendClientTest
{
    private readonly List<ShowPopup_OkMsg> _popups;
    private readonly List<bool> _spinner = [];
    private string _userId = string.Empty;

    public UserManagerBackendTests()
    {
        UserStateTables.Install();
        _popups = Record<ShowPopup_OkMsg>();
        // Showing adds true and hiding adds false, so the list tells the order as well as the
        // number: one covered operation leaves the pair true, false.
        MessageBus.AddListener<ShowDialogMsg>("GlobalBufferingDialog", _ => _spinner.Add(true));
        MessageBus.AddListener<HideDialogMsg>("GlobalBufferingDialog", _ => _spinner.Add(false));
    }

    private static UserManager User => UserManager.Instance;

    private void SignInAndSetUp()
    {
        _userId = SignIn().UserID;
        SetUp();
    }

    /// <summary>
    /// Starts the set-up and runs frames until its callback has come. It can be called again in a
    /// test to replace the local state with what the backend holds.
    /// </summary>
    private static void SetUp()
    {
        var done = false;
        User.SetUp(() => done = true);
        RunUntil(() => done);
    }

    /// <summary>
    /// Selecting a character is what closes the store, and that is the moment at which UserManager
    /// sends changed equipment.
    /// </summary>
    private static void CloseStore() => MessageBus.Send(new OnClick_CharSelectMsg());

    /// <summary>
    /// Waits for a total since the start of the test, not for new popups, so the caller has to
    /// count the earlier ones too.
    /// </summary>
    private void WaitForPopups(int count) => RunUntil(() => _popups.Count >= count);

    [Fact]
    public void SetUp_BuildsTheModelFromTheCatalogueAndThePlayerInfo()
    {
        var storeRequests = Record<GetStoreItemsRequestMsg>();
        var infoRequests = Record<GetPlayerCombinedInfoRequestMsg>();

        SignInAndSetUp();

        Assert.Equal(_userId, User.UserId);
        Assert.Equal((3000, 300), (User.Gold, User.Diamond));
        Assert.Equal(
            [CharacterType.Ruv, CharacterType.Diro, CharacterType.Indian, CharacterType.Doctor, CharacterType.Shadow, CharacterType.Bubbling,
                CharacterType.Wingstar, CharacterType.Vova, CharacterType.Topo, CharacterType.Choi],
            User.CharacterInfo_Dic.Keys);
        var ruv = User.GetCharacterInfo(CharacterType.Ruv)!;
        var diro = User.GetCharacterInfo(CharacterType.Diro)!;
        Assert.True(ruv.IsAcquired);
        Assert.NotNull(ruv.CharStatInfo);
        // Diro is in the catalogue but not owned: it has prices and a skin list, but no stat
        // record.
        Assert.False(diro.IsAcquired);
        Assert.Null(diro.CharStatInfo);
        Assert.Equal((2000, 200), (diro.Price_Gold, diro.Price_Dia));
        Assert.Equal([0, 1], diro.HeadSkin_List.Select(skin => skin.Data!.SkinNum));
        // The basic weapon counts as acquired even though the character itself is not.
        Assert.Equal([true, false], diro.Weapon_List.Select(skin => skin.IsAcquired));
        Assert.True(diro.BodySkin_List[1].Price_Gold > 0);
        Assert.Equal([CharacterType.Ruv], User.CharacterEquipInfo_Dic.Keys);
        Assert.Equal(CharacterType.Ruv, User.CharacterType);
        Assert.Equal((0, 0), (User.Exp, User.RuvExp));
        Assert.NotNull(User.AdsInfoList);
        Assert.NotNull(User.RankRewardURData);

        // The catalogue first, then exactly the user's own parts; the spinner covers the whole set-up.
        Assert.Single(storeRequests);
        var asked = Assert.Single(infoRequests);
        Assert.Equal(
            (true, true, true, true, true, true),
            (asked.GetRankStat, asked.GetRankStatArchive, asked.GetCurrencyInfo, asked.GetCharacterInfo_List, asked.GetAds, asked.GetUserRankRewards));
        Assert.False(asked.GetBuildTitleData || asked.GetRankTitleData || asked.GetUserProfileData || asked.GetFollowInfo);
        Assert.Equal([true, false], _spinner);
    }

    [Theory]
    [InlineData(null, CharacterType.Ruv)]
    [InlineData(2, CharacterType.Diro)]
    [InlineData(4, CharacterType.Ruv)]
    [InlineData(99, CharacterType.Ruv)]
    public void SetUp_SelectsTheStoredCharacterWhenOwnedElseTheFirstOwnedOne(int? stored, CharacterType expected)
    {
        _userId = SignIn().UserID;
        SetUp();
        // Buying Diro gives the account two characters, so that a stored choice can differ from
        // the first owned one.
        User.BuyCharacter(CharacterType.Diro, PriceType.Gold, null, null);
        WaitForPopups(1);
        // The purchase has itself stored Diro as the selection, so the key is removed before the
        // case sets its own value or leaves it missing.
        SettingsStore.DeleteKey("char");
        if (stored is int number)
        {
            SettingsStore.SetInt("char", number);
        }

        SetUp();

        // Of the stored numbers only 2, Diro, is owned. 4 is Doctor, who was not bought, and 99 is
        // no character, so both fall back to Ruv.
        Assert.Equal(expected, User.CharacterType);
        // Falling back does not repair the setting: an unusable number stays stored, and a missing
        // key stays missing.
        Assert.Equal(stored, SettingsStore.HasKey("char") ? SettingsStore.GetInt("char") : null);
    }

    [Theory]
    [InlineData(CharacterType.Diro, PriceType.Gold, true, 2000)]
    [InlineData(CharacterType.Diro, PriceType.Dia, true, 200)]
    [InlineData(CharacterType.Bubbling, PriceType.Gold, false, 5000)]
    [InlineData(CharacterType.Bubbling, PriceType.Dia, false, 500)]
    [InlineData(CharacterType.Diro, PriceType.None, false, 0)]
    [InlineData(CharacterType.None, PriceType.Gold, false, 0)]
    [InlineData(CharacterType.TutorialRobot, PriceType.Gold, false, 0)]
    public void CheckMoneyByCharacter_ComparesTheCataloguePriceWithTheBalance(CharacterType type, PriceType priceType, bool enough, int price)
    {
        SignInAndSetUp();

        // The tuple is evaluated from left to right, so the call has filled in the price before it
        // is compared. A new account holds 3000 gold and 300 diamonds: 2000 and 200 are
        // affordable, 5000 and 500 are not, and an unknown character or currency gives a price of
        // 0 and a refusal.
        Assert.Equal((enough, price), (User.CheckMoneyByCharacter(type, priceType, out var seen), seen));
    }

    [Theory]
    [InlineData(SkinKindEnum.Head, 1, true)]
    [InlineData(SkinKindEnum.Weapon, 1, true)]
    [InlineData(SkinKindEnum.Head, 2, false)]
    [InlineData(SkinKindEnum.Body, 4, false)]
    [InlineData(SkinKindEnum.None, 1, false)]
    public void CheckMoneyBySkin_ReadsTheEntryAtThatNumber(SkinKindEnum kind, int number, bool priced)
    {
        SignInAndSetUp();

        var enough = User.CheckMoneyBySkin(CharacterType.Diro, kind, number, PriceType.Gold, out var price);

        // A number past the end of the skin list, or no kind at all, gives a price of 0 and is
        // refused, although 0 would be affordable. For a real entry the answer follows from the
        // price and the 3000 gold of a new account.
        Assert.Equal(priced, price > 0);
        Assert.Equal(priced && price <= 3000, enough);
    }

    [Fact]
    public void CharacterPurchase_IsAppliedFromTheReplyAndAgreesWithTheBackend()
    {
        SignInAndSetUp();
        var requests = Record<PurchaseCharacterRequestMsg>();
        var done = 0;

        User.BuyCharacter(CharacterType.Diro, PriceType.Gold, () => done++, null);
        // The second purchase starts while the first is unanswered and is dropped: one request
        // leaves, and only one success callback runs.
        User.BuyCharacter(CharacterType.Indian, PriceType.Gold, () => done++, null);
        WaitForPopups(1);

        Assert.Equal((CharacterType.Diro, CurrencyTypeEnum.Gold), (Assert.Single(requests).CharacterType, requests[0].CurrencyType));
        Assert.Equal("캐릭터 구매에 성공하였습니다.", _popups[0].titletext);
        Assert.Equal(1, done);
        Assert.True(User.IsAcquireCharacter(CharacterType.Diro));
        // Buying a character also selects it, in memory and in the settings store.
        Assert.True(User.IsSelectedCharacter(CharacterType.Diro));
        Assert.Equal(2, SettingsStore.GetInt("char"));
        // Diro costs 2000 of the 3000 gold; the new balance is written to the settings store as
        // well.
        Assert.Equal((1000, 300, 1000), (User.Gold, User.Diamond, SettingsStore.GetInt("gold")));
        var confirmed = User.CharacterEquipInfo_Dic[CharacterType.Diro];
        Assert.Equal((0, 0, 0), (confirmed.HeadSkinNum, confirmed.BodySkinNum, confirmed.WeaponNum));
        // The first pair comes from the set-up and the second from the one purchase that was sent.
        Assert.Equal([true, false, true, false], _spinner);

        // The set-up reads the balance and the ownership from the backend again, so equal values
        // mean that both sides agree.
        SetUp();
        Assert.Equal((1000, 300), (User.Gold, User.Diamond));
        Assert.True(User.IsAcquireCharacter(CharacterType.Diro));
    }

    [Fact]
    public void SkinPurchase_OwnsAndSelectsTheSkinAndTakesTheDiamonds()
    {
        SignInAndSetUp();
        var price = User.GetCharacterInfo(CharacterType.Ruv)!.HeadSkin_List[1].Price_Dia;
        Assert.True(price > 0);

        User.BuySkin(CharacterType.Ruv, SkinKindEnum.Head, 1, PriceType.Dia, null, null);
        WaitForPopups(1);

        Assert.Equal("스킨 구매에 성공하였습니다.", _popups[0].titletext);
        Assert.True(User.IsAcquireSkin(CharacterType.Ruv, SkinKindEnum.Head, 1));
        // Body number 1 is still not owned: the purchase counts for the bought kind only, not for
        // that number in the other lists.
        Assert.False(User.IsAcquireSkin(CharacterType.Ruv, SkinKindEnum.Body, 1));
        Assert.Equal(1, User.GetSelectEquipNum(SkinKindEnum.Head));
        Assert.Equal(1, SettingsStore.GetInt("skin1"));
        Assert.Equal((3000, 300 - price), (User.Gold, User.Diamond));

        SetUp();
        Assert.Equal(300 - price, User.Diamond);
        Assert.True(User.IsAcquireSkin(CharacterType.Ruv, SkinKindEnum.Head, 1));
    }

    [Fact]
    public void PurchaseRefusedForFunds_ChangesNothingAndFreesTheNextPurchase()
    {
        SignInAndSetUp();
        var requests = Record<PurchaseCharacterRequestMsg>();

        // The local balance claims enough; the backend holds 3000 gold and refuses.
        User.Gold = 10000;
        // The local check passes because of the raised balance, so the request does go out and it
        // is the backend that refuses it. The success callback must not run.
        User.BuyCharacter(CharacterType.Bubbling, PriceType.Gold, () => Assert.Fail("no success"), null);
        WaitForPopups(1);

        Assert.StartsWith("알수없는 애러 다시 시도해 주세요 ERROR_CODE : ", _popups[0].titletext, StringComparison.Ordinal);
        Assert.False(User.IsAcquireCharacter(CharacterType.Bubbling));
        // A refusal leaves the local gold as it was, at the raised 10000; the client does not take
        // over the backend's balance here.
        Assert.Equal((10000, CharacterType.Ruv), (User.Gold, User.CharacterType));
        Assert.False(User.CharacterEquipInfo_Dic.ContainsKey(CharacterType.Bubbling));
        Assert.Equal([true, false, true, false], _spinner);

        User.BuyCharacter(CharacterType.Diro, PriceType.Gold, null, null);
        // The second request is counted without running a frame, so the failed purchase no longer
        // blocks and the new one leaves at once.
        Assert.Equal(2, requests.Count);
    }

    [Fact]
    public void PurchaseShortOfMoney_ShowsThePopupRunsCancelAndSendsNothing()
    {
        SignInAndSetUp();
        var requests = Record<PurchaseCharacterRequestMsg>();
        var skinRequests = Record<PurchaseSkinRequestMsg>();
        var cancelled = 0;
        // Leaves 100 gold and no diamonds, too little for the 2000 gold of Diro and for a skin
        // priced in diamonds.
        User.UseGold(2900);
        User.UseDiamond(300);

        User.BuyCharacter(CharacterType.Diro, PriceType.Gold, null, () => cancelled++);
        User.BuySkin(CharacterType.Ruv, SkinKindEnum.Body, 1, PriceType.Dia, null, () => cancelled++);
        User.BuySkin(CharacterType.Ruv, SkinKindEnum.Body, 1, PriceType.None, null, () => cancelled++);

        // The popups appear within the calls, with no frame run. Without a currency the purchase
        // is refused too, with the message for missing gold.
        Assert.Equal(["골드가 부족합니다.", "다이아가 부족합니다.", "골드가 부족합니다."], _popups.Select(popup => popup.titletext));
        Assert.Equal(3, cancelled);
        Assert.Empty(requests);
        Assert.Empty(skinRequests);
        // Only the set-up showed the spinner; a purchase refused on the client never starts it.
        Assert.Equal([true, false], _spinner);
        Assert.Equal((100, 0, 100), (User.Gold, User.Diamond, SettingsStore.GetInt("gold")));
    }

    [Fact]
    public void EquipmentSave_SendsChangesOnceOnStoreCloseAndAgainAfterAFailure()
    {
        SignInAndSetUp();
        var saves = Record<SetCharacterEquipmentRequestMsg>();
        var replies = Record<SetCharacterEquipmentResponseMsg>();
        User.BuySkin(CharacterType.Ruv, SkinKindEnum.Weapon, 1, PriceType.Gold, null, null);
        WaitForPopups(1);

        // The second close comes while the first save is unanswered and the third after it
        // succeeded. Neither sends anything, so a single save is recorded.
        CloseStore();
        CloseStore();
        RunUntil(() => replies.Count == 1);
        CloseStore();

        var sent = Assert.Single(saves);
        Assert.Equal((CharacterType.Ruv, 1), (Assert.Single(sent.CharEquipInfo_List!).CharType, sent.CharEquipInfo_List![0].WeaponNum));
        Assert.True(replies[0].IsSuccess);
        SetUp();
        Assert.Equal(1, User.EquipInfo.WeaponNum);

        // A failed save shows its popup and stays unsaved, so the next close sends it again.
        User.SetSkinNum(SkinKindEnum.Weapon, 0);
        // Only the next save fails, so the one after it can show that the change was kept for
        // sending.
        World.Faults.FailNext("setCharacterEquipment", 1, 1132);
        CloseStore();
        RunUntil(() => replies.Count == 2);
        Assert.Equal("알수없는 애러 발생 ERROR_CODE : 1132", _popups[^1].titletext);
        CloseStore();
        RunUntil(() => replies.Count == 3);

        // One save for the bought weapon, one that failed and one that repeated it.
        Assert.Equal(3, saves.Count);
        Assert.True(replies[2].IsSuccess);
        SetUp();
        Assert.Equal(0, User.EquipInfo.WeaponNum);
    }

    [Fact]
    public void StatLevelUps_LeaveOneAtATimeInOrderAndAFailureReleasesTheNext()
    {
        SignInAndSetUp();

        // Four won matches give Ruv its second level and one stat point.
        var settled = Record<GetTeamBattleResultResponseMsg>();
        // Each match is settled before the next is set up, as the backend settles the match that
        // was played last.
        for (var i = 1; i <= 4; i++)
        {
            PlayedMatch(GameModeEnum.TeamBattle, WonTeamBattle.Seats);
            MessageBus.Send(WonTeamBattle.Request(_userId));
            RunUntil(() => settled.Count == i);
        }

        // The level and the stat point exist only on the backend until this set-up brings them
        // into the model.
        SetUp();
        var gold = User.Gold;
        var stats = User.GetCharacterInfo(CharacterType.Ruv)!.CharStatInfo!;
        var before = (stats.HpStatLevel, stats.MpStatLevel, stats.FvStatLevel, stats.StatPoint);
        var sent = Record<StatLevelUpRequestMsg>();
        var replies = Record<StatLevelUpResponseMsg>();
        var inFlight = new List<int>();
        // This listener was added after the recorder, so the request just leaving is already
        // counted: a 1 means that no earlier one is still waiting for its reply.
        MessageBus.AddListener<StatLevelUpRequestMsg>(_ => inFlight.Add(sent.Count - replies.Count));

        User.AddStatLevelUpRequestMsg(new StatLevelUpRequestMsg { CharacterType = CharacterType.Ruv, StatTypeEnum = StatTypeEnum.Hp });
        User.AddStatLevelUpRequestMsg(new StatLevelUpRequestMsg { CharacterType = CharacterType.Ruv, StatTypeEnum = StatTypeEnum.Mp });
        User.AddStatLevelUpRequestMsg(new StatLevelUpRequestMsg { CharacterType = CharacterType.Ruv, StatTypeEnum = StatTypeEnum.Fv });
        // Adding only queues the requests; the first one leaves when frames run.
        Assert.Empty(sent);
        RunUntil(() => replies.Count == 3);

        Assert.Equal([StatTypeEnum.Hp, StatTypeEnum.Mp, StatTypeEnum.Fv], sent.Select(request => request.StatTypeEnum));
        Assert.Equal([1, 1, 1], inFlight);
        // The single stat point goes to Hp, so Mp and Fv are refused. That the third request still
        // left shows that a failure does not hold up the queue.
        Assert.Equal([true, false, false], replies.Select(reply => reply.IsSuccess));
        Assert.Equal((0, 1, gold - replies[0].CurGold), (replies[0].PrevStatLevel, replies[0].CurStatLevel, gold - replies[0].CurGold));
        Assert.Equal(2, _popups.Count(popup => popup.titletext.StartsWith("Error : ", StringComparison.Ordinal)));

        // The user state applies no level-up itself; the failures took nothing on the backend either.
        Assert.Equal(before, (stats.HpStatLevel, stats.MpStatLevel, stats.FvStatLevel, stats.StatPoint));
        Assert.Equal(gold, User.Gold);
        SetUp();
        Assert.Equal(replies[0].CurGold, User.Gold);
        // The record is fetched again instead of reusing the earlier reference, so that the values
        // come from the reloaded model. Hp has risen to 1 and the stat point is spent.
        stats = User.GetCharacterInfo(CharacterType.Ruv)!.CharStatInfo!;
        Assert.Equal((1, 0, 0, 0), (stats.HpStatLevel, stats.MpStatLevel, stats.FvStatLevel, stats.StatPoint));
    }
}
