/*
 * Turns server messages into client state and listener callbacks. Handle reads the code byte and
 * passes the same reader to one handler, which must read its fields in wire order. Handlers update
 * State, CurrentRoom, CurrentLobby and the players first and raise callbacks last, so listeners
 * see the new situation. A field that does not decode throws WireFormatException, which abandons
 * the message and is counted in Handle. ClearRoom also serves the connection code when the link
 * drops.
 */
using Pebblerush.Engine;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

public sealed partial class RealtimeClient
{
    /// <summary>A server message whose code this client does not know.</summary>
    public static readonly RefusalCause UnknownServerCode = new("server message with an unknown code");

    /// <summary>A server message that does not decode; its log line carries the decoding error.</summary>
    public static readonly RefusalCause MalformedServerMessage = new("malformed server message");

    /// <summary>Handles one message from the server; a malformed one is dropped with a log line.</summary>
    private void Handle(ReadOnlySpan<byte> message)
    {
        var reader = new PacketReader(message);
        try
        {
            var code = (ServerCode)reader.ReadByte();

            // Only answers are timed; routed messages and pongs, the steady traffic, skip the clock.
            var timed = code is not ServerCode.Routed and not ServerCode.Pong;
            var started = timed ? LocalTime : 0;
            var mark = AllocationSites.Mark();
            switch (code)
            {
                case ServerCode.AuthResult: OnAuthResult(ref reader); break;
                case ServerCode.Pong: OnPong(reader.ReadInt64(), reader.ReadInt32()); break;
                case ServerCode.LobbyJoined: OnLobbyJoined(ref reader); break;
                case ServerCode.LobbyLeft: OnLobbyLeft(); break;
                case ServerCode.OperationFailed: OnOperationFailed(ref reader); break;
                case ServerCode.RoomJoined: OnRoomJoined(ref reader); break;
                case ServerCode.PlayerEntered: OnPlayerEntered(ref reader); break;
                case ServerCode.PlayerLeft: OnPlayerLeft(ref reader); break;
                case ServerCode.PropertiesChanged: OnPropertiesChanged(ref reader); break;
                case ServerCode.RoomLeft: OnRoomLeft(); break;
                case ServerCode.Routed: OnRouted(ref reader); break;
                case ServerCode.FriendList: OnFriendList(ref reader); break;
                default: Refusals.Count(UnknownServerCode); break;
            }

            if (timed)
            {
                // Property changes are reported apart from the other timed messages; routed
                // messages and pongs take a mark but report nothing.
                AllocationSites.Note(code == ServerCode.PropertiesChanged ? "received properties" : "received answer", null, mark);
                Traffic.NoteResponseCallback((byte)code, LocalTime - started);
            }
        }
        catch (WireFormatException exception)
        {
            // Only decoding errors end here, so the next message can still be handled. Any other
            // exception passes through to the caller of the dispatch.
            Refusals.Count(null, MalformedServerMessage, exception.Message);
        }
    }

    private void OnAuthResult(ref PacketReader reader)
    {
        var ok = reader.ReadBool();
        var error = reader.ReadInt16();
        var message = reader.ReadString();
        var userId = reader.ReadString();
        var serverTime = reader.ReadInt32();
        // The answer counts only while one is awaited. The fields are read before this test, so a
        // truncated answer is refused as malformed in any state.
        if (State != ClientState.Authenticating)
        {
            return;
        }

        if (!ok)
        {
            Log.Warning("Realtime: authentication refused (" + error.ToString(System.Globalization.CultureInfo.InvariantCulture) + "): " + message);
            _transport?.Disconnect();
            Drop(DisconnectCause.AuthenticationFailed);
            return;
        }

        LocalPlayer.UserId = userId;
        // The authentication round trip is treated as a ping: the request's send time and the
        // server's time give a clock sample before listeners hear that the master server is
        // reached.
        OnPong(_lastPingAt, serverTime);
        SetState(ClientState.OnMaster);
        Raise<IConnectionListener>(listener => listener.OnMasterServerReached());
    }

    private void OnLobbyJoined(ref PacketReader reader)
    {
        var name = reader.ReadString();
        var kind = (LobbyKind)reader.ReadByte();
        CurrentLobby = new Lobby(name, kind);
        SetState(ClientState.InLobby);
        Raise<ILobbyListener>(listener => listener.OnLobbyJoined());
    }

    private void OnLobbyLeft()
    {
        CurrentLobby = null;
        // Only InLobby falls back to OnMaster. In another state, such as JoiningRoom, the lobby is
        // forgotten but the operation in progress keeps its state.
        if (State == ClientState.InLobby)
        {
            SetState(ClientState.OnMaster);
        }
    }

