/*
 * Shows the names that arrive as bus messages and sends touches on the character back out as bus
 * messages. OnLoad subscribes to the texts and, when both touch components are set, attaches a
 * listener record whose callback is the touch component's Drag. That component then raises
 * OnSetDelta or OnClick, which are forwarded as store messages. OnUnload ends the text
 * subscriptions and detaches the record.
 */
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Platform.Touch;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The viewed character's name and skin name, over a touch area that turns drags on the character into drag
/// messages and taps into tap messages, fed by the lobby's drag relay from load to unload.
/// </summary>
public sealed class LobbyStoreCharNameDialog : IDialog
{
    [Serialized] public Text? m_charName;
    [Serialized] public Text? m_skinName;
    [Serialized] public CharacterTouchActionAndRotate? m_characterTouchActionAndRotate;
    [Serialized] public TouchSelectable? m_characterSelectable;

    /// <summary>
    /// The relay matches records by object identity, so removal must send the very instance that
    /// was attached; null means there is none to detach.
    /// </summary>
    public LeanMultiSet.ListenerStruct? m_listenerStruct;

    protected override void OnLoad()
    {
        MessageBus.AddListener<SetCharNameMsg>(SetCharName);
        MessageBus.AddListener<SetSkinNameMsg>(SetSkinName);
        if (m_characterTouchActionAndRotate is not null && m_characterSelectable is not null)
        {
            // Drag holds movement back until its sum exceeds the threshold: at the default of 50,
            // two moves of 30 send only the second.
            m_characterTouchActionAndRotate.OnSetDelta.AddListener(static delta => MessageBus.Send(new OnDrag_StoreCharMsg(delta)));
            m_characterTouchActionAndRotate.OnClick.AddListener(static () => MessageBus.Send(new OnClick_StoreCharMsg()));
            m_listenerStruct = new LeanMultiSet.ListenerStruct(m_characterSelectable, m_characterTouchActionAndRotate.Drag);
            MessageBus.Send(new Attach_LeanTouchMsg(m_listenerStruct));
        }
    }

    protected override void OnUnload()
    {
        MessageBus.RemoveListener<SetCharNameMsg>(SetCharName);
        MessageBus.RemoveListener<SetSkinNameMsg>(SetSkinName);
        if (m_listenerStruct is not null)
        {
            MessageBus.Send(new Remove_LeanTouchMsg(m_listenerStruct));
            m_listenerStruct = null;
        }
    }

    private void SetCharName(SetCharNameMsg msg)
    {
        if (m_charName is not null)
        {
            m_charName.Value = msg.name;
        }
    }

    private void SetSkinName(SetSkinNameMsg msg)
    {
        if (m_skinName is not null)
        {
            m_skinName.Value = msg.name;
        }
    }
}
