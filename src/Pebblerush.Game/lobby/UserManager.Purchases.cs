using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush;

public partial class UserManager
{
    private const string WrongDataText = "잘못된 데이터 다시 시도";

    // The one purchase waiting for its reply; null while none is.
    private PurchaseBase? m_priceData;

    public bool IsAcquireCharacter(CharacterType characterType) => GetCharacterInfo(characterType)?.IsAcquired ?? false;

    /// <summary>Whether the entry with that number of the character's list of the kind is owned; false when there is none.</summary>
    public bool IsAcquireSkin(CharacterType characterType, SkinKindEnum kind, int skinNum)
    {
        var info = GetCharacterInfo(characterType);
        var list = info is null ? null : ListOf(info, kind);
        return list?.Find(skin => skin.Data?.SkinNum == skinNum)?.IsAcquired ?? false;
    }

    public bool IsSelectedCharacter(CharacterType characterType) => characterType == CharacterType;

    /// <summary>Whether the selected character's selection has the same body, head and weapon as <paramref name="equipinfo"/>.</summary>
    public bool IsAllSelectEquipMent(CharacterEquipInfo equipinfo)
    {
        ArgumentNullException.ThrowIfNull(equipinfo);
        var select = CurCharacterInfo?.SelectEquipInfo;
        return select is not null && select.BodySkinNum == equipinfo.BodySkinNum && select.HeadSkinNum == equipinfo.HeadSkinNum
            && select.WeaponNum == equipinfo.WeaponNum;
    }

    /// <summary>The character's price in the currency and whether the user holds that much; false without a record.</summary>
    public bool CheckMoneyByCharacter(CharacterType characterType, PriceType priceType, out int price)
    {
        price = 0;
        var info = GetCharacterInfo(characterType);
        return characterType != CharacterType.None && info is not null && CheckMoney(info.Price_Gold, info.Price_Dia, priceType, out price);
    }

    /// <summary>The price of the item with that number in the currency and whether the user holds that much.</summary>
    public bool CheckMoneyBySkin(CharacterType characterType, SkinKindEnum kind, int skinNum, PriceType priceType, out int price)
    {
        price = 0;
        var info = characterType == CharacterType.None ? null : GetCharacterInfo(characterType);
        var list = info is null ? null : ListOf(info, kind);
        if (list is null || skinNum < 0 || skinNum >= list.Count)
        {
            return false;
        }

        return CheckMoney(list[skinNum].Price_Gold, list[skinNum].Price_Dia, priceType, out price);
    }

    /// <summary>The price of a character not yet owned in the currency; popup and false when there is none to ask.</summary>
    public bool GetCharPriceData(CharacterType characterType, PriceType priceType, out int price)
    {
        price = 0;
        var info = GetCharacterInfo(characterType);
        if (priceType == PriceType.None || info is null || info.IsAcquired)
        {
            GlobalContent.ShowPopup_Ok(WrongDataText, null);
            return false;
        }

        price = priceType == PriceType.Gold ? info.Price_Gold : info.Price_Dia;
        return true;
    }

    /// <summary>Both prices of the character; 0 and 0 without a record.</summary>
    public void GetCharPriceData(CharacterType characterType, out int goldprice, out int diaprice)
    {
        var info = GetCharacterInfo(characterType);
        goldprice = info?.Price_Gold ?? 0;
        diaprice = info?.Price_Dia ?? 0;
    }

    /// <summary>Both prices of a skin or weapon not yet owned; popup and false for an owned one.</summary>
    public bool GetCharSkinPriceData(CharacterType characterType, SkinKindEnum kind, int skinnum, out int goldprice, out int diaprice)
    {
        goldprice = 0;
        diaprice = 0;
        if (IsAcquireSkin(characterType, kind, skinnum))
        {
            GlobalContent.ShowPopup_Ok(WrongDataText, null);
            return false;
        }

        if (kind is not (SkinKindEnum.Head or SkinKindEnum.Body or SkinKindEnum.Weapon))
        {
            return true;
        }

        var info = GetCharacterInfo(characterType);
        var list = info is null ? null : ListOf(info, kind);
        if (list is null || skinnum < 0 || skinnum >= list.Count)
        {
            return false;
        }

        goldprice = list[skinnum].Price_Gold;
        diaprice = list[skinnum].Price_Dia;
        return true;
    }

    /// <summary>Starts buying a character; does nothing while another purchase is pending.</summary>
    public void BuyCharacter(CharacterType characterType, PriceType priceType, Action? OKaction, Action? CancelAction)
    {
        if (m_priceData is not null)
        {
            return;
        }

        if (!CheckMoneyByCharacter(characterType, priceType, out var price))
        {
            ShowShortOfMoney(priceType, CancelAction);
            return;
        }

        m_priceData = new PurchaseCharacterData { pricetype = priceType, price = price, successAction = OKaction, chartype = characterType };
        MessageBus.Send(new PurchaseCharacterRequestMsg { CharacterType = characterType, CurrencyType = CurrencyOf(priceType) });
        GlobalContent.VisibleBufferingUI(true);
    }

