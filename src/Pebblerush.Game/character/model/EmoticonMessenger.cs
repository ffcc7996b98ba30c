using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Connects the HUD's emoticon buttons to the local player's character.</summary>
public class EmoticonMessenger : Behaviour
{
    [NonSerialized]
    public PlayerManager? localplayerManager;

    public void Init(PlayerManager? playerManager)
    {
        if (playerManager is null)
        {
            return;
        }

        localplayerManager = playerManager;
    }
}
