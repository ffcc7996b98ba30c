using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A bot's brain; every client has one per bot, only the owner's acts.</summary>
public class AIController : Behaviour
{
    [NonSerialized]
    public PlayerManager? Player;

    [NonSerialized]
    public TargetManager? TargetManager;

    public void Init(PlayerManager player, TargetManager? targetManager)
    {
        Player = player;
        TargetManager = targetManager;
    }
}
