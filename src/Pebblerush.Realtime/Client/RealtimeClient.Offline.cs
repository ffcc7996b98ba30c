/*
 * Runs the client without a server by changing its state and raising the listener calls directly
 * instead of queueing messages. The OfflineMode setter moves the client from disconnected to
 * on-master; the room and property methods then test the flag and come here to enter or leave a
 * room or to change properties. Entering and leaving update CurrentRoom and State before any
 * callback, so a listener can start its next operation from inside one.
 */
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

public sealed partial class RealtimeClient
{
    private bool _offlineMode;

    /// <summary>
    /// Offline mode: a local room without any server. Turning it on reports the master server at once;
    /// rooms are created and joined at once, events and calls to the local player loop back at once, and the
    /// clock is the local clock. Turning it off leaves the room and reports a disconnection by the client.
    /// </summary>
    public bool OfflineMode
    {
        get => _offlineMode;
        set
        {
            if (value == _offlineMode)
            {
                return;
            }

            if (value)
            {
                if (State != ClientState.Disconnected)
                {
                    throw new InvalidOperationException("disconnect before switching to offline mode");
                }

                // Set before the callback, since a listener that creates or joins a room in it
                // must already take the offline branch.
                _offlineMode = true;
                SetState(ClientState.OnMaster);
                Raise<IConnectionListener>(listener => listener.OnMasterServerReached());
            }
            else
            {
                // The flag stays true until Drop returns, so whatever runs during the drop still
                // sees offline mode.
                Drop(DisconnectCause.DisconnectByClient);
                _offlineMode = false;
            }
        }
    }

    private void EnterOfflineRoom(string name, RoomOptions options)
    {
        var room = new Room(this, name)
        {
            MaxPlayers = options.MaxPlayers,
            OpenFlag = options.IsOpen,
            VisibleFlag = options.IsVisible,
            PublishUserId = options.PublishUserId,
            PlayerTtl = options.PlayerTtl,
            EmptyRoomTtl = options.EmptyRoomTtl,
            PropertiesListedInLobby = options.PropertiesListedInLobby ?? [],
            MasterClientId = 1,
        };
        CopyInto(room.CustomProperties, options.CustomProperties);
        // Equal to the MasterClientId given above, which makes the local player the master client.
        LocalPlayer.ActorNumber = 1;
        LocalPlayer.UserId ??= AuthValues?.UserId ?? "offline";
        room.Add(LocalPlayer);
        CurrentRoom = room;
        CurrentLobby = null;
        SetState(ClientState.InRoom);
        Raise<IMatchmakingListener>(listener => listener.OnRoomCreated());
        Raise<IMatchmakingListener>(listener => listener.OnRoomJoined());
    }

    private void LeaveOfflineRoom()
    {
        ClearRoom();
        SetState(ClientState.OnMaster);
        Raise<IMatchmakingListener>(listener => listener.OnRoomLeft());
        Raise<IConnectionListener>(listener => listener.OnMasterServerReached());
    }

    /// <summary>
    /// Checks every expected pair before changing anything; a mismatch returns false with no
    /// callback, so expecting 3 where the table holds 5 changes nothing. Callers must have checked
    /// InRoom, because CurrentRoom is used without a null test.
    /// </summary>
    private bool SetOfflineProperties(Player? player, PropertyTable properties, PropertyTable? expected)
    {
        var room = CurrentRoom!;
        var target = player?.CustomProperties ?? room.CustomProperties;
        if (expected is not null)
        {
            foreach (var pair in expected)
            {
                // The two flags and the expected users live in room fields, not in the custom
                // table. A missing key reads as null, so expecting null means the key must be
                // absent.
                var current = pair.Key switch
                {
                    RoomPropertyKey.ExpectedUsers when player is null => room.ExpectedUsers,
                    RoomPropertyKey.IsOpen when player is null => room.OpenFlag,
                    RoomPropertyKey.IsVisible when player is null => room.VisibleFlag,
                    _ => target.GetValueOrDefault(pair.Key),
                };
                if (!ValueEquality.AreEqual(current, pair.Value))
                {
                    return false;
                }
            }
        }

        // Copied so that the target can change while the changes are enumerated, even when the
        // caller passed the target table itself.
        var changes = new PropertyTable(properties);
        if (player is null)
        {
            ApplyRoomChanges(room, changes);
            Raise<IRoomListener>(listener => listener.OnRoomPropertiesChanged(changes));
        }
        else
        {
            ApplyChanges(player.CustomProperties, changes);
            Raise<IRoomListener>(listener => listener.OnPlayerPropertiesChanged(player, changes));
        }

        return true;
    }
}
