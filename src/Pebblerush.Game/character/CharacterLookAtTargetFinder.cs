using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Picks what a character's head looks at.</summary>
public class CharacterLookAtTargetFinder : Behaviour
{
    [NonSerialized]
    public LookAtTarget? LookAtPlayer;

    [NonSerialized]
    public PlayerManager? PlayerManager;

    public void SetLookAtPlayer(LookAtTarget lookAt) => LookAtPlayer = lookAt;

    public void SetPlayerManager(PlayerManager playerManager) => PlayerManager = playerManager;
}