    /// <summary>Starts buying a head skin, body skin or weapon; does nothing while another purchase is pending.</summary>
    public void BuySkin(CharacterType characterType, SkinKindEnum skinkind, int skinNum, PriceType priceType, Action? OKaction, Action? CancelAction)
    {
        if (m_priceData is not null)
        {
            return;
        }

        if (!CheckMoneyBySkin(characterType, skinkind, skinNum, priceType, out var price))
        {
            ShowShortOfMoney(priceType, CancelAction);
            return;
        }

        m_priceData = new PurchaseSkinData { pricetype = priceType, price = price, successAction = OKaction, chartype = characterType, skinNum = skinNum };
        var currency = CurrencyOf(priceType);
        if (skinkind == SkinKindEnum.Weapon)
        {
            MessageBus.Send(new PurchaseWeaponRequestMsg { CharacterType = characterType, WeaponNum = skinNum, CurrencyType = currency });
        }
        else
        {
            var skinType = skinkind == SkinKindEnum.Body ? SkinTypeEnum.Body : SkinTypeEnum.Head;
            MessageBus.Send(new PurchaseSkinRequestMsg { CharacterType = characterType, SkinType = skinType, SkinNum = skinNum, CurrencyType = currency });
        }

        GlobalContent.VisibleBufferingUI(true);
    }

    private bool CheckMoney(int goldPrice, int diaPrice, PriceType priceType, out int price)
    {
        switch (priceType)
        {
            case PriceType.Dia:
                price = diaPrice;
                return Diamond >= price;
            case PriceType.Gold:
                price = goldPrice;
                return Gold >= price;
            default:
                price = 0;
                return false;
        }
    }

    private static void ShowShortOfMoney(PriceType priceType, Action? cancelAction)
    {
        GlobalContent.ShowPopup_Ok(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}가 부족합니다.", priceType == PriceType.Dia ? "다이아" : "골드"), null);
        cancelAction?.Invoke();
    }

    private static CurrencyTypeEnum CurrencyOf(PriceType priceType) => priceType switch
    {
        PriceType.Dia => CurrencyTypeEnum.Diamond,
        PriceType.Gold => CurrencyTypeEnum.Gold,
        _ => CurrencyTypeEnum.None,
    };

    private void OnPurchaseCharacterResponseMsg(PurchaseCharacterResponseMsg msg)
    {
        // A reply of another kind than the pending purchase is not its answer.
        if (m_priceData is not PurchaseCharacterData pending || !EndPurchase(msg))
        {
            return;
        }

        GlobalContent.ShowPopup_Ok("캐릭터 구매에 성공하였습니다.", null);
        if (CharacterInfo_Dic.TryGetValue(pending.chartype, out var info))
        {
            info.IsAcquired = true;
        }

        CharacterEquipInfo_Dic[pending.chartype] = new CharacterEquipInfo { CharType = pending.chartype };
        SetCharacter(pending.chartype);
        Pay(pending);
        pending.successAction?.Invoke();
    }

    private void OnPurchaseSkinResponseMsg(PurchaseSkinResponseMsg msg)
    {
        if (m_priceData is not PurchaseSkinData pending || !EndPurchase(msg))
        {
            return;
        }

        var kind = msg.SkinType switch
        {
            SkinTypeEnum.Head => SkinKindEnum.Head,
            SkinTypeEnum.Body => SkinKindEnum.Body,
            _ => SkinKindEnum.None,
        };
        ApplySkinPurchase(pending, kind);
    }

    private void OnPurchaseWeaponResponseMsg(PurchaseWeaponResponseMsg msg)
    {
        if (m_priceData is not PurchaseSkinData pending || !EndPurchase(msg))
        {
            return;
        }

        ApplySkinPurchase(pending, SkinKindEnum.Weapon);
    }

    // Ends the pending purchase on any reply; true when it succeeded (the failure popup is shown here).
    private bool EndPurchase(BackendResponseMsg msg)
    {
        m_priceData = null;
        GlobalContent.VisibleBufferingUI(false);
        if (!msg.IsSuccess)
        {
            GlobalContent.ShowPopup_Ok(string.Format(System.Globalization.CultureInfo.InvariantCulture, LoginContent.NameErrorFormat, msg.Error!.ErrorCode), null);
            return false;
        }

        return true;
    }

    private void ApplySkinPurchase(PurchaseSkinData pending, SkinKindEnum kind)
    {
        GlobalContent.ShowPopup_Ok("스킨 구매에 성공하였습니다.", null);
        var info = GetCharacterInfo(pending.chartype);
        var list = info is null ? null : ListOf(info, kind);
        var entry = list?.Find(skin => skin.Data?.SkinNum == pending.skinNum);
        if (entry is not null)
        {
            entry.IsAcquired = true;
        }

        if (kind != SkinKindEnum.None)
        {
            SetSkinNum(kind, pending.skinNum);
        }

        Pay(pending);
        pending.successAction?.Invoke();
    }

    private void Pay(PurchaseBase pending)
    {
        if (pending.pricetype == PriceType.Dia)
        {
            UseDiamond(pending.price);
        }
        else if (pending.pricetype == PriceType.Gold)
        {
            UseGold(pending.price);
        }
    }

    /// <summary>A purchase waiting for its reply: the currency, the price recorded when it started and the action on success.</summary>
    public class PurchaseBase
    {
        public PriceType pricetype;
        public int price;
        public Action? successAction;
    }

    public sealed class PurchaseCharacterData : PurchaseBase
    {
        public CharacterType chartype;
    }

    /// <summary>A head skin, body skin or weapon purchase.</summary>
    public sealed class PurchaseSkinData : PurchaseBase
    {
        public CharacterType chartype;
        public int skinNum = -1;
    }
}
