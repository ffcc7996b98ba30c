/*
 * Turns three bus messages into the visible state of the store's buttons, and button presses back
 * into bus messages. LobbyStoreContent decides which of ShowCharSelectBtnMsg,
 * ShowAfterPurchasingCharMsg or ShowPriceBtnMsg to send, and the matching handler here switches
 * the parts over. The dialog keeps no selection of its own: a press carries at most a currency or
 * a direction, and the content works out which character or skin it concerns. OnLoad has to run
 * before those messages arrive, and OnUnload takes the same three handlers off the bus.
 */
using System.Globalization;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The controls around the store character: the select and exit buttons, the price buttons (two prices or one),
/// the buy-the-character-first notice and the two arrows. It shows exactly one of select, notice or prices.
/// </summary>
public sealed class LobbyStoreCharSelectDialog : IDialog
{
    [Serialized] public Button? m_characterSelect;
    [Serialized] public Button? m_afterPurchasingChar;
    /// <summary>
    /// Used when both prices are non-zero, so its two buttons need no switching; m_useOnlyOne below
    /// serves a single price and has one of its buttons turned off.
    /// </summary>
    [Serialized] public SceneObject? m_goldAndDia;
    [Serialized] public Button? m_goldAndDia_GoldBtn;
    [Serialized] public Text? m_goldAndDia_GoldText;
    [Serialized] public Button? m_goldAndDia_DiaBtn;
    [Serialized] public Text? m_goldAndDia_DiaText;
    [Serialized] public SceneObject? m_useOnlyOne;
    [Serialized] public Button? m_useOnlyOne_GoldBtn;
    [Serialized] public Text? m_useOnlyOne_GoldText;
    [Serialized] public Button? m_useOnlyOne_DiaBtn;
    [Serialized] public Text? m_useOnlyOne_DiaText;
    [Serialized] public Button? m_exitButton;
    [Serialized] public StoreCharacterChange? m_charChanage_LeftBtn;
    [Serialized] public StoreCharacterChange? m_charChanage_RightBtn;

    protected override void OnLoad()
    {
        MessageBus.AddListener<ShowCharSelectBtnMsg>(ShowCharSelectBtn);
        MessageBus.AddListener<ShowAfterPurchasingCharMsg>(ShowAfterPurchasingChar);
        MessageBus.AddListener<ShowPriceBtnMsg>(ShowPriceBtn);
        m_characterSelect?.OnClick.AddListener(static () =>
        {
            MessageBus.Send(new OnClick_CharSelectMsg());
            MessageBus.Send(new PlayButtonSoundMsg());
        });
        // Exit sends the same message as select, without the button sound: the content leaves the
        // store on either press, having already stored the choice of an owned character or skin
        // when its slot was pressed.
        m_exitButton?.OnClick.AddListener(static () => MessageBus.Send(new OnClick_CharSelectMsg()));
        m_goldAndDia_GoldBtn?.OnClick.AddListener(static () => Price(PriceType.Gold));
        m_useOnlyOne_GoldBtn?.OnClick.AddListener(static () => Price(PriceType.Gold));
        m_goldAndDia_DiaBtn?.OnClick.AddListener(static () => Price(PriceType.Dia));
        m_useOnlyOne_DiaBtn?.OnClick.AddListener(static () => Price(PriceType.Dia));
        m_charChanage_LeftBtn?.Init(static () => Step(CharacterChangeBtnType.Left));
        m_charChanage_RightBtn?.Init(static () => Step(CharacterChangeBtnType.Right));
    }

    protected override void OnUnload()
    {
        MessageBus.RemoveListener<ShowCharSelectBtnMsg>(ShowCharSelectBtn);
        MessageBus.RemoveListener<ShowAfterPurchasingCharMsg>(ShowAfterPurchasingChar);
        MessageBus.RemoveListener<ShowPriceBtnMsg>(ShowPriceBtn);
    }

    // The select button cannot be pressed while the dialog slides in; only while an entry animation really plays,
    // since one that never starts (an entry without animation) would leave it inert for good.
    protected override void OnEnter()
    {
        if (m_characterSelect is not null)
        {
            // A missing animation also fails the pattern, so the button is then usable at once;
            // when the pattern matches, OnEnterAniFinish turns the button on later.
            m_characterSelect.Interactable = _dialogAnimation is not { IsDoingInAnimation: true };
        }
    }

    protected override void OnEnterAniFinish()
    {
        if (m_characterSelect is not null)
        {
            m_characterSelect.Interactable = true;
        }
    }

    private static void Price(PriceType priceType)
    {
        MessageBus.Send(new OnClick_StorePriceMsg(priceType));
        MessageBus.Send(new PlayButtonSoundMsg());
    }

    private static void Step(CharacterChangeBtnType direction)
    {
        MessageBus.Send(new Change_StoreChar_OneStepMsg(direction));
        MessageBus.Send(new PlayButtonSoundMsg());
    }

    /// <summary>
    /// A part that is not assigned is skipped, so the handlers also work with a layout that lacks
    /// it.
    /// </summary>
    private static void SetActive(Component? part, bool active) => part?.SceneObject.SetActive(active);

    private static void SetText(Text? text, int value)
    {
        if (text is not null)
        {
            text.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowCharSelectBtn(ShowCharSelectBtnMsg msg)
    {
        SetActive(m_characterSelect, true);
        SetActive(m_afterPurchasingChar, false);
        m_goldAndDia?.SetActive(false);
        m_useOnlyOne?.SetActive(false);
    }

    private void ShowAfterPurchasingChar(ShowAfterPurchasingCharMsg msg)
    {
        SetActive(m_afterPurchasingChar, true);
        SetActive(m_characterSelect, false);
        m_goldAndDia?.SetActive(false);
        m_useOnlyOne?.SetActive(false);
    }

    private void ShowPriceBtn(ShowPriceBtnMsg msg)
    {
        SetActive(m_characterSelect, false);
        SetActive(m_afterPurchasingChar, false);
        // Gold 500 with dia 20 fills both texts of the two-price group; gold 0 with dia 20 falls
        // through to the single group and its dia button.
        if (msg.gold != 0 && msg.dia != 0)
        {
            m_goldAndDia?.SetActive(true);
            m_useOnlyOne?.SetActive(false);
            SetText(m_goldAndDia_GoldText, msg.gold);
            SetText(m_goldAndDia_DiaText, msg.dia);
            return;
        }

        // Both zero: the price groups keep what they showed.
        if (msg.gold == 0 && msg.dia == 0)
        {
            return;
        }

        m_goldAndDia?.SetActive(false);
        m_useOnlyOne?.SetActive(true);
        // Exactly one price is non-zero here, the two cases above having returned, so testing gold
        // alone settles which button and text to use.
        var gold = msg.gold != 0;
        SetActive(m_useOnlyOne_GoldBtn, gold);
        SetActive(m_useOnlyOne_DiaBtn, !gold);
        if (gold)
        {
            SetText(m_useOnlyOne_GoldText, msg.gold);
        }
        else
        {
            SetText(m_useOnlyOne_DiaText, msg.dia);
        }
    }
}
