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

    /// <summary>Whether the head turns toward targets.</summary>
    public bool IsLookingAt { get; private set; }

    public void PlayLookAt() => IsLookingAt = true;

    public void StopLookAt() => IsLookingAt = false;
}
