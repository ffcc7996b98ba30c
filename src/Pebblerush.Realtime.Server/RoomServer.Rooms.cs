/*
 * Runs a room's life: creating, joining, returning, leaving and expiry. Create and join read the
 * whole request and answer refusals with Fail before the room table or the peer changes. A new
 * player then goes through Enter and a returning one through Return, and both end in Seat, which
 * links peer and actor and sends the messages. LeaveRoom cuts that link, and AfterDeparture hands
 * on the master role and starts the empty clock that ExpireRooms reads. The room table _rooms is
 * keyed by name, and a peer's Room and Actor are set and cleared together.
 */
using System.Globalization;
using Pebblerush.Realtime.Server.Matchmaking;
using Pebblerush.Realtime.Server.Rooms;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime.Server;

public sealed partial class RoomServer
{
    /// <summary>A room of a mode asked for with more or fewer seats than the room-size options offer; not created.</summary>
    public static readonly RefusalCause SeatsOutOfRange = new("room of a mode with seats outside "
        + MatchRoomRules.MinSeats.ToString(CultureInfo.InvariantCulture) + " to " + MatchRoomRules.MaxSeats.ToString(CultureInfo.InvariantCulture));

    private void CreateRoom(ServerPeer peer, ref PacketReader reader)
    {
        // The reads follow the order of the fields in the message, so moving one changes what
        // those after it mean. The checks wait until the request is read.
        var nickName = reader.ReadString();
        var name = reader.ReadString();
        var maxPlayers = (int)reader.ReadVarUInt();
        var isOpen = reader.ReadBool();
        var isVisible = reader.ReadBool();
        var publishUserId = reader.ReadBool();
        var cleanup = reader.ReadBool();
        var playerTtl = reader.ReadInt32();
        var emptyTtl = reader.ReadInt32();
        var properties = ReadTable(ref reader);
        // A value of another type becomes null here, and later an empty key list, where ReadTable
        // and ReadUsers would throw.
        var listed = ValueCodec.Read(ref reader) as string?[];
        var hasLobby = reader.ReadBool();
        var lobbyName = reader.ReadString();
        var lobbyKind = ReadLobbyKind(ref reader);
        var expectedUsers = ReadUsers(ref reader);
        var playerProperties = ReadTable(ref reader);
        if (peer.Room is not null)
        {
            Fail(peer, RequestCode.CreateRoom, ErrorCode.InvalidOperation, "already in a room");
            return;
        }

        if (!IsPartyReservation(peer, expectedUsers))
        {
            Fail(peer, RequestCode.CreateRoom, ErrorCode.BadRequest, "more expected users than a party");
            return;
        }

        if (string.IsNullOrEmpty(name))
        {
            // Two draws of eight hex digits each make a name of 16 characters, 255 being padded to
            // 000000ff. The draw repeats until no room holds the name.
            do
            {
                name = _random.Next().ToString("x8", CultureInfo.InvariantCulture) + _random.Next().ToString("x8", CultureInfo.InvariantCulture);
            }
            while (_rooms.ContainsKey(name));
        }
        else if (_rooms.ContainsKey(name))
        {
            Fail(peer, RequestCode.CreateRoom, ErrorCode.RoomNameTaken, "a room named " + name + " exists");
            return;
        }

        // A match's seats are its players and bots; more than the options offer would be a room no client can play
        // and a farm of bots to beat (0 asks for the protocol's most).
        if (properties?.ContainsKey(MatchProperties.Mode) == true && !MatchRoomRules.SeatsFit(maxPlayers))
        {
            _refusals.Count(SeatsOutOfRange);
            Fail(peer, RequestCode.CreateRoom, ErrorCode.NotAllowed, SeatsOutOfRange.Text);
            return;
        }

        // A request without a lobby takes the one the peer is in. This has to happen before Seat
        // clears InLobby.
        if (!hasLobby && peer.InLobby)
        {
            lobbyName = peer.LobbyName;
            lobbyKind = peer.LobbyKind;
        }

        // A seat count of 0, one beyond the limit, or one that turned negative in the cast becomes
        // ProtocolLimits.MaxPlayers. An empty-room time of 0 or less takes the setting's default,
        // but the player time is kept as sent, since 0 and negative values have their own meaning
        // in LeaveRoom and ExpireRooms.
        var room = new ServerRoom(name, peer.VersionKey, _roomOrder++)
        {
            CreatedAt = NowMilliseconds,
            LobbyName = lobbyName,
            LobbyKind = lobbyKind,
            MaxPlayers = maxPlayers is <= 0 or > ProtocolLimits.MaxPlayers ? ProtocolLimits.MaxPlayers : maxPlayers,
            IsOpen = isOpen,
            IsVisible = isVisible,
            PublishUserId = publishUserId,
            CleanupCacheOnLeave = cleanup,
            PlayerTtlMilliseconds = playerTtl,
            EmptyRoomTtlMilliseconds = emptyTtl > 0 ? emptyTtl : _settings.DefaultEmptyRoomTtlMilliseconds,
            ListedKeys = listed is null ? [] : NonEmpty(listed),
            ExpectedUsers = expectedUsers,
        };
        if (properties is not null)
        {
            foreach (var pair in properties)
            {
                // Entries with a null value or a key that is not a string are dropped. Stored gets
                // the whole incoming table, so a length is cut by the mode sent with it, whichever
                // of the two comes first.
                if (pair.Key is string key && pair.Value is not null)
                {
                    room.Properties[key] = Stored(key, pair.Value, properties);
                }
            }

            // Looks at the kept properties, so a key sent with a null value does not count as
            // defined. StartMatch opens no ticket without this flag.
            room.DefinedAtCreation = room.Properties.ContainsKey(MatchProperties.Mode)
                && room.Properties.ContainsKey(MatchProperties.Map) && room.Properties.ContainsKey(MatchProperties.Length);
        }

        // The room is not in _rooms yet, so a refusal here leaves nothing to remove. The taken
        // seats must stay below the maximum because Enter still adds the creator.
        if (room.TakenSeats(peer.UserId) >= room.MaxPlayers)
        {
            Fail(peer, RequestCode.CreateRoom, ErrorCode.RoomFull, "more expected users than seats");
            return;
        }

        _rooms.Add(name, room);
        CountModeOfOtherLobby(room);
        // The creator is seated before JoinWaiting is called, so the room already has its first
        // actor by then.
        Enter(peer, nickName, room, playerProperties, created: true, expectedUsers);
        JoinWaiting(RoomsInMaking.PlaceOf(room.VersionKey, room.LobbyName, room.LobbyKind));
    }