    private void OnOperationFailed(ref PacketReader reader)
    {
        var request = (RequestCode)reader.ReadByte();
        var error = reader.ReadInt16();
        var message = reader.ReadString() ?? string.Empty;
        // The state test applies to all three requests, since the "or" parts form one pattern. A
        // failed join returns to where it began: with CurrentLobby set the state becomes InLobby,
        // without it OnMaster. In any other state only the callback below is raised.
        if (request is RequestCode.CreateRoom or RequestCode.JoinRoom or RequestCode.JoinRandomRoom && State == ClientState.JoiningRoom)
        {
            SetState(CurrentLobby is null ? ClientState.OnMaster : ClientState.InLobby);
        }

        switch (request)
        {
            case RequestCode.CreateRoom:
                Raise<IMatchmakingListener>(listener => listener.OnCreateRoomFailed(error, message));
                break;
            case RequestCode.JoinRoom:
                Raise<IMatchmakingListener>(listener => listener.OnJoinRoomFailed(error, message));
                break;
            case RequestCode.JoinRandomRoom:
                Raise<IMatchmakingListener>(listener => listener.OnJoinRandomRoomFailed(error, message));
                break;
            default:
                Log.Warning("Realtime: " + request + " failed (" + error.ToString(System.Globalization.CultureInfo.InvariantCulture) + "): " + message);
                break;
        }
    }

    private void OnRoomJoined(ref PacketReader reader)
    {
        var created = reader.ReadBool();
        // The initializers run in the order written, and each one reads the next field, so
        // reordering these lines would break decoding.
        var room = new Room(this, reader.ReadString() ?? string.Empty)
        {
            MaxPlayers = (int)reader.ReadVarUInt(),
            OpenFlag = reader.ReadBool(),
            VisibleFlag = reader.ReadBool(),
            PublishUserId = reader.ReadBool(),
            PlayerTtl = reader.ReadInt32(),
            EmptyRoomTtl = reader.ReadInt32(),
        };
        CopyInto(room.CustomProperties, ReadTable(ref reader));
        // A value that is not a string array becomes an empty list here, while the expected users
        // below become null.
        room.PropertiesListedInLobby = ValueCodec.Read(ref reader) as string[] ?? [];
        room.ExpectedUsers = ValueCodec.Read(ref reader) as string[];
        room.MasterClientId = (int)reader.ReadVarUInt();
        // The local actor number comes before the player list because ReadPlayer needs it to map
        // that entry to LocalPlayer instead of a new object.
        var localActor = (int)reader.ReadVarUInt();
        var count = reader.ReadCount(3);
        for (var i = 0; i < count; i++)
        {
            var player = ReadPlayer(ref reader, localActor, null);
            room.Add(player);
        }

        // The room is still private to this method, so throwing here leaves CurrentRoom and State
        // as they were. With local actor 3 and a list of only 1 and 2, the lookup does not yield
        // LocalPlayer and the message is refused.
        if (room.GetPlayer(localActor) != LocalPlayer)
        {
            throw new WireFormatException("room without the local player");
        }

        CurrentRoom = room;
        // With the lobby forgotten, leaving the room later leads to OnMaster, not back to InLobby.
        CurrentLobby = null;
        SetState(ClientState.InRoom);
        if (created)
        {
            Raise<IMatchmakingListener>(listener => listener.OnRoomCreated());
        }

        Raise<IMatchmakingListener>(listener => listener.OnRoomJoined());
    }

    /// <summary>
    /// Reads one player entry into LocalPlayer, a player the given room already has, or a new
    /// object. OnRoomJoined passes no room, as its room is still being filled.
    /// </summary>
    private Player ReadPlayer(ref PacketReader reader, int localActor, Room? room)
    {
        // A returning player keeps its object, so references held by the game stay valid.
        var actor = (int)reader.ReadVarUInt();
        var player = actor == localActor ? LocalPlayer : room?.GetPlayer(actor) ?? new Player(this, actor, isLocal: false);
        player.ActorNumber = actor;
        var userId = reader.ReadString();
        var nickName = reader.ReadString();
        // The local player keeps its own user id and nickname; both strings are still read so that
        // the reader reaches the next field.
        if (!player.IsLocal)
        {
            player.UserId = userId;
            player.NickName = nickName;
        }

        player.IsInactive = reader.ReadBool();
        // The entry carries the full property set, not a change, so keys missing from it must
        // disappear.
        player.CustomProperties.Clear();
        CopyInto(player.CustomProperties, ReadTable(ref reader));
        return player;
    }

