/*
 * Moves the client between lobby and rooms and sends events to other players. Each matchmaking
 * request first passes CheckReady, then is either completed at once in offline mode or written as
 * one reliable message. Requests that change the client's place also set a transitional state such
 * as JoiningRoom straight after queueing, which makes CheckReady refuse a second request until the
 * state moves on. A true result therefore means that the request was queued, not that it
 * succeeded. Every BeginMessage must be closed by EndMessage, and the order of the writes is the
 * wire format.
 */
using Pebblerush.Engine;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

public sealed partial class RealtimeClient
{
    /// <summary>Joins a lobby; random joins and creations without a lobby then use it.</summary>
    public bool JoinLobby(Lobby? lobby = null)
    {
        lobby ??= Lobby.Default;
        if (!CheckReady(nameof(JoinLobby), allowInRoom: false))
        {
            return false;
        }

        if (OfflineMode)
        {
            // Set before the callback, so OnLobbyJoined already sees the lobby and the new state.
            CurrentLobby = lobby;
            SetState(ClientState.InLobby);
            Raise<ILobbyListener>(listener => listener.OnLobbyJoined());
            return true;
        }

        var w = BeginMessage(reliable: true);
        w.WriteByte((byte)RequestCode.JoinLobby);
        w.WriteString(lobby.Name);
        w.WriteByte((byte)lobby.Kind);
        EndMessage();
        SetState(ClientState.JoiningLobby);
        return true;
    }

    /// <summary>Creates a room (a null or empty name lets the server name it) and joins it.</summary>
    public bool CreateRoom(string? name, RoomOptions? options = null, Lobby? lobby = null, string[]? expectedUsers = null)
    {
        options ??= new RoomOptions();
        if (!CheckReady(nameof(CreateRoom), allowInRoom: false))
        {
            return false;
        }

        if (OfflineMode)
        {
            // Offline there is no matchmaking, so the lobby and expected users are ignored and
            // only the name and options count.
            EnterOfflineRoom(string.IsNullOrEmpty(name) ? "offline room" : name, options);
            return true;
        }

        var w = BeginMessage(reliable: true);
        w.WriteByte((byte)RequestCode.CreateRoom);
        w.WriteString(NickName);
        w.WriteString(name);
        // Clamped before the cast, because -1 as an unsigned number would become 4294967295.
        w.WriteVarUInt((uint)Math.Max(0, options.MaxPlayers));
        w.WriteBool(options.IsOpen);
        w.WriteBool(options.IsVisible);
        w.WriteBool(options.PublishUserId);
        w.WriteBool(options.CleanupCacheOnLeave);
        w.WriteInt32(options.PlayerTtl);
        w.WriteInt32(options.EmptyRoomTtl);
        ValueCodec.Write(w, options.CustomProperties);
        ValueCodec.Write(w, options.PropertiesListedInLobby);
        WriteLobby(w, lobby);
        ValueCodec.Write(w, expectedUsers);
        // Custom properties set before joining travel with the request; SetPlayerProperties only
        // stores them while outside a room.
        ValueCodec.Write(w, LocalPlayer.CustomProperties);
        EndMessage();
        SetState(ClientState.JoiningRoom);
        return true;
    }

    /// <summary>Joins the room with that name; expected users reserve seats for friends.</summary>
    public bool JoinRoom(string name, string[]? expectedUsers = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!CheckReady(nameof(JoinRoom), allowInRoom: false))
        {
            return false;
        }

        if (OfflineMode)
        {
            // No room has to exist under this name: an offline join makes a new one with default
            // options and also raises OnRoomCreated.
            EnterOfflineRoom(name, new RoomOptions());
            return true;
        }

