using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;

/// <summary>
/// Keeps a match going when a player leaves: the leaver's record becomes a bot's and its character is driven by a
/// bot brain from then on. It outlives every match, and actor numbers start again in every room, so it acts only on
/// the roster of the room it was told to watch, until this client leaves that room.
/// </summary>
public sealed class GameRoomManager : NetworkListenerBehaviour
{
    public static GameRoomManager? _Instance;

    private string? _watchedRoom;

    /// <summary>The watcher, created on first use on an object kept across scene loads.</summary>
    public static GameRoomManager Instance
    {
        get
        {
            if (!_Instance.IsAlive())
            {
                var obj = new SceneObject("RoomManager");
                Scenes.KeepAcrossLoads(obj);
                _Instance = obj.AddComponent<GameRoomManager>();
            }

            return _Instance;
        }
    }

    /// <summary>The room whose roster is watched, or null.</summary>
    public string? WatchedRoom => _watchedRoom;

    /// <summary>Does nothing: calling it makes sure the watcher exists.</summary>
    public void Init()
    {
    }

    /// <summary>Watches the participant tables just built for <paramref name="room"/>.</summary>
    public void Watch(Room room)
    {
        ArgumentNullException.ThrowIfNull(room);
        _watchedRoom = room.Name;
    }

    public override void OnPlayerLeft(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (_watchedRoom is null || Client.CurrentRoom?.Name != _watchedRoom)
        {
            return;
        }

        foreach (var record in GameManagerBase.PuppetList)
        {
            if (record.ActorNr != player.ActorNumber)
            {
                continue;
            }

            record.ActorNr = 0;

            // A character not spawned yet spawns as a bot from the record.
            if (record.CharCore.IsAlive())
            {
                record.CharCore.ChangeInputToAi();
            }
        }
    }

    public override void OnRoomLeft() => _watchedRoom = null;

    public override void OnDisconnected(DisconnectCause cause) => _watchedRoom = null;
}
