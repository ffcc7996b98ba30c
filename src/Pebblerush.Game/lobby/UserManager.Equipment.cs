using System.Globalization;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush;

public partial class UserManager
{
    private readonly Queue<StatLevelUpRequestMsg> m_statLevelUpRequestMsgQueue = new();
    private bool m_waitStatLevelUpResponse;

    // The confirmed records of the save in flight with the numbers they held before it, so a failed save can put
    // them back and the next store close sends the change again; null while no save is in flight.
    private List<(CharacterEquipInfo Record, int Head, int Body, int Weapon)>? m_savingEquipInfo;

    /// <summary>Selects the character and stores it under "char".</summary>
    public void SetCharacter(CharacterType characterType)
    {
        CharacterType = characterType;
        SettingsStore.SetInt(_characterKey, (int)characterType);
    }

    /// <summary>Sets the selected character's number of the kind and stores it under "skin" and the character's number.</summary>
    public void SetSkinNum(SkinKindEnum kind, int skinNum) => SetSkinNum(CharacterType, kind, skinNum);

    /// <summary>Sets the character's number of the kind and stores it under "skin" and the character's number.</summary>
    public void SetSkinNum(CharacterType characterType, SkinKindEnum kind, int skinNum)
    {
        var select = GetCharacterInfo(characterType)?.SelectEquipInfo;
        if (select is not null)
        {
            SetSelectedNumber(select, kind, skinNum);
        }

        SettingsStore.SetInt(_skinKey + ((int)characterType).ToString(CultureInfo.InvariantCulture), skinNum);
    }

    /// <summary>Queues a stat level-up; requests leave one at a time, each after the previous reply.</summary>
    public void AddStatLevelUpRequestMsg(StatLevelUpRequestMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        m_statLevelUpRequestMsgQueue.Enqueue(msg);
    }

    public void UseGold(int count) => SetGold((long)Gold - count);

    public void AddGold(int count) => SetGold((long)Gold + count);

    public void UseDiamond(int count) => Diamond = Clamp((long)Diamond - count);

    public void AddDiamond(int count) => Diamond = Clamp((long)Diamond + count);

    /// <summary>Adds to the rank score, stores it under "exp" and raises the season's best when passed.</summary>
    public void AddExp(int gainedExp)
    {
        Exp = Clamp((long)Exp + gainedExp);
        SettingsStore.SetInt(_expKey, Exp);
        if (RuvExp < Exp)
        {
            SetRuvExp(Exp);
        }
    }

    public void SetRuvExp(int maxexp)
    {
        SettingsStore.SetInt(_maxexpKey, maxexp);
        RuvExp = maxexp;
    }

    private void SetGold(long value)
    {
        Gold = Clamp(value);
        SettingsStore.SetInt(_goldKey, Gold);
    }

    private static int Clamp(long value) => (int)Math.Clamp(value, 0L, int.MaxValue);

    private void SendNextStatLevelUp()
    {
        if (m_waitStatLevelUpResponse || m_statLevelUpRequestMsgQueue.Count == 0)
        {
            return;
        }

        m_waitStatLevelUpResponse = true;
        MessageBus.Send(m_statLevelUpRequestMsgQueue.Dequeue());
    }

    private void OnStatLevelUpResponseMsg(StatLevelUpResponseMsg msg)
    {
        m_waitStatLevelUpResponse = false;
        if (!msg.IsSuccess)
        {
            GlobalContent.ShowPopup_Ok("Error : " + msg.Error, null);
        }
    }

    // The store closed: send the selections of owned characters that differ from what the backend confirmed.
    private void OnClick_CharSelectMsg(OnClick_CharSelectMsg msg)
    {
        // The backend client would drop a second save while one is in flight; this one waits for the next close.
        if (m_savingEquipInfo is not null)
        {
            return;
        }

        var changed = new List<CharacterEquipInfo>();
        var previous = new List<(CharacterEquipInfo Record, int Head, int Body, int Weapon)>();
        foreach (var (type, info) in CharacterInfo_Dic)
        {
            if (!info.IsAcquired || !CharacterEquipInfo_Dic.TryGetValue(type, out var confirmed))
            {
                continue;
            }

            var select = info.SelectEquipInfo!;
            if (confirmed.BodySkinNum == select.BodySkinNum && confirmed.HeadSkinNum == select.HeadSkinNum && confirmed.WeaponNum == select.WeaponNum)
            {
                continue;
            }

            previous.Add((confirmed, confirmed.HeadSkinNum, confirmed.BodySkinNum, confirmed.WeaponNum));
            confirmed.BodySkinNum = select.BodySkinNum;
            confirmed.HeadSkinNum = select.HeadSkinNum;
            confirmed.WeaponNum = select.WeaponNum;
            changed.Add(confirmed);
        }

        if (changed.Count == 0)
        {
            return;
        }

        m_savingEquipInfo = previous;
        MessageBus.Send(new SetCharacterEquipmentRequestMsg { CharEquipInfo_List = changed });
    }

    private void OnSetCharacterEquipmentResponseMsg(SetCharacterEquipmentResponseMsg msg)
    {
        var saved = m_savingEquipInfo;
        m_savingEquipInfo = null;
        if (msg.IsSuccess)
        {
            return;
        }

        // Not saved: the records read as changed again, so the next store close sends them.
        foreach (var (record, head, body, weapon) in saved ?? [])
        {
            record.HeadSkinNum = head;
            record.BodySkinNum = body;
            record.WeaponNum = weapon;
        }

        GlobalContent.ShowPopup_Ok(string.Format(CultureInfo.InvariantCulture, "알수없는 애러 발생 ERROR_CODE : {0}", msg.Error!.ErrorCode), null);
    }
}
