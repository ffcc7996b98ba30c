/*
 * Runs the store through its messages, from set-up and entry to buying and leaving. StoreTest
 * supplies the user, the dialogs and the collected questions and notices; each test sends what a
 * button would send and then checks the store's fields, the user's state and the outgoing
 * messages. Purchases need two steps, since the test itself sends the server's reply after the
 * request has been seen. Recorders are mostly added after the entry, so that they count only the
 * messages of the step under test.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Contents.Event;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Com.Quillhaven.Pebblerush.UI.Event;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Lobby.Store;

public sealed class LobbyStoreContentTests : StoreTest
{
    /// <summary>
    /// Doctor comes first because it is the owned one, and the others follow in store order. The
    /// store is only loaded here, not entered, yet the model and the selected equipment are already
    /// there.
    /// </summary>
    [Fact]
    public void Load_ListsOnlyCharactersWithARecord_OwnedFirst_AndBuildsTheModel()
    {
        SetUpUser([CharacterType.Doctor, CharacterType.Ruv, CharacterType.Diro], owned: [Owned(CharacterType.Doctor)]);

        var store = LoadStore();

        Assert.Equal([CharacterType.Doctor, CharacterType.Ruv, CharacterType.Diro], store.m_sortedCharData.Select(row => row.CharacterType));
        Assert.NotNull(store.m_myCharModel);
        Assert.NotNull(store.m_myCharRotate2D);
        Assert.Equal(CharacterType.Doctor, store.m_localSelectEquipInfo.CharType);
    }

    /// <summary>
    /// With both replies failed the character list stays empty, and every button is pressed once to
    /// show that none needs an entry in it. The last press, the character select, must still close
    /// the store.
    /// </summary>
    [Fact]
    public void FailedSetUp_TheStoreStillLoadsAndOpens()
    {
        User.SetUp(static () => { });
        Send(new GetStoreItemsResponseMsg { Error = new BackendError { ErrorCode = 1123 } });
        // Frames run after each failed reply so that set-up can react to it before the next
        // message arrives.
        RunFrames(2, 0.02);
        Send(new GetPlayerCombinedInfoResponseMsg { Error = new BackendError { ErrorCode = 1123 } });
        RunFrames(2, 0.02);

        var store = EnterStore();
        Send(new OnClick_StoreTapMsg(TapTypeEnum.Skin));
        Send(new OnClick_StoreTapMsg(TapTypeEnum.Char));
        Send(new Change_StoreChar_OneStepMsg(CharacterChangeBtnType.Right));
        Send(new OnClick_CharSlotMsg(CharacterType.TutorialRobot));
        Send(new OnClick_CharSelectMsg());
        RunFrames(30, 0.02);

        Assert.Empty(store.m_sortedCharData);
        Assert.False(store.isActive);
    }

    [Fact]
    public void EveryVisit_StartsOnTheCharacterTabAndHeadKind_WithTheUsersCharacter()
    {
        SetUpStandard();
        var store = EnterStore();
        // The first visit moves away from every default: the skin tab, the weapon kind and an
        // unowned character. The second visit then has something to reset.
        Send(new OnClick_StoreTapMsg(TapTypeEnum.Skin));
        Send(new OnClick_SkinTapMsg(SkinKindEnum.Weapon));
        Send(new OnClick_CharSlotMsg(CharacterType.Diro));
        Send(new OnClick_CharSelectMsg());
        RunFrames(30, 0.02);
        // Recording begins between the visits, so the single tab message and single grid message
        // belong to the second entry alone.
        var tabs = Record<Change_StoreTapMsg>();
        var grids = Record<ShowCharTapMsg>();

        IContent.RequestContentEnter<LobbyStoreContent>();
        RunFrames(30, 0.02);

        // Diro was only viewed and never owned, so the store comes back with Ruv, the user's own
        // selection.
        Assert.Equal((TapTypeEnum.Char, SkinKindEnum.Head, CharacterType.Ruv), (store.m_currStoreType, store.m_currSkinTapType, store.m_localSelectCharType));
        Assert.Equal(TapTypeEnum.Char, Assert.Single(tabs).TapType);
        Assert.Equal(CharacterType.Ruv, Assert.Single(grids).charType);
        Assert.True(Dialog<LobbyStoreCharacterDialog>().isEnter);
        Assert.True(Dialog<LobbyStoreDetailDialog>().isEnter);
    }

    /// <summary>
    /// A press on what is already open must be silent. All the watched types go into one list, so a
    /// single emptiness check covers them together.
    /// </summary>
    [Fact]
    public void RepressingTheOpenTabKindSlotOrSkin_SendsNothing()
    {
        SetUpStandard();
        EnterStore();
        var sent = new List<BusMessage>();
        void Watch<T>()
            where T : BusMessage => MessageBus.AddListener<T>(sent.Add);
        Watch<Change_StoreTapMsg>();
        Watch<ShowCharTapMsg>();
        Watch<ShowSkinTapMsg>();
        Watch<Change_SkinTapMsg>();
        Watch<Change_CharSlotMsg>();
        Watch<Change_SkinSlotMsg>();
        Watch<ShowCharSelectBtnMsg>();
        Watch<ShowPriceBtnMsg>();

        // A fresh entry already stands on the character tab with Ruv, so both presses repeat the
        // current state.
        Send(new OnClick_StoreTapMsg(TapTypeEnum.Char));
        Send(new OnClick_CharSlotMsg(CharacterType.Ruv));
        Assert.Empty(sent);

        Send(new OnClick_StoreTapMsg(TapTypeEnum.Skin));
        // The real switch to the skin tab sends messages of its own, which are dropped here so
        // that only the repeated presses are measured.
        sent.Clear();
        Send(new OnClick_StoreTapMsg(TapTypeEnum.Skin));
        Send(new OnClick_SkinTapMsg(SkinKindEnum.Head));
        // Slot 0 is the head skin Ruv already wears, so it counts as a repeat too.
        Send(new OnClick_SkinSlotMsg(0));
        Assert.Empty(sent);
    }

    /// <summary>
    /// The standard user sees ten characters, at positions 0 to 9: right from 9 wraps to 0, left
    /// from 0 wraps to 9, and 3 to 4 is a plain step.
    /// </summary>
    [Theory]
    [InlineData(CharacterChangeBtnType.Right, 9, 0)]
    [InlineData(CharacterChangeBtnType.Left, 0, 9)]
    [InlineData(CharacterChangeBtnType.Right, 3, 4)]
    public void Arrows_StepThroughTheStoreOrder_AndWrap(CharacterChangeBtnType direction, int from, int to)
    {
        SetUpStandard();
        var store = EnterStore();
        var order = store.m_sortedCharData.Select(row => row.CharacterType).ToList();
        // Setting the field directly puts the store at the starting position without the messages
        // that a slot press would send.
        store.m_localSelectCharType = order[from];
        var details = Record<SetStoreCharacterDetailMsg>();

        Send(new Change_StoreChar_OneStepMsg(direction));

        Assert.Equal(order[to], store.m_localSelectCharType);
        Assert.Equal(order[to], Assert.Single(details).charactertype);

        // Only Ruv is owned, so it stays the selection whatever is viewed.
        Assert.Equal(CharacterType.Ruv, User.CharacterType);
    }

    /// <summary>
    /// With a single character both arrows would wrap back onto the same one, so the store sends no
    /// detail at all.
    /// </summary>
    [Fact]
    public void Arrows_WithOneCharacter_DoNothing()
    {
        SetUpUser([CharacterType.Ruv], owned: [Owned(CharacterType.Ruv)]);
        var store = EnterStore();
        var details = Record<SetStoreCharacterDetailMsg>();

        Send(new Change_StoreChar_OneStepMsg(CharacterChangeBtnType.Right));
        Send(new Change_StoreChar_OneStepMsg(CharacterChangeBtnType.Left));

        Assert.Equal(CharacterType.Ruv, store.m_localSelectCharType);
        Assert.Empty(details);
    }

    /// <summary>
    /// Viewing and selecting are separate states: m_localSelectCharType follows every slot press,
    /// while User.CharacterType follows only for an owned character.
    /// </summary>
    [Fact]
    public void OwnedCharacterViewed_BecomesTheSelectionAtOnce_AnUnownedOneIsOnlyViewed()
    {
        SetUpUser([CharacterType.Ruv, CharacterType.Diro, CharacterType.Doctor], owned: [Owned(CharacterType.Ruv), Owned(CharacterType.Doctor)]);
        var store = EnterStore();

        Send(new OnClick_CharSlotMsg(CharacterType.Doctor));
        Assert.Equal(CharacterType.Doctor, User.CharacterType);

        Send(new OnClick_CharSlotMsg(CharacterType.Diro));
        Assert.Equal((CharacterType.Diro, CharacterType.Doctor), (store.m_localSelectCharType, User.CharacterType));
    }

    /// <summary>
    /// Both cases share one visit. The first ends with Ruv and head skin 0 restored, which is the
    /// state the second case starts from.
    /// </summary>
    [Fact]
    public void CharacterTab_KeepsTheViewedCharacterOnlyWhenItsEquipmentIsTheSelection()
    {
        SetUpUser([CharacterType.Ruv, CharacterType.Diro], owned: [Owned(CharacterType.Ruv)]);
        var store = EnterStore();

        // A skin tried on but not owned is not the selection: the character tab brings the user's own back.
        Send(new OnClick_StoreTapMsg(TapTypeEnum.Skin));
        Send(new OnClick_SkinSlotMsg(2));
        Assert.Equal(2, store.m_localSelectEquipInfo.HeadSkinNum);
        Send(new OnClick_StoreTapMsg(TapTypeEnum.Char));
        Assert.Equal(0, store.m_localSelectEquipInfo.HeadSkinNum);

        // An unowned character viewed with the selection's numbers stays viewed.
        Send(new OnClick_CharSlotMsg(CharacterType.Diro));
        Send(new OnClick_StoreTapMsg(TapTypeEnum.Skin));
        Send(new OnClick_StoreTapMsg(TapTypeEnum.Char));
        Assert.Equal(CharacterType.Diro, store.m_localSelectCharType);
    }

    [Fact]
    public void PriceButton_AsksWithTheMemberName_OkBuysAtThatMoment_SuccessRedraws()
    {
        SetUpStandard();
        var store = EnterStore();
        // Diro has to be viewed first, because the price message carries only the currency and the
        // store buys whatever is on view.
        Send(new OnClick_CharSlotMsg(CharacterType.Diro));
        var requests = Record<PurchaseCharacterRequestMsg>();
        var gold = Record<SetGoldMsg>();
        var grids = Record<ShowCharTapMsg>();
        var selects = Record<ShowCharSelectBtnMsg>();

        Send(new OnClick_StorePriceMsg(PriceType.Gold));

        Assert.Equal("Diro캐릭터를 2000골드에 구매하시겠습니까?", Questions[^1].titletext);
        // Pressing the price only opens the question; the request goes out when it is confirmed.
        Assert.Empty(requests);
        Confirm();
        var request = Assert.Single(requests);
        Assert.Equal((CharacterType.Diro, CurrencyTypeEnum.Gold), (request.CharacterType, request.CurrencyType));
        // Ownership, gold and the list change on this reply and not on the request, so the test
        // has to send it by hand.
        Send(new PurchaseCharacterResponseMsg { CharacterType = CharacterType.Diro });

        // The price of 2000 is taken from a starting balance of 3000, leaving 1000. The list is
        // sorted again as well, so Diro moves up next to Ruv among the owned characters.
        Assert.Equal(1000, Assert.Single(gold).gold);
        Assert.Equal([CharacterType.Ruv, CharacterType.Diro], store.m_sortedCharData.Take(2).Select(row => row.CharacterType));
        Assert.Single(grids);
        Assert.Single(selects);
        Assert.Equal(CharacterType.Diro, User.CharacterType);
    }

    [Fact]
    public void ShortBalance_SendsNoPurchase()
    {
        // 1999 is one short of the price of 2000, the closest balance that must still be refused.
        SetUpStandard(gold: 1999, diamond: 10);
        EnterStore();
        Send(new OnClick_CharSlotMsg(CharacterType.Diro));
        var requests = Record<PurchaseCharacterRequestMsg>();

        Send(new OnClick_StorePriceMsg(PriceType.Gold));
        Confirm();

        Assert.Empty(requests);
        Assert.Equal("골드가 부족합니다.", Notices[^1].titletext);
    }

    [Fact]
    public void SkinBoughtForDiamonds_IsOwnedAndEquipped()
    {
        SetUpStandard();
        var store = EnterStore();
        Send(new OnClick_StoreTapMsg(TapTypeEnum.Skin));
        // Trying on slot 1 makes it the skin that the price button refers to; the kind is still
        // head, the default after entry.
        Send(new OnClick_SkinSlotMsg(1));
        var requests = Record<PurchaseSkinRequestMsg>();
        var dia = Record<SetDiaMsg>();

        Send(new OnClick_StorePriceMsg(PriceType.Dia));
        Assert.Equal("Ruv스킨1을 50다이아에 구매하시겠습니까?", Questions[^1].titletext);
        Confirm();
        var request = Assert.Single(requests);
        Send(new PurchaseSkinResponseMsg { CharacterType = CharacterType.Ruv, SkinType = SkinTypeEnum.Head, SkinNum = 1 });

        Assert.Equal((SkinTypeEnum.Head, 1, CurrencyTypeEnum.Diamond), (request.SkinType, request.SkinNum, request.CurrencyType));
        // A price of 50 out of 300 diamonds leaves 250.
        Assert.Equal(250, Assert.Single(dia).dia);
        Assert.True(User.IsAcquireSkin(CharacterType.Ruv, SkinKindEnum.Head, 1));
        Assert.Equal(1, User.EquipInfo.HeadSkinNum);
        // The user's equipment and the store's local choice must agree after the purchase, since
        // the bought skin is put on at once.
        Assert.True(User.IsAllSelectEquipMent(store.m_localSelectEquipInfo));
    }

    [Fact]
    public void Leaving_RebuildsTheUsersCharacter_AndHandsBackToTheHome()
    {
        SetUpStandard();
        var store = EnterStore();
        Send(new OnClick_CharSlotMsg(CharacterType.Diro));
        var cameras = Record<MoveForReady_LobbyCameraMsg>();
        // The home is entered through a message on its own named channel, so this recorder listens
        // there.
        var homes = Record<EnterContentMsg>(nameof(LobbyContent));

        Send(new OnClick_CharSelectMsg());
        // Leaving takes several frames, so the hand-over and the closed dialogs are checked only
        // after 0.8 seconds.
        RunFrames(40, 0.02);

        // The camera is sent to Ruv although Diro was on view: leaving falls back to the user's
        // own selection.
        Assert.Equal(CharacterType.Ruv, Assert.Single(cameras).charType);
        Assert.Single(homes);
        Assert.False(store.isActive);
        Assert.False(Dialog<LobbyStoreCharSelectDialog>().isEnter);
    }

    /// <summary>
    /// Collects the messages of one named channel. The list fills from this call onwards, so it
    /// must be made before the action under test.
    /// </summary>
    private static List<TMsg> Record<TMsg>(string channel)
        where TMsg : BusMessage
    {
        var list = new List<TMsg>();
        MessageBus.AddListener<TMsg>(channel, list.Add);
        return list;
    }
}
