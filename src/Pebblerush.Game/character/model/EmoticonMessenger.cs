/*
 * Passes emoticon clicks from the message bus to the player given to Init, from the first non-null
 * Init until this component is destroyed.
 */
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Connects the HUD's emoticon buttons to the local player's character.</summary>
public class EmoticonMessenger : Behaviour
{
    [NonSerialized]
    public PlayerManager? localplayerManager;

    private bool _listening;

    public void Init(PlayerManager? playerManager)
    {
        // A null player leaves any earlier player and subscription in place.
        if (playerManager is null)
        {
            return;
        }

        localplayerManager = playerManager;
        // A later Init swaps the player but keeps the one subscription.
        if (!_listening)
        {
            _listening = true;
            MessageBus.AddListener<OnClickEmoticonMsg>(OnClickEmoticon);
        }
    }

    public void OnClickEmoticon(OnClickEmoticonMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        // Clicks with id -1, or arriving when the player is no longer alive, are dropped.
        if (msg.emoticonid != -1 && localplayerManager.IsAlive())
        {
            localplayerManager.ShowEmoticon(msg.emoticonid);
        }
    }

    protected override void OnDestroyed()
    {
        if (_listening)
        {
            _listening = false;
            MessageBus.RemoveListener<OnClickEmoticonMsg>(OnClickEmoticon);
        }
    }
}