    private void JoinRoom(ServerPeer peer, ref PacketReader reader)
    {
        var nickName = reader.ReadString();
        // A null name becomes empty, so the lookup gets a usable key. CreateRoom replaces empty
        // names, so this ends as RoomNotFound.
        var name = reader.ReadString() ?? string.Empty;
        var expectedUsers = ReadUsers(ref reader);
        var playerProperties = ReadTable(ref reader);
        if (peer.Room is not null)
        {
            Fail(peer, RequestCode.JoinRoom, ErrorCode.InvalidOperation, "already in a room");
            return;
        }

        // A room of another version is answered just like a missing one.
        if (!_rooms.TryGetValue(name, out var room) || room.VersionKey != peer.VersionKey)
        {
            Fail(peer, RequestCode.JoinRoom, ErrorCode.RoomNotFound, "no room named " + name);
            return;
        }

        // Comes before the reservation and CanJoin checks because this player still has an actor
        // in the room and needs no new one. The expected users and player properties of the
        // request are not used on this path.
        if (room.FindUser(peer.UserId) is { IsInactive: true } returning)
        {
            Return(peer, nickName, room, returning);
            return;
        }

        if (!IsPartyReservation(peer, expectedUsers))
        {
            Fail(peer, RequestCode.JoinRoom, ErrorCode.BadRequest, "more expected users than a party");
            return;
        }

        var error = CanJoin(room, peer.UserId, expectedUsers);
        if (error != 0)
        {
            Fail(peer, RequestCode.JoinRoom, error, "cannot join " + name);
            return;
        }

        Enter(peer, nickName, room, playerProperties, created: false, expectedUsers);
    }

