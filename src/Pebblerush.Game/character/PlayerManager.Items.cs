/*
 * Takes an item from pick-up to effect: SetItem stores it, and UseItem looks up its data, starts
 * the effect for the data's duration and empties the slot. SetAndUseItem does both in that order.
 * Sounds and messages are for the local character alone, while the effect and the
 * OnCharUseItemCall event also run for remote copies.
 */
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

public partial class PlayerManager
{
    // Holds an item only between SetItem and UseItem, which follow each other at pick-up.
    private ItemEnum m_itemEnum;

    // Kept messages: pick-ups come all match long.
    private readonly SetInGameItemMsg m_setItemMsg = new(ItemEnum.None);
    private readonly InGameUseItemMsg m_useItemMsg = new();

    public ItemEnum ItemEnum => m_itemEnum;

    public void SetItem(ItemEnum itemEnum)
    {
        m_itemEnum = itemEnum;
        if (IsLocal)
        {
            SoundManager.Instance.PlaySound3DAtVector3AndForget(SoundType.item_get, Transform.Position);
            m_setItemMsg.type = itemEnum;
            MessageBus.Send(m_setItemMsg);
        }
    }

    public void UseItem(ItemEnum itemEnum)
    {
        // An item without data stops here: no effect starts, no listener is called, and m_itemEnum
        // keeps its value until a later call overwrites it.
        if (!ItemDataManager.ItemDataDic.TryGetValue(itemEnum, out var data))
        {
            Log.Warning(LogName + ": no item data for " + itemEnum);
            return;
        }

        m_characterEffector?.SetItemEffectWork(data.CharacterEffectEnum, data.Duration);
        m_itemEnum = ItemEnum.None;
        if (IsLocal)
        {
            SoundManager.Instance.PlaySound3DAtVector3AndForget(SoundType.item_use, Transform.Position);
            MessageBus.Send(m_useItemMsg);
        }

        OnCharUseItemCall?.Invoke(this, data);
    }

    public void SetAndUseItem(ItemEnum itemEnum)
    {
        SetItem(itemEnum);
        UseItem(itemEnum);
    }
}