        var w = BeginMessage(reliable: true);
        w.WriteByte((byte)RequestCode.JoinRoom);
        w.WriteString(NickName);
        w.WriteString(name);
        ValueCodec.Write(w, expectedUsers);
        ValueCodec.Write(w, LocalPlayer.CustomProperties);
        EndMessage();
        SetState(ClientState.JoiningRoom);
        return true;
    }

    /// <summary>
    /// Joins a random open, visible room of the lobby (the current one when null) that has the expected
    /// properties, the given size (0 = any), passes the filter (filter lobbies only) and has seats for the
    /// expected users too.
    /// </summary>
    public bool JoinRandomRoom(
        PropertyTable? expectedProperties = null,
        int maxPlayers = 0,
        MatchmakingMode mode = MatchmakingMode.FillRoom,
        Lobby? lobby = null,
        string? sqlFilter = null,
        string[]? expectedUsers = null)
    {
        if (!CheckReady(nameof(JoinRandomRoom), allowInRoom: false))
        {
            return false;
        }

        if (OfflineMode)
        {
            // Only the size is carried over; expected properties, mode, lobby, filter and expected
            // users have no effect offline.
            EnterOfflineRoom("offline room", new RoomOptions { MaxPlayers = maxPlayers });
            return true;
        }

        var w = BeginMessage(reliable: true);
        w.WriteByte((byte)RequestCode.JoinRandomRoom);
        w.WriteString(NickName);
        WriteLobby(w, lobby);
        ValueCodec.Write(w, expectedProperties);
        w.WriteVarUInt((uint)Math.Max(0, maxPlayers));
        w.WriteByte((byte)mode);
        w.WriteString(sqlFilter);
        ValueCodec.Write(w, expectedUsers);
        ValueCodec.Write(w, LocalPlayer.CustomProperties);
        EndMessage();
        SetState(ClientState.JoiningRoom);
        return true;
    }

    /// <summary>Leaves the room; with <paramref name="becomeInactive"/> the seat is kept for the room's player time to live.</summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (!InRoom)
        {
            return false;
        }

        // Offline the room is cleared immediately, so becomeInactive makes no difference and no
        // seat is kept.
        if (OfflineMode)
        {
            LeaveOfflineRoom();
            return true;
        }

        var w = BeginMessage(reliable: true);
        w.WriteByte((byte)RequestCode.LeaveRoom);
        w.WriteBool(becomeInactive);
        EndMessage();
        SetState(ClientState.LeavingRoom);
        return true;
    }

    /// <summary>Asks where these users are (at most 64); the answer arrives in <see cref="IMatchmakingListener.OnFriendListUpdated"/>.</summary>
    public bool FindFriends(string[] userIds)
    {
        ArgumentNullException.ThrowIfNull(userIds);
        // Offline mode is tested first, so it returns false without the state warning that
        // CheckReady logs.
        if (OfflineMode || !CheckReady(nameof(FindFriends), allowInRoom: false))
        {
            return false;
        }

        var w = BeginMessage(reliable: true);
        w.WriteByte((byte)RequestCode.FindFriends);
        // Ids beyond the first 64 are cut off silently: of 70 ids, the last 6 are not asked about.
        ValueCodec.Write(w, userIds.Length > 64 ? userIds[..64] : userIds);
        EndMessage();
        return true;
    }

    /// <summary>Raises a broadcast event in the room; false outside a room.</summary>
    public bool RaiseEvent(byte code, object? content, EventReceivers receivers = EventReceivers.Others, bool reliable = true) =>
        RaiseEvent(code, content, (RouteTarget)receivers, 0, reliable);

    /// <summary>Raises a broadcast event for one player.</summary>
    public bool RaiseEvent(byte code, object? content, int targetActor, bool reliable = true) =>
        RaiseEvent(code, content, RouteTarget.Player, targetActor, reliable);

    /// <summary>
    /// Both public overloads end here; the broadcast one casts EventReceivers to RouteTarget, so
    /// the values of the two enums must stay aligned. Offline the event is delivered only if the
    /// local player is among the receivers: actor 1 gets an event aimed at player 1, while one for
    /// Others or player 2 reaches nobody and still returns true.
    /// </summary>
    private bool RaiseEvent(byte code, object? content, RouteTarget target, int targetActor, bool reliable)
    {
        if (!InRoom)
        {
            return false;
        }

        if (OfflineMode)
        {
            if (target is RouteTarget.All or RouteTarget.MasterClient || (target == RouteTarget.Player && targetActor == LocalPlayer.ActorNumber))
            {
                DeliverEvent(new RoomEvent(code, content, LocalPlayer.ActorNumber, ServerTimestamp));
            }

            return true;
        }

        // OnRouted reads the event body in this same order: code, timestamp, content. Change both
        // together.
        var w = BeginRoute(RouteKind.Event, target, targetActor, reliable);
        w.WriteByte(code);
        w.WriteInt32(ServerTimestamp);
        ValueCodec.Write(w, content);
        EndMessage();
        return true;
    }

    /// <summary>
    /// Writes the common head of a routed message and leaves it open; the caller must add the body
    /// and call EndMessage. The target actor matters for RouteTarget.Player, and other targets pass
    /// 0.
    /// </summary>
    private PacketWriter BeginRoute(RouteKind kind, RouteTarget target, int targetActor, bool reliable)
    {
        var w = BeginMessage(reliable);
        w.WriteByte((byte)RequestCode.Route);
        w.WriteByte((byte)kind);
        w.WriteByte((byte)target);
        w.WriteVarUInt((uint)Math.Max(0, targetActor));
        return w;
    }

    /// <summary>
    /// The leading flag tells a null lobby from a given one. Name and kind are written in both
    /// cases, so the fields that follow keep their place.
    /// </summary>
    private static void WriteLobby(PacketWriter w, Lobby? lobby)
    {
        w.WriteBool(lobby is not null);
        w.WriteString(lobby?.Name);
        w.WriteByte((byte)(lobby?.Kind ?? LobbyKind.Default));
    }

    /// <summary>
    /// Accepts only a client that is on the master server or in a lobby, plus one in a room if
    /// allowInRoom is set; otherwise it logs the operation with the current state and returns
    /// false.
    /// </summary>
    private bool CheckReady(string operation, bool allowInRoom)
    {
        if (State is ClientState.OnMaster or ClientState.InLobby || (allowInRoom && State == ClientState.InRoom))
        {
            return true;
        }

        Log.Warning("Realtime: " + operation + " not possible in state " + State);
        return false;
    }
}
