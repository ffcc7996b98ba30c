using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Testing.Scenarios;

/// <summary>
/// For scripts that spawn their own characters in a match entered without a roster: a mode manager with nothing of
/// its own that numbers the views, and the participant records it spawns from.
/// </summary>
public static class ScriptedCharacters
{
    /// <summary>A new plain mode manager, in place of the match root's, whose view ids have begun.</summary>
    public static GameManagerBase Manager()
    {
        // The plain manager takes the place of the match root's: beside it, it would announce the loaded scene a
        // second time, which every client rightly refuses as a repeat.
        if (GameManagerBase._BaseInstance is { } current && current.IsAlive())
        {
            EngineObject.Destroy(current);
        }

        var holder = new SceneObject("GameManager");
        holder.SetActive(false);
        holder.AddComponent<NetworkView>();
        var manager = holder.AddComponent<PlainGameManager>();
        holder.SetActive(true);
        manager.BeginViewIds();
        return manager;
    }

    /// <summary>The record of participant <paramref name="id"/> of <paramref name="actor"/> (0: a bot) playing <paramref name="type"/>.</summary>
    public static PlayerInfo Puppet(int id, int actor, CharacterType type) => new()
    {
        InGameID = id,
        ActorNr = actor,
        IsLocal = actor == RealtimeNetwork.LocalPlayer.ActorNumber,
        Nickname = "p" + id,
        CharacterType = type,
        EquipInfo = new Tinderwick.Backend.ClientModels.CharacterEquipInfo { CharType = type },
    };

    private sealed class PlainGameManager : GameManagerBase
    {
        public override void PrepareCharacterCores()
        {
        }
    }
}
