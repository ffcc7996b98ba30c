/*
 * Draws one skin cell of a store grid and reports clicks on it. Init stores the skin's number,
 * sprites and lock state first, because SetLock, SetSelected and SetChoice read them; it then
 * calls those three for an acquired character, or shows a plain locked cell otherwise. SetPrice is
 * a separate call that has to follow Init, as SetLock resets the price icons. Whether a skin
 * number was seen is kept in SettingsStore, outside the cell.
 */
using System.Globalization;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A cell of a store skin grid: the skin's icon (its locked icon while not owned) with one price or the two-price
/// group, the equipped mark and background of an owned skin, the viewed frame of a locked one and a new badge.
/// </summary>
/// <remarks>The badge key holds the skin number alone, so seeing number n counts for number n of every character and kind.</remarks>
public sealed class SkinSlot : Slot
{
    /// <summary>Prefix of the settings key that marks a skin number as seen.</summary>
    public const string NewSkinCheckPrefix = "newSkinCheck";

    /// <summary>
    /// -1 marks a cell that Init has not filled; OnClick ignores it.
    /// </summary>
    public int SkinNum = -1;
    public string m_newSkinCheckKey = string.Empty;
    /// <summary>
    /// Set by Init; SetLock changes what is drawn but not this field, which SetSelected and
    /// SetChoice go by.
    /// </summary>
    public bool IsLock;

    [Serialized] public Image? SkinIcon;
    [Serialized] public SceneObject? NewIcon_GO;
    [Serialized] public SceneObject? SelectedIcon;
    [Serialized] public SceneObject? ChoiceIcon;
    [Serialized] public SceneObject? NoneChoiceIcon;
    [Serialized] public Image? SelectBG;
    [Serialized] public Image? DefaultSkinBG;
    [Serialized] public SceneObject? PriceGroup;
    [Serialized] public Image? PriceDiaIcon;
    [Serialized] public Image? PriceGoldIcon;
    [Serialized] public Text? PriceText;
    [Serialized] public SceneObject? GoldandDiaPriceGroup;
    [Serialized] public Text? GoldandDia_GoldPriceText;
    [Serialized] public Text? GoldandDia_DiaPriceText;

    public Sprite? SkinUnLockSprite;
    public Sprite? SkinLockIconSprite;
    public Action<SkinSlot>? clickcallback;

    /// <summary>True while the badge key holds 0 (never viewed).</summary>
    public bool IsNew => SettingsStore.GetInt(m_newSkinCheckKey, 0) == 0;

    public void Init(SkinData skinData, bool charAcquire, bool locked, bool selected, bool choiced, Action<SkinSlot>? callback)
    {
        ArgumentNullException.ThrowIfNull(skinData);
        SkinNum = skinData.SkinNum;
        m_newSkinCheckKey = NewSkinCheckPrefix + skinData.SkinNum.ToString(CultureInfo.InvariantCulture);
        if (SkinIcon is not null)
        {
            SkinIcon.Color = Color.White;
        }

        SkinUnLockSprite = skinData.SkinIcon;
        SkinLockIconSprite = skinData.LockedSkinIcon;
        clickcallback = callback;
        IsLock = locked;
        // Cleared here because SetSelected leaves the frame alone on an unlocked skin, so a
        // refilled cell could keep its old one.
        SelectedIcon?.SetActive(false);
        if (charAcquire)
        {
            SetLock(locked);
            SetSelected(selected);
            SetChoice(selected);
            // The badge needs an unlocked, unselected skin whose number is still unseen; number 3
            // is looked up as newSkinCheck3.
            NewIcon_GO?.SetActive(!selected && IsNew && !locked);
            return;
        }

        // Without the character the cell shows the locked icon with no price and no marks,
        // whatever locked and selected say.
        ShowIcon(SkinLockIconSprite);
        PriceGroup?.SetActive(false);
        ChoiceIcon?.SetActive(false);
        NoneChoiceIcon?.SetActive(false);
        NewIcon_GO?.SetActive(false);
    }

    public void SetLock(bool islock)
    {
        ShowIcon(islock ? SkinLockIconSprite : SkinUnLockSprite);
        if (PriceDiaIcon is not null)
        {
            // The Dia icon is the starting state until SetPrice decides by the amounts.
            PriceDiaIcon.Enabled = true;
        }

        if (PriceGoldIcon is not null)
        {
            PriceGoldIcon.Enabled = false;
        }

        PriceGroup?.SetActive(islock);
    }

    /// <summary>The viewed frame shows only on a locked skin; viewing marks the number as seen either way.</summary>
    public void SetSelected(bool select)
    {
        if (IsLock)
        {
            SelectedIcon?.SetActive(select);
        }

        // Writes only when the number is not yet marked, so selecting a seen skin again does not
        // save the settings.
        if (select && SettingsStore.GetInt(m_newSkinCheckKey, 0) != 1)
        {
            SettingsStore.SetInt(m_newSkinCheckKey, 1);
            SettingsStore.Save();
            NewIcon_GO?.SetActive(false);
        }
    }

    public void SetChoice(bool choice)
    {
        ChoiceIcon?.SetActive(choice);
        NoneChoiceIcon?.SetActive(!choice);
        // A locked cell keeps its backgrounds as they are; only the two choice icons above follow.
        if (IsLock)
        {
            return;
        }

        if (SelectBG is not null)
        {
            SelectBG.Enabled = choice;
        }

        if (DefaultSkinBG is not null)
        {
            DefaultSkinBG.Enabled = !choice;
        }
    }

    /// <summary>
    /// Zero means no price in that currency. 500 and 30 open the two-price group; 500 and 0 enable
    /// the gold icon and write 500; 0 and 30 enable the Dia icon and write 30; two zeros disable
    /// both icons and write 0.
    /// </summary>
    public void SetPrice(int goldprice, int diaprice)
    {
        if (goldprice != 0 && diaprice != 0)
        {
            PriceDiaIcon?.SceneObject.SetActive(false);
            PriceGoldIcon?.SceneObject.SetActive(false);
            PriceText?.SceneObject.SetActive(false);
            GoldandDiaPriceGroup?.SetActive(true);
            SetText(GoldandDia_GoldPriceText, goldprice);
            SetText(GoldandDia_DiaPriceText, diaprice);
            return;
        }

        GoldandDiaPriceGroup?.SetActive(false);
        if (PriceDiaIcon is not null)
        {
            PriceDiaIcon.Enabled = diaprice != 0;
        }

        if (PriceGoldIcon is not null)
        {
            PriceGoldIcon.Enabled = goldprice != 0;
        }

        if (PriceText is not null)
        {
            PriceText.Value = (diaprice != 0 ? diaprice : goldprice).ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // Added here and not in Init, so refilling the cell does not stack handlers.
        SlotButton?.OnClick.AddListener(OnClick);
    }

    private static void SetText(Text? text, int value)
    {
        if (text is not null)
        {
            text.SceneObject.SetActive(true);
            text.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowIcon(Sprite? sprite)
    {
        if (SkinIcon is null)
        {
            return;
        }

        SkinIcon.Sprite = sprite;
        // Has to follow the sprite change, as the size is taken from the sprite.
        SkinIcon.SetNativeSize();
    }

    private void OnClick()
    {
        if (SkinNum == -1)
        {
            return;
        }

        MessageBus.Send(new OnClick_SkinSlotMsg(SkinNum));
        clickcallback?.Invoke(this);
    }
}
