using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Localization;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A cell of the store's character grid: the character's icon and name, a price below the name while it is not
/// owned, the frame of the viewed character and a new badge that goes once the character has been viewed.
/// </summary>
public sealed class CharacterSlot : Slot
{
    /// <summary>Prefix of the settings key that marks a character as seen.</summary>
    public const string NewCharCheckPrefix = "newCharCheck";

    // Local y of the name: higher while a price is shown below it.
    public const float LockedNameY = -40f;
    public const float OwnedNameY = -68f;

    public CharacterType CharacterType;
    public string m_newCharCheckKey = string.Empty;

    [Serialized] public Image? CharIcon;
    [Serialized] public SceneObject? NewIcon_GO;
    [Serialized] public SceneObject? SelectedIcon;
    [Serialized] public SceneObject? ChoiceIcon;
    [Serialized] public Text? CharName;
    [Serialized] public SceneObject? PriceGroup;
    [Serialized] public Text? GoldPriceText;
    [Serialized] public Image? DiaPriceIcon;
    [Serialized] public Text? DiaPriceText;

    public Sprite? m_charIconSprite;
    public Action<CharacterSlot>? clickcallback;

    /// <summary>True while the badge key holds 0 (never viewed).</summary>
    public bool IsNew => SettingsStore.GetInt(m_newCharCheckKey, 0) == 0;

    /// <summary>Fills the slot; the badge shows while the character has never been viewed.</summary>
    public void Init(CharacterData data, bool isAcquire, bool isSelected)
    {
        Fill(data);

        // A refilled slot may have shown another character: its badge follows this one's seen mark.
        NewIcon_GO?.SetActive(IsNew);
        SetSelected(isSelected);
        SetLock(!isAcquire);
    }

    /// <summary>The other filling: keeps the callback and shows the badge for a slot not selected, not seen and not locked.</summary>
    public void Init(CharacterData data, bool locked, bool selected, bool choiced, Action<CharacterSlot>? callback)
    {
        Fill(data);
        SetSelected(selected);
        SetLock(locked);
        clickcallback = callback;
        NewIcon_GO?.SetActive(!selected && IsNew && !locked);
    }

    public void SetSelected(bool select)
    {
        SelectedIcon?.SetActive(select);
        if (select && SettingsStore.GetInt(m_newCharCheckKey, 0) != 1)
        {
            SettingsStore.SetInt(m_newCharCheckKey, 1);
            SettingsStore.Save();
            NewIcon_GO?.SetActive(false);
        }
    }

    public void SetLock(bool islock)
    {
        if (CharName is not null)
        {
            var position = CharName.Transform.LocalPosition;
            CharName.Transform.LocalPosition = new Vector3(position.X, islock ? LockedNameY : OwnedNameY, position.Z);
        }

        PriceGroup?.SetActive(islock);
    }

    public void SetPrice(int goldpirce, int diaprice)
    {
        if (GoldPriceText is not null)
        {
            GoldPriceText.Value = goldpirce.ToString(CultureInfo.InvariantCulture);
        }

        if (DiaPriceText is not null)
        {
            DiaPriceText.Value = diaprice.ToString(CultureInfo.InvariantCulture);
            DiaPriceText.Enabled = diaprice > 0;
        }

        if (DiaPriceIcon is not null)
        {
            DiaPriceIcon.Enabled = diaprice > 0;
        }
    }

    public void SetCharIcon()
    {
        if (CharIcon is not null)
        {
            CharIcon.Sprite = m_charIconSprite;
        }
    }

    /// <summary>An empty cell: no character, a faint icon, no marks; a press sends nothing.</summary>
    public void None()
    {
        CharacterType = CharacterType.None;
        if (CharIcon is not null)
        {
            CharIcon.Color = new Color(1f, 1f, 1f, 0.25f);
        }

        SelectedIcon?.SetActive(false);
        ChoiceIcon?.SetActive(false);
        CharName?.SceneObject.SetActive(false);
        PriceGroup?.SetActive(false);
        NewIcon_GO?.SetActive(false);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        SlotButton?.OnClick.AddListener(OnClick);
    }

    private void Fill(CharacterData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ChoiceIcon?.SetActive(false);
        CharacterType = data.CharacterType;
        m_newCharCheckKey = NewCharCheckPrefix + data.CharacterType;
        m_charIconSprite = data.StoreCharIcon;
        if (CharIcon is not null)
        {
            CharIcon.Color = Color.White;
        }

        if (CharName is not null)
        {
            CharName.SceneObject.SetActive(true);
            CharName.Value = Localizer.GetTranslation(data.CharacterNameKey);
        }

        SetCharIcon();
    }

    private void OnClick()
    {
        if (CharacterType == CharacterType.None)
        {
            return;
        }

        MessageBus.Send(new OnClick_CharSlotMsg(CharacterType));
        clickcallback?.Invoke(this);
    }
}
