using System.Numerics;
using Com.Quillhaven.Pebblerush.Contents;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Event;

/// <summary>Highlight the active store tab.</summary>
public sealed class Change_StoreTapMsg : BusMessage
{
    public TapTypeEnum TapType;

    public Change_StoreTapMsg(TapTypeEnum TapType)
    {
        this.TapType = TapType;
    }
}

/// <summary>A store tab button (character or skin) was pressed.</summary>
public sealed class OnClick_StoreTapMsg : BusMessage
{
    public TapTypeEnum TapType;

    public OnClick_StoreTapMsg(TapTypeEnum TapType)
    {
        this.TapType = TapType;
    }
}

/// <summary>Fill and show the character slot list (sorted character data, selected character).</summary>
public sealed class ShowCharTapMsg : BusMessage
{
    public List<CharacterData> sortedCharData;
    public CharacterType charType;

    public ShowCharTapMsg(CharacterType charType, List<CharacterData> sortedCharData)
    {
        this.charType = charType;
        this.sortedCharData = sortedCharData;
    }
}

/// <summary>Mark the selected character slot.</summary>
public sealed class Change_CharSlotMsg : BusMessage
{
    public CharacterType charType;

    public Change_CharSlotMsg(CharacterType charType)
    {
        this.charType = charType;
    }
}

/// <summary>A character slot of the store list was pressed.</summary>
public sealed class OnClick_CharSlotMsg : BusMessage
{
    public CharacterType charType;

    public OnClick_CharSlotMsg(CharacterType charType)
    {
        this.charType = charType;
    }
}

/// <summary>Fill and show the skin slot list of one character and skin kind.</summary>
public sealed class ShowSkinTapMsg : BusMessage
{
    public CharacterType charType;
    public SkinKindEnum skinTapType;

    public ShowSkinTapMsg(CharacterType charType, SkinKindEnum skinTapType)
    {
        this.charType = charType;
        this.skinTapType = skinTapType;
    }
}

/// <summary>Highlight the active skin-kind tab.</summary>
public sealed class Change_SkinTapMsg : BusMessage
{
    public SkinKindEnum TapType;

    public Change_SkinTapMsg(SkinKindEnum TapType)
    {
        this.TapType = TapType;
    }
}

/// <summary>A skin-kind tab (head, body, weapon) was pressed.</summary>
public sealed class OnClick_SkinTapMsg : BusMessage
{
    public SkinKindEnum TapType;

    public OnClick_SkinTapMsg(SkinKindEnum TapType)
    {
        this.TapType = TapType;
    }
}

/// <summary>Mark the viewed skin slot (selectSkinNum) and the equipped one (checkSkinNum).</summary>
public sealed class Change_SkinSlotMsg : BusMessage
{
    public int selectSkinNum;
    public int checkSkinNum;

    public Change_SkinSlotMsg(int selectSkinNum, int checkSkinNum)
    {
        this.selectSkinNum = selectSkinNum;
        this.checkSkinNum = checkSkinNum;
    }
}

/// <summary>A skin or weapon slot was pressed.</summary>
public sealed class OnClick_SkinSlotMsg : BusMessage
{
    public int skinNum;

    public OnClick_SkinSlotMsg(int skinNum)
    {
        this.skinNum = skinNum;
    }
}

/// <summary>Show the selected character's name.</summary>
public sealed class SetCharNameMsg : BusMessage
{
    public string name;

    public SetCharNameMsg(string name)
    {
        this.name = name;
    }
}

/// <summary>Show the selected skin's name.</summary>
public sealed class SetSkinNameMsg : BusMessage
{
    public string name;

    public SetSkinNameMsg(string name)
    {
        this.name = name;
    }
}

/// <summary>Show the select button (owned character and skin).</summary>
public sealed class ShowCharSelectBtnMsg : BusMessage
{
}

/// <summary>Show the price buttons: both when gold and diamonds are non-zero, else the single non-zero one.</summary>
public sealed class ShowPriceBtnMsg : BusMessage
{
    public int gold;
    public int dia;

    public ShowPriceBtnMsg(int gold, int dia)
    {
        this.gold = gold;
        this.dia = dia;
    }
}

/// <summary>For a character not owned yet: hide the select and price buttons and show the buy-the-character-first panel.</summary>
public sealed class ShowAfterPurchasingCharMsg : BusMessage
{
}

/// <summary>A price button was pressed with its currency.</summary>
public sealed class OnClick_StorePriceMsg : BusMessage
{
    public PriceType priceType;

    public OnClick_StorePriceMsg(PriceType priceType)
    {
        this.priceType = priceType;
    }
}

/// <summary>Left or right arrow: select the previous or next character of the sorted list, wrapping around.</summary>
public sealed class Change_StoreChar_OneStepMsg : BusMessage
{
    public CharacterChangeBtnType direction;

    public Change_StoreChar_OneStepMsg(CharacterChangeBtnType direction)
    {
        this.direction = direction;
    }
}

/// <summary>The store character model was tapped.</summary>
public sealed class OnClick_StoreCharMsg : BusMessage
{
}

/// <summary>A drag over the store character model by delta.</summary>
public sealed class OnDrag_StoreCharMsg : BusMessage
{
    public Vector2 delta;

    public OnDrag_StoreCharMsg(Vector2 delta)
    {
        this.delta = delta;
    }
}

/// <summary>The detail toggle was switched on.</summary>
public sealed class OnStoreCharacterDetailMsg : BusMessage
{
}

/// <summary>Fill the store detail panel (skills and stats) for one character.</summary>
public sealed class SetStoreCharacterDetailMsg : BusMessage
{
    public CharacterType charactertype;
}

/// <summary>The store's select or exit button was pressed: back to the lobby, changed equipment goes to the backend.</summary>
public sealed class OnClick_CharSelectMsg : BusMessage
{
}