    private void LeaveRoomRequest(ServerPeer peer, ref PacketReader reader)
    {
        var becomeInactive = reader.ReadBool();
        if (peer.Room is null)
        {
            Fail(peer, RequestCode.LeaveRoom, ErrorCode.InvalidOperation, "not in a room");
            return;
        }

        LeaveRoom(peer, becomeInactive, notifyLeaver: true);
    }

    /// <summary>Seats the peer as a new actor of the room, named by the nickname its join sent (the client may have renamed since it logged in).</summary>
    private void Enter(ServerPeer peer, string? nickName, ServerRoom room, PropertyTable? playerProperties, bool created, string[]? expectedUsers)
    {
        _inMaking.Forget(peer.Id);
        peer.NickName = nickName ?? peer.NickName;
        // Each new actor takes the next number, and leaving does not give a number back. The
        // nickname must be settled on the peer first, as the actor copies it.
        var actor = new ServerActor(room.NextActorNumber++, peer.UserId, peer.NickName) { Peer = peer };
        if (playerProperties is not null)
        {
            CheckEnteringLoadout(peer.UserId, playerProperties);
            foreach (var pair in playerProperties)
            {
                // Entries with a null value or a key that is not a string are left out, in line
                // with CheckKey, which refuses such keys on a player.
                if (pair.Key is string && pair.Value is not null)
                {
                    actor.Properties[pair.Key] = pair.Value;
                }
            }
        }

        Reserve(room, actor, expectedUsers);
        // The actor must be in the list before Seat runs, because the RoomJoined message writes
        // the room's actors and marks the local one among them.
        room.Actors.Add(actor);
        Seat(peer, room, actor, created);
    }

    /// <summary>
    /// Gives a kept actor back to its player, with the number and properties it had. Peer is set
    /// before Seat, which needs an active actor when it picks a master.
    /// </summary>
    private void Return(ServerPeer peer, string? nickName, ServerRoom room, ServerActor actor)
    {
        peer.NickName = nickName ?? peer.NickName;
        actor.Peer = peer;
        actor.NickName = peer.NickName;
        Seat(peer, room, actor, created: false);
        if (room.MatchBegun && !string.IsNullOrEmpty(actor.UserId))
        {
            TellHost(_settings.MatchReturned, room, actor.UserId, "return to the match");
        }
    }

    /// <summary>Puts an active actor of the room in the peer's hands: the room is no longer empty, it gets a master if it had none, and everyone is told.</summary>
    private void Seat(ServerPeer peer, ServerRoom room, ServerActor actor, bool created)
    {
        // A negative value means the room is not empty; ExpireRooms closes a room only when this
        // is 0 or more.
        room.EmptySince = -1;
        // The pattern fails for a missing master as well as an inactive one, so both are replaced.
        // It must be done before SendRoomJoined, which writes the master's number.
        if (room.FindActor(room.MasterActorNumber) is not { IsInactive: false })
        {
            room.MasterActorNumber = room.LowestActiveActor();
        }

        peer.Room = room;
        peer.Actor = actor;
        peer.InLobby = false;
        // The newcomer gets the room's state first and the cached calls after it, so the calls
        // arrive for a room it knows. The others are told last, and the newcomer is left out of
        // that message.
        SendRoomJoined(peer, room, actor, created);
        SendCachedCalls(peer, room);
        BroadcastPlayerEntered(room, actor);
    }

    private void SendCachedCalls(ServerPeer peer, ServerRoom room)
    {
        foreach (var (_, message) in room.CachedCalls)
        {
            _link.Send(peer.Id, message, reliable: true);
        }
    }