    private void OnPlayerEntered(ref PacketReader reader)
    {
        if (CurrentRoom is not { } room)
        {
            return;
        }

        var player = ReadPlayer(ref reader, LocalPlayer.ActorNumber, room);
        // An entry for the local player refreshes its data but is not announced as an arrival.
        if (player.IsLocal)
        {
            return;
        }

        room.Add(player);
        Raise<IRoomListener>(listener => listener.OnPlayerEntered(player));
    }

    private void OnPlayerLeft(ref PacketReader reader)
    {
        var actor = (int)reader.ReadVarUInt();
        var inactive = reader.ReadBool();
        var master = (int)reader.ReadVarUInt();
        if (CurrentRoom is not { } room || room.GetPlayer(actor) is not { } player || player.IsLocal)
        {
            return;
        }

        // An inactive player stays in the room, so ReadPlayer can find the same object when it
        // returns.
        if (inactive)
        {
            player.IsInactive = true;
        }
        else
        {
            room.Remove(actor);
        }

        // Compared before MasterClientId is overwritten; 0 leaves the current master in place. If
        // master 1 leaves and 2 is named, the id becomes 2, the views of 1 pass to 2, and
        // listeners hear of the new master before the leaver.
        var masterChanged = master != room.MasterClientId && master != 0;
        if (master != 0)
        {
            room.MasterClientId = master;
        }

        // A leaver's views pass to the master client, so its objects keep being driven.
        TransferViewsOf(actor, room.MasterClientId);
        if (masterChanged && room.GetPlayer(master) is { } newMaster)
        {
            Raise<IRoomListener>(listener => listener.OnMasterClientChanged(newMaster));
        }

        Raise<IRoomListener>(listener => listener.OnPlayerLeft(player));
    }

    private void OnPropertiesChanged(ref PacketReader reader)
    {
        var actor = (int)reader.ReadVarUInt();
        var changes = ReadTable(ref reader) ?? [];
        if (CurrentRoom is not { } room)
        {
            return;
        }

        // Actor 0 addresses the room itself; another number addresses a player, and one the room
        // does not know is ignored. The changes are applied before listeners receive them.
        if (actor == 0)
        {
            ApplyRoomChanges(room, changes);
            Raise<IRoomListener>(listener => listener.OnRoomPropertiesChanged(changes));
        }
        else if (room.GetPlayer(actor) is { } player)
        {
            ApplyChanges(player.CustomProperties, changes);
            Raise<IRoomListener>(listener => listener.OnPlayerPropertiesChanged(player, changes));
        }
    }

    private void OnFriendList(ref PacketReader reader)
    {
        var count = reader.ReadCount(3);
        var friends = new FriendInfo[count];
        for (var i = 0; i < count; i++)
        {
            // The arguments are evaluated left to right, which matches the order of the fields on
            // the wire.
            friends[i] = new FriendInfo(reader.ReadString() ?? string.Empty, reader.ReadBool(), reader.ReadString());
        }

        Raise<IMatchmakingListener>(listener => listener.OnFriendListUpdated(friends));
    }

    private void OnRoomLeft()
    {
        // InRoom is accepted as well as LeavingRoom, so the message also takes effect when no
        // leave was under way here. In other states it is ignored, and neither callback is raised.
        if (State != ClientState.LeavingRoom && State != ClientState.InRoom)
        {
            return;
        }

        ClearRoom();
        SetState(ClientState.OnMaster);
        Raise<IMatchmakingListener>(listener => listener.OnRoomLeft());
        Raise<IConnectionListener>(listener => listener.OnMasterServerReached());
    }

    /// <summary>
    /// Resets what belongs to the room but not State, which both callers set right afterwards. Held
    /// calls go too, because they wait for views of that room. The local player's custom properties
    /// stay.
    /// </summary>
    private void ClearRoom()
    {
        ClearPendingCalls();
        CurrentRoom = null;
        LocalPlayer.ActorNumber = -1;
        LocalPlayer.IsInactive = false;
    }

    /// <summary>
    /// Null passes through for the caller to handle; a value of any other type makes the whole
    /// message malformed.
    /// </summary>
    private static PropertyTable? ReadTable(ref PacketReader reader) => ValueCodec.Read(ref reader) switch
    {
        null => null,
        PropertyTable table => table,
        _ => throw new WireFormatException("expected a table"),
    };
}
