/*
 * Keeps a viewed selection apart from the one saved in UserManager, so that characters and skins
 * can be tried on before they are bought. Press messages from the dialogs change the viewed
 * fields, save the choice if it is owned, redraw the model and end in ShowSelectOrPriceBtn, which
 * picks the button to offer. OnLoadComplete registers the handlers and builds the character list,
 * and OnEnter resets the view to the saved selection. A price press asks for confirmation, and a
 * completed purchase re-sorts the list and redraws the grid. Leaving redraws the saved look if the
 * viewed one differs.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Localization;
using Pebblerush.Platform.Messaging;
using Pebblerush.Platform.Tweening;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush.Contents;

/// <summary>
/// The store screen's hub: it owns the lobby's displayed character, keeps what the player is looking at (character,
/// tab, skin kind, equipment), drives the four store dialogs, the camera and the money panel by messages, and calls
/// the user state for ownership, prices, purchases and selections.
/// </summary>
/// <remarks>
/// Only characters the user state holds a record of are listed: a table row without one (the training robot) has
/// no price, ownership or selection to look up. The model steps wait for the model: before its template has loaded
/// (or when it is missing) they are skipped.
/// </remarks>
public sealed class LobbyStoreContent : IContent
{
    /// <summary>The bundle of the store's dialogs, slots and model.</summary>
    public const string ResourceBundle = "ContentResources/LobbyStoreContent";

    /// <summary>The displayed character's template in <see cref="ResourceBundle"/>.</summary>
    public const string CharacterModelName = "LobbyCharacterModel";

    /// <summary>
    /// The character being viewed, owned or not. It can differ from UserManager's CharacterType,
    /// which this class changes only for owned characters.
    /// </summary>
    public CharacterType m_localSelectCharType;
    public TapTypeEnum m_currStoreType;
    /// <summary>
    /// Decides which of the three equipment numbers GetLocalSkinNum and SetLocalSkinNum work on, so
    /// it must be set before either is called for a new kind.
    /// </summary>
    public SkinKindEnum m_currSkinTapType;
    /// <summary>
    /// Null until the template callback in OnLoadComplete has run, and still null if the template
    /// or component is missing; users of it check for that.
    /// </summary>
    public LobbyCharacterModel? m_myCharModel;
    public ManualRotate2DSmooth? m_myCharRotate2D;
    /// <summary>
    /// Pose taken when leaving for the lobby; m_configureRot is the pose on entering the store and
    /// after each change of character.
    /// </summary>
    public Vector3 m_readyRot;
    public float m_readyRotDuration = 0.6f;
    public Vector3 m_configureRot = new(0f, -20f, 0f);
    public float m_configureRotDuration = 0.6f;
    /// <summary>
    /// Gives both the order of the character grid and the order in which the arrows step. Ownership
    /// is part of the sort, so it must be sorted again after a purchase.
    /// </summary>
    public List<CharacterData> m_sortedCharData = [];

    /// <summary>
    /// One instance for the life of the content: selections are copied into it and the model is
    /// drawn from it, so trying on a skin does not write to the user's record.
    /// </summary>
    private readonly CharacterEquipInfo tsetget = new();
    private readonly IComparer<CharacterData> _storeOrder = Comparer<CharacterData>.Create(SortCharSlotData);
    /// <summary>
    /// True between registering and removing the handlers, so an unload without a completed load
    /// removes nothing.
    /// </summary>
    private bool m_listening;

    /// <summary>The equipment being viewed; a copy, never the user state's own record.</summary>
    public CharacterEquipInfo m_localSelectEquipInfo => tsetget;

    /// <summary>Copies the character and the three numbers of <paramref name="capydata"/> into <paramref name="origindata"/>.</summary>
    public static void CapyEquipmentValue(CharacterEquipInfo origindata, CharacterEquipInfo capydata)
    {
        // Both arguments are checked before the first write, so a null leaves the target
        // unchanged.
        ArgumentNullException.ThrowIfNull(origindata);
        ArgumentNullException.ThrowIfNull(capydata);
        origindata.CharType = capydata.CharType;
        origindata.BodySkinNum = capydata.BodySkinNum;
        origindata.HeadSkinNum = capydata.HeadSkinNum;
        origindata.WeaponNum = capydata.WeaponNum;
    }

    /// <summary>"{0}캐릭터를 {1}{2}에 구매하시겠습니까?" with the character's member name, the price and the currency word.</summary>
    public static string GetCharPurchaseText(CharacterType type, int price, PriceType priceType) =>
        string.Format(CultureInfo.InvariantCulture, "{0}캐릭터를 {1}{2}에 구매하시겠습니까?", type, price, CurrencyWord(priceType));

    /// <summary>"{0}스킨{1}을 {2}{3}에 구매하시겠습니까?" with the character's member name, the skin number, the price and the currency word.</summary>
    public static string GetSkinPurchaseText(CharacterType type, int skinNum, int price, PriceType priceType) =>
        string.Format(CultureInfo.InvariantCulture, "{0}스킨{1}을 {2}{3}에 구매하시겠습니까?", type, skinNum, price, CurrencyWord(priceType));

    /// <summary>Store order: owned characters first, then by type.</summary>
    public static int SortCharSlotData(CharacterData? x, CharacterData? y)
    {
        if (x is null || y is null)
        {
            // Null rows go last and compare equal to each other, which keeps the order consistent
            // for sorting.
            return x is null ? (y is null ? 0 : 1) : -1;
        }

        var user = UserManager.Instance;
        var ownsX = user.IsAcquireCharacter(x.CharacterType);
        var ownsY = user.IsAcquireCharacter(y.CharacterType);
        if (ownsX != ownsY)
        {
            // Ownership outweighs type: an owned character of type 5 comes before an unowned one
            // of type 2, and the type value decides only between two with the same ownership.
            return ownsX ? -1 : 1;
        }

        return ((int)x.CharacterType).CompareTo((int)y.CharacterType);
    }

    /// <summary>The local skin number of the open kind: head, body or weapon of the viewed equipment; the body for any other kind.</summary>
    public int GetLocalSkinNum() => m_currSkinTapType switch
    {
        SkinKindEnum.Head => tsetget.HeadSkinNum,
        SkinKindEnum.Weapon => tsetget.WeaponNum,
        _ => tsetget.BodySkinNum,
    };

    public void SetLocalSkinNum(int skinnum)
    {
        // Writes only for head, body and weapon. Any other kind is ignored here, although
        // GetLocalSkinNum answers it with the body number.
        switch (m_currSkinTapType)
        {
            case SkinKindEnum.Head:
                tsetget.HeadSkinNum = skinnum;
                break;
            case SkinKindEnum.Body:
                tsetget.BodySkinNum = skinnum;
                break;
            case SkinKindEnum.Weapon:
                tsetget.WeaponNum = skinnum;
                break;
        }
    }

    protected override void OnLoadComplete()
    {
        MessageBus.AddListener<OnClick_StoreTapMsg>(OnClick_StoreTap);
        MessageBus.AddListener<OnClick_SkinTapMsg>(OnClick_SkinTap);
        MessageBus.AddListener<OnClick_CharSlotMsg>(OnClick_CharSlot);
        MessageBus.AddListener<OnClick_SkinSlotMsg>(OnClick_SkinSlot);
        MessageBus.AddListener<OnClick_CharSelectMsg>(OnClick_CharSelect);
        MessageBus.AddListener<OnClick_StorePriceMsg>(OnClick_StorePrice);
        MessageBus.AddListener<OnDrag_StoreCharMsg>(OnDrag_StoreChar);
        MessageBus.AddListener<OnClick_StoreCharMsg>(OnClick_StoreChar);
        MessageBus.AddListener<Change_StoreChar_OneStepMsg>(Change_StoreChar_OneStep);
        MessageBus.AddListener<OnStoreCharacterDetailMsg>(OnStoreCharacterDetail);
        m_listening = true;

        // Has to precede the model load, whose callback builds the character from tsetget. The
        // callback reads it when it runs, so a model that arrives late shows what is being viewed
        // at that moment.
        TakeUserSelection();
        AssetBundleLoader.Instance.Load<Template>(ResourceBundle, CharacterModelName, asset =>
        {
            // An asset of another type, or a failed instantiation, ends as a null model, and the
            // later model steps then do nothing.
            var model = (asset as Template)?.Instantiate(Transform);
            m_myCharModel = model?.GetComponent<LobbyCharacterModel>();
            m_myCharRotate2D = model?.GetComponent<ManualRotate2DSmooth>();
            m_myCharModel?.InstantiateCharacter(tsetget.CharType, tsetget);
        });

        m_sortedCharData.Clear();
        var user = UserManager.Instance;
        foreach (var row in DataManager.Instance.CharacterDataAsset?.CharacterDataList ?? [])
        {
            if (user.GetCharacterInfo(row.CharacterType) is not null)
            {
                m_sortedCharData.Add(row);
            }
        }

        m_sortedCharData.Sort(_storeOrder);
    }

    protected override void OnEnter()
    {
        // The viewed state is set before anything else because the names, the grid message and the
        // button choice below are all read from it. Anything tried on during an earlier visit is
        // dropped here.
        TakeUserSelection();
        m_currStoreType = TapTypeEnum.Char;
        m_currSkinTapType = SkinKindEnum.Head;
        IDialog.RequestDialogEnter<LobbyStoreCharacterDialog>(true);
        IDialog.RequestDialogEnter<LobbyStoreCharNameDialog>(true);
        IDialog.RequestDialogEnter<LobbyStoreCharSelectDialog>(true);
        IDialog.RequestDialogEnter<LobbyStoreDetailDialog>(true);
        StartRoutine(EnterPresentation());
        SetCharName();
        SetSkinName();
        TurnModel(m_configureRot, m_configureRotDuration);
        MessageBus.Send(new Change_StoreTapMsg(TapTypeEnum.Char));
        // The user's own character equals the viewed one at this point, TakeUserSelection having
        // just copied it.
        MessageBus.Send(new MoveForConfigure_LobbyCameraMsg(UserManager.Instance.CharacterType));
        MessageBus.Send(new ShowCharTapMsg(m_localSelectCharType, m_sortedCharData));
        ShowSelectOrPriceBtn();
        MessageBus.Send(new VisibleBackGroundCamBlurMsg(true));
    }

    protected override void OnExit()
    {
        // Closes the dialogs and turns the blur off; the message handlers stay registered until
        // OnUnload.
        IDialog.RequestDialogExit<LobbyStoreCharacterDialog>(true);
        IDialog.RequestDialogExit<LobbyStoreCharNameDialog>(true);
        IDialog.RequestDialogExit<LobbyStoreCharSelectDialog>(true);
        IDialog.RequestDialogExit<LobbyStoreDetailDialog>(true);
        MessageBus.Send(new VisibleBackGroundCamBlurMsg(false));
    }

    protected override void OnUnload()
    {
        if (!m_listening)
        {
            return;
        }

        MessageBus.RemoveListener<OnClick_StoreTapMsg>(OnClick_StoreTap);
        MessageBus.RemoveListener<OnClick_SkinTapMsg>(OnClick_SkinTap);
        MessageBus.RemoveListener<OnClick_CharSlotMsg>(OnClick_CharSlot);
        MessageBus.RemoveListener<OnClick_SkinSlotMsg>(OnClick_SkinSlot);
        MessageBus.RemoveListener<OnClick_CharSelectMsg>(OnClick_CharSelect);
        MessageBus.RemoveListener<OnClick_StorePriceMsg>(OnClick_StorePrice);
        MessageBus.RemoveListener<OnDrag_StoreCharMsg>(OnDrag_StoreChar);
        MessageBus.RemoveListener<OnClick_StoreCharMsg>(OnClick_StoreChar);
        MessageBus.RemoveListener<Change_StoreChar_OneStepMsg>(Change_StoreChar_OneStep);
        MessageBus.RemoveListener<OnStoreCharacterDetailMsg>(OnStoreCharacterDetail);
        m_listening = false;
    }

    private static string CurrencyWord(PriceType priceType) => priceType == PriceType.Dia ? "다이아" : "골드";

    // The user's selected equipment, or only the character when the user state has no record of it (a failed
    // set-up leaves it empty, and the store must still open).
    private static CharacterEquipInfo UserEquipInfo()
    {
        var user = UserManager.Instance;
        return user.GetCharacterInfo(user.CharacterType) is null ? new CharacterEquipInfo { CharType = user.CharacterType } : user.EquipInfo;
    }

    private void TakeUserSelection()
    {
        m_localSelectCharType = UserManager.Instance.CharacterType;
        CapyEquipmentValue(tsetget, UserEquipInfo());
    }

    private IEnumerator EnterPresentation()
    {
        m_myCharModel?.PlayAnim("Skill_0_Start", true);
        yield return null;
        // The model may have been destroyed while the routine was waiting, so it is checked again
        // before going to idle.
        if (m_myCharModel.IsAlive())
        {
            m_myCharModel.PlayAnim("Idle", false);
        }
    }

    private void TurnModel(Vector3 rotation, float duration)
    {
        if (m_myCharModel.IsAlive())
        {
            m_myCharModel.Transform.TweenLocalRotate(rotation, duration);
        }
    }

    private void RebuildUserModel()
    {
        // Draws the saved character and equipment rather than the viewed ones, which is how a look
        // that was only tried on is taken off the model.
        if (m_myCharModel.IsAlive())
        {
            m_myCharModel.InstantiateCharacter(UserManager.Instance.CharacterType, UserEquipInfo());
        }
    }

    private void SetCharName()
    {
        var row = DataManager.Instance.GetCharacterData(m_localSelectCharType);
        MessageBus.Send(new SetCharNameMsg(Localizer.GetTranslation(row.CharacterNameKey)));
    }

    private void SetSkinName()
    {
        var bodies = DataManager.Instance.GetCharacterData(m_localSelectCharType).BodySkin_List;
        // The body number serves as an index into the body list whichever skin kind is open. With
        // 3 bodies, 0 to 2 give a name, while -1 or 3 sends an empty one without a translation
        // lookup.
        var number = tsetget.BodySkinNum;
        var key = number >= 0 && number < bodies.Count ? bodies[number].SkinNameKey : string.Empty;
        MessageBus.Send(new SetSkinNameMsg(key.Length == 0 ? string.Empty : Localizer.GetTranslation(key)));
    }

    /// <summary>
    /// Chooses between select, price and notice from the viewed state, so callers update the tab,
    /// kind, character and equipment first. On the skin tab it also sends the slot marks, which is
    /// why ShowSkinTapMsg must go out before it: that message remakes the slots.
    /// </summary>
    private void ShowSelectOrPriceBtn()
    {
        var user = UserManager.Instance;
        switch (m_currStoreType)
        {
            case TapTypeEnum.Char:
                if (user.IsAcquireCharacter(m_localSelectCharType))
                {
                    MessageBus.Send(new ShowCharSelectBtnMsg());
                }
                else
                {
                    user.GetCharPriceData(m_localSelectCharType, out var gold, out var dia);
                    MessageBus.Send(new ShowPriceBtnMsg(gold, dia));
                }

                break;
            case TapTypeEnum.Skin:
                if (!user.IsAcquireCharacter(m_localSelectCharType))
                {
                    MessageBus.Send(new ShowAfterPurchasingCharMsg());
                    // Returns rather than breaks, so no slot marks are sent for a character that
                    // is not owned.
                    return;
                }

                if (user.IsAcquireSkin(m_localSelectCharType, m_currSkinTapType, GetLocalSkinNum()))
                {
                    MessageBus.Send(new ShowCharSelectBtnMsg());
                }
                else
                {
                    user.GetCharSkinPriceData(m_localSelectCharType, m_currSkinTapType, GetLocalSkinNum(), out var gold, out var dia);
                    MessageBus.Send(new ShowPriceBtnMsg(gold, dia));
                }

                MessageBus.Send(new Change_SkinSlotMsg(GetLocalSkinNum(), user.GetSelectEquipNum(m_currSkinTapType)));
                break;
        }
    }

    private void OnClick_StoreTap(OnClick_StoreTapMsg msg)
    {
        // Pressing the open tab again does nothing, which spares the grid a rebuild and keeps a
        // look that is being tried on.
        if (msg.TapType == m_currStoreType)
        {
            return;
        }

        m_currStoreType = msg.TapType;
        switch (msg.TapType)
        {
            case TapTypeEnum.Skin:
                // The skin tab opens on heads, whatever kind was open before.
                m_currSkinTapType = SkinKindEnum.Head;
                MessageBus.Send(new ShowSkinTapMsg(m_localSelectCharType, SkinKindEnum.Head));
                MessageBus.Send(new Change_SkinTapMsg(SkinKindEnum.Head));
                break;
            case TapTypeEnum.Char:
                var user = UserManager.Instance;
                // Going back to the character tab drops a look that is not the user's selection:
                // model and viewed state return to the saved character. This comes before
                // ShowCharTapMsg, which carries the viewed character as the one to mark.
                if (!user.IsAllSelectEquipMent(tsetget))
                {
                    RebuildUserModel();
                    TakeUserSelection();
                }

                MessageBus.Send(new ShowCharTapMsg(m_localSelectCharType, m_sortedCharData));
                break;
        }

        MessageBus.Send(new Change_StoreTapMsg(msg.TapType));
        ShowSelectOrPriceBtn();
    }

    private void OnClick_SkinTap(OnClick_SkinTapMsg msg)
    {
        if (msg.TapType == m_currSkinTapType)
        {
            return;
        }

        // Changes the kind only. The numbers of the other kinds stay in tsetget, so a head being
        // tried on remains while weapons are browsed.
        m_currSkinTapType = msg.TapType;
        MessageBus.Send(new ShowSkinTapMsg(m_localSelectCharType, msg.TapType));
        MessageBus.Send(new Change_SkinTapMsg(msg.TapType));
        ShowSelectOrPriceBtn();
    }

    private void OnClick_CharSlot(OnClick_CharSlotMsg msg)
    {
        var user = UserManager.Instance;

        // Only listed characters can be viewed: the others have no record to select or price.
        if (msg.charType == m_localSelectCharType || user.GetCharacterInfo(msg.charType) is null)
        {
            return;
        }

        m_localSelectCharType = msg.charType;
        // An owned character becomes the user's choice at once, with no further confirmation; one
        // not owned is only viewed, and the saved choice stays as it was.
        if (user.IsAcquireCharacter(msg.charType))
        {
            user.SetCharacter(msg.charType);
        }

        // Loads the equipment selected for the new character before the skin name and the model
        // are refreshed, since both read tsetget.
        CapyEquipmentValue(tsetget, user.GetSelectEquipInfo(m_localSelectCharType));
        MessageBus.Send(new MoveForChange_LobbyCameraMsg(m_localSelectCharType));
        MessageBus.Send(new Change_CharSlotMsg(m_localSelectCharType));
        SetCharName();
        SetSkinName();
        ChangeCharModel();
        ShowSelectOrPriceBtn();
    }

    private void ChangeCharModel()
    {
        // Needs the viewed character and tsetget to be updated already. After the redraw the drag
        // delta is cleared and the model turns back to the store pose, however the player had
        // rotated it.
        if (m_myCharModel.IsAlive())
        {
            m_myCharModel.InstantiateCharacter(m_localSelectCharType, tsetget);
        }

        m_myCharRotate2D?.ClearDelta();
        TurnModel(m_configureRot, m_configureRotDuration);
    }

    private void OnClick_SkinSlot(OnClick_SkinSlotMsg msg)
    {
        if (msg.skinNum == GetLocalSkinNum())
        {
            return;
        }

        // The number is stored as viewed even if the skin is not owned, so that the name, the
        // model and the price button follow it.
        SetLocalSkinNum(msg.skinNum);
        var user = UserManager.Instance;
        // Saved only if both character and skin are owned; otherwise the skin is just tried on.
        if (user.IsAcquireCharacter(m_localSelectCharType) && user.IsAcquireSkin(m_localSelectCharType, m_currSkinTapType, msg.skinNum))
        {
            user.SetSkinNum(m_currSkinTapType, msg.skinNum);
        }

        SetSkinName();
        if (m_myCharModel.IsAlive())
        {
            // Swaps the one part that changed instead of building the whole character again.
            m_myCharModel.ChangeSkinPart(m_localSelectCharType, m_currSkinTapType, msg.skinNum);
        }

        ShowSelectOrPriceBtn();
    }

    private void Change_StoreChar_OneStep(Change_StoreChar_OneStepMsg msg)
    {
        var index = m_sortedCharData.FindIndex(row => row.CharacterType == m_localSelectCharType);
        // With a single listed character there is nowhere to step, and an index of -1 means that
        // the viewed one is not in the list.
        if (m_sortedCharData.Count <= 1 || index < 0)
        {
            return;
        }

        var count = m_sortedCharData.Count;
        int next;
        switch (msg.direction)
        {
            case CharacterChangeBtnType.Left:
                // Adding count before the remainder keeps the index from going negative: with 5
                // characters, left from 0 gives (0 + 5 - 1) % 5 = 4, and right from 4 gives 0.
                next = (index + count - 1) % count;
                break;
            case CharacterChangeBtnType.Right:
                next = (index + 1) % count;
                break;
            default:
                return;
        }

        var user = UserManager.Instance;
        m_localSelectCharType = m_sortedCharData[next].CharacterType;
        var owned = user.IsAcquireCharacter(m_localSelectCharType);
        if (owned)
        {
            user.SetCharacter(m_localSelectCharType);
        }

        CapyEquipmentValue(tsetget, user.GetSelectEquipInfo(m_localSelectCharType));
        if (m_currStoreType == TapTypeEnum.Skin)
        {
            // The skin grid belongs to one character, so a step remakes it; on the character tab,
            // moving the mark is enough.
            MessageBus.Send(new ShowSkinTapMsg(m_localSelectCharType, m_currSkinTapType));
            if (owned)
            {
                MessageBus.Send(new Change_SkinSlotMsg(GetLocalSkinNum(), user.GetSelectEquipNum(m_currSkinTapType)));
            }
        }
        else if (m_currStoreType == TapTypeEnum.Char)
        {
            MessageBus.Send(new Change_CharSlotMsg(m_localSelectCharType));
        }

        ChangeCharModel();
        ShowSelectOrPriceBtn();
        SetCharName();
        // Tells the detail view about the new character without waiting for it to ask through
        // OnStoreCharacterDetailMsg.
        MessageBus.Send(new SetStoreCharacterDetailMsg { charactertype = m_localSelectCharType });
    }

    private void OnClick_StorePrice(OnClick_StorePriceMsg msg)
    {
        var user = UserManager.Instance;
        string text;
        if (m_currStoreType == TapTypeEnum.Char)
        {
            // Without a price in the pressed currency no popup opens.
            if (!user.GetCharPriceData(m_localSelectCharType, msg.priceType, out var price))
            {
                return;
            }

            text = GetCharPurchaseText(m_localSelectCharType, price, msg.priceType);
        }
        else
        {
            // This lookup returns both prices rather than the one asked for, so the currency is
            // checked first; otherwise any other value would be charged and worded as dia or gold
            // by the picks below.
            if (msg.priceType is not (PriceType.Gold or PriceType.Dia)
                || !user.GetCharSkinPriceData(m_localSelectCharType, m_currSkinTapType, GetLocalSkinNum(), out var gold, out var dia))
            {
                return;
            }

            text = GetSkinPurchaseText(m_localSelectCharType, GetLocalSkinNum(), msg.priceType == PriceType.Gold ? gold : dia, msg.priceType);
        }

        var priceType = msg.priceType;
        GlobalContent.ShowPopup_OkCancel(text, () => ConfirmPurchase(priceType), null);
    }

    // What is bought is read when OK is pressed, not when the price was.
    private void ConfirmPurchase(PriceType priceType)
    {
        var user = UserManager.Instance;
        if (m_currStoreType == TapTypeEnum.Char)
        {
            user.BuyCharacter(m_localSelectCharType, priceType, () =>
            {
                // The new character moves into the owned group, so the sort must precede the
                // message that draws the list. With 1 and 3 owned out of 1 to 4 the order is 1, 3,
                // 2, 4; buying 4 makes it 1, 3, 4, 2.
                m_sortedCharData.Sort(_storeOrder);
                SendMoney();
                MessageBus.Send(new ShowCharTapMsg(m_localSelectCharType, m_sortedCharData));
                ShowSelectOrPriceBtn();
            }, null);
            return;
        }

        user.BuySkin(m_localSelectCharType, m_currSkinTapType, GetLocalSkinNum(), priceType, () =>
        {
            m_sortedCharData.Sort(_storeOrder);
            // Puts the bought skin on as the saved selection. This comes before ShowSkinTapMsg
            // because the dialog reads the saved selection while remaking its slots.
            user.SetSkinNum(m_localSelectCharType, m_currSkinTapType, GetLocalSkinNum());
            SendMoney();
            MessageBus.Send(new ShowSkinTapMsg(m_localSelectCharType, m_currSkinTapType));
            ShowSelectOrPriceBtn();
        }, null);
    }

    private static void SendMoney()
    {
        // Reads the balances from the user state when called, so it belongs in the purchase
        // callbacks, after the purchase has gone through.
        var user = UserManager.Instance;
        MessageBus.Send(new SetGoldMsg(user.Gold));
        MessageBus.Send(new SetDiaMsg(user.Diamond));
    }

    private void OnClick_CharSelect(OnClick_CharSelectMsg msg)
    {
        var user = UserManager.Instance;
        // Both the select and the exit button end here, and nothing is saved: owned choices were
        // stored when pressed. If the view differs from the saved selection, the model is rebuilt
        // so that the lobby does not show an unowned look.
        if (!user.IsSelectedCharacter(m_localSelectCharType) || !user.IsAllSelectEquipMent(tsetget))
        {
            RebuildUserModel();
        }

        TurnModel(m_readyRot, m_readyRotDuration);
        // Uses the saved character, not the viewed one, to match the model the lobby will show.
        MessageBus.Send(new MoveForReady_LobbyCameraMsg(user.CharacterType, false));
        RequestContentExit<LobbyStoreContent>();
        RequestContentEnter<LobbyContent>();
    }

    /// <summary>
    /// Dragging before the model has loaded has no effect.
    /// </summary>
    private void OnDrag_StoreChar(OnDrag_StoreCharMsg msg) => m_myCharRotate2D?.Rotate(msg.delta);

    private void OnClick_StoreChar(OnClick_StoreCharMsg msg) => m_myCharModel?.PlayAnim("Win", true);

    private void OnStoreCharacterDetail(OnStoreCharacterDetailMsg msg) =>
        MessageBus.Send(new SetStoreCharacterDetailMsg { charactertype = m_localSelectCharType });
}