    private void LeaveRoom(ServerPeer peer, bool becomeInactive, bool notifyLeaver)
    {
        // The peer must be in a room, as LeaveRoomRequest checks. Room and actor are held in
        // locals because the steps below still need them once the peer's links are cleared.
        var room = peer.Room!;
        var actor = peer.Actor!;
        peer.Room = null;
        peer.Actor = null;
        // With a player time of 0 the wish to become inactive turns into a full leave. A negative
        // time keeps the actor with no time limit, as ExpireRooms skips it.
        var keep = becomeInactive && room.PlayerTtlMilliseconds != 0;
        if (keep)
        {
            actor.Peer = null;
            actor.InactiveSince = NowMilliseconds;
        }
        else
        {
            room.RemoveActor(actor);
        }

        if (notifyLeaver)
        {
            Begin(ServerCode.RoomLeft);
            Send(peer, true);
        }

        FreeReservation(room, actor);
        AfterDeparture(room, actor.Number, keep);
        // Told last, when the room's state is up to date. AfterDeparture may already have taken
        // the room out of _rooms, but the object still holds the name and match flag needed here.
        TellMatchLeft(room, actor);
    }

    /// <summary>Tells the host that a player of a begun match left its room; the match is then over only once its length ran out if it fails.</summary>
    private void TellMatchLeft(ServerRoom room, ServerActor actor)
    {
        if (room.MatchBegun && !string.IsNullOrEmpty(actor.UserId))
        {
            TellHost(_settings.MatchLeft, room, actor.UserId, "leaving the match");
        }
    }

    /// <summary>Tells the host of a player's move in a begun match's room; a failing host is logged, not thrown.</summary>
    private void TellHost(Action<string, string>? hook, ServerRoom room, string userId, string what)
    {
        try
        {
            hook?.Invoke(room.Name, userId);
        }
        catch (Exception exception)
        {
            Log(what + " of room " + room.Name + " not told: " + exception.GetType().Name + ": " + exception.Message);
        }
    }

    private void AfterDeparture(ServerRoom room, int actorNumber, bool inactive)
    {
        // The role is handed on before SendPlayerLeft, whose message carries the new master's
        // number. A master that is only kept as inactive loses the role too.
        if (room.MasterActorNumber == actorNumber)
        {
            room.MasterActorNumber = room.LowestActiveActor();
        }

        SendPlayerLeft(room, actorNumber, inactive);
        // The clock starts when the last active player goes, even if inactive actors remain.
        // Expiry runs at once, so a room whose time is already up does not wait for a later pass.
        if (room.ActiveCount == 0)
        {
            room.EmptySince = NowMilliseconds;
            ExpireRooms();
        }
    }

    /// <summary>
    /// An actor that is kept and then times out is announced twice: with inactive true when it
    /// leaves, and with false when ExpireRooms removes it.
    /// </summary>
    private void SendPlayerLeft(ServerRoom room, int actorNumber, bool inactive)
    {
        var w = Begin(ServerCode.PlayerLeft);
        w.WriteVarUInt((uint)actorNumber);
        w.WriteBool(inactive);
        w.WriteVarUInt((uint)room.MasterActorNumber);
        SendToRoom(room, except: null);
    }

    private void ExpireRooms()
    {
        // Rooms to close are gathered first and removed after the loop, so the table does not
        // change while it is walked.
        List<ServerRoom>? closed = null;
        foreach (var room in _rooms.Values)
        {
            // Walks backwards so that removing an actor does not shift the ones still to be
            // visited.
            for (var i = room.Actors.Count - 1; i >= 0; i--)
            {
                var actor = room.Actors[i];
                if (actor.IsInactive && room.PlayerTtlMilliseconds >= 0 && NowMilliseconds - actor.InactiveSince >= room.PlayerTtlMilliseconds)
                {
                    room.RemoveActor(actor);
                    SendPlayerLeft(room, actor.Number, inactive: false);
                }
            }

            // Inactive actors hold the room open, but its empty time runs meanwhile. With a player
            // time of 60000 and an empty time of 5000, a room emptied at 10000 loses its last
            // actor at 70000 and closes in the same pass, as 60000 have gone by.
            if (room.ActiveCount == 0 && room.EmptySince >= 0 && room.Actors.Count == 0
                && NowMilliseconds - room.EmptySince >= room.EmptyRoomTtlMilliseconds)
            {
                (closed ??= []).Add(room);
            }
        }

        if (closed is not null)
        {
            foreach (var room in closed)
            {
                _rooms.Remove(room.Name);
            }
        }
    }

}
