using Pebblerush.Realtime.Server.Rooms;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime.Server;

public sealed partial class RoomServer
{
    /// <summary>A write of a match property or the expected users by a player that is not the master; counted per key, its subject.</summary>
    public static readonly RefusalCause NonMasterWrite = new("room property written by a non-master:", subjectAfter: true);

    /// <summary>A match length beyond the longest match, kept as the longest.</summary>
    public static readonly RefusalCause LengthCut = new("match length beyond the longest match: cut to it");

    /// <summary>A closed room that opens no match ticket because its creator did not define the match.</summary>
    public static readonly RefusalCause MatchNotDefined = new("match not opened: its creator set no mode, map and length");

    /// <summary>A closed room that opens no match ticket because it closed short before a short room's wait.</summary>
    public static readonly RefusalCause MatchClosedShort = new("match not opened: closed short before its wait");

    /// <summary>A room closed again after its match began: one match per room, so no second ticket and no second stake.</summary>
    public static readonly RefusalCause MatchAlreadyBegun = new("match not opened: the room's match began already");

    /// <summary>A change of a room's mode to one of another lobby: its players looked for the mode it had.</summary>
    public static readonly RefusalCause ModeChangedToOtherLobby = new("room's mode changed to one of another lobby");

    /// <summary>
    /// Sets room (actor 0) or player properties. With expected values the change applies only when every
    /// expected key still holds its expected value (compare-and-set); otherwise nothing changes and the
    /// sender is told. A null value deletes. Only the master client changes the open and visible flags, the
    /// expected users and the match properties, and a player changes only its own properties.
    /// </summary>
    private void SetProperties(ServerPeer peer, ref PacketReader reader)
    {
        var actorNumber = (int)reader.ReadVarUInt();
        var changes = ReadTable(ref reader);
        var expected = ReadTable(ref reader);
        if (peer.Room is not { } room || peer.Actor is not { } sender || changes is null)
        {
            Fail(peer, RequestCode.SetProperties, ErrorCode.InvalidOperation, "not in a room");
            return;
        }

        ServerActor? target = null;
        if (actorNumber != 0)
        {
            target = room.FindActor(actorNumber);
            if (target != sender)
            {
                Fail(peer, RequestCode.SetProperties, ErrorCode.NotAllowed, "players set only their own properties");
                return;
            }
        }

        foreach (var pair in changes)
        {
            var error = CheckKey(room, sender, target, pair.Key);
            if (error == ErrorCode.NotAllowed)
            {
                _refusals.Count(KeyName(pair.Key), NonMasterWrite);
            }

            if (error != 0)
            {
                Fail(peer, RequestCode.SetProperties, error, "property not allowed");
                return;
            }
        }

        if (expected is not null)
        {
            foreach (var pair in expected)
            {
                if (CheckKey(room, sender, target, pair.Key) == ErrorCode.BadRequest
                    || !ValueEquality.AreEqual(Current(room, target, pair.Key), pair.Value))
                {
                    Fail(peer, RequestCode.SetProperties, ErrorCode.PropertiesChanged, "properties changed meanwhile");
                    return;
                }
            }
        }

        if (target is not null && !IsLoadoutChangeOwned(target, changes))
        {
            Fail(peer, RequestCode.SetProperties, ErrorCode.NotAllowed, "equipment or stats not owned");
            return;
        }

        // Whoever joined came for the mode of the room's lobby; a stake of another lobby's mode is not theirs to lose.
        if (target is null && changes.GetValueOrDefault(MatchProperties.Mode) is int newMode && !ModeFits(room, newMode))
        {
            _refusals.Count(ModeChangedToOtherLobby);
            Fail(peer, RequestCode.SetProperties, ErrorCode.NotAllowed, ModeChangedToOtherLobby.Text);
            return;
        }

        var wasOpen = room.IsOpen;
        if (target is null && changes.GetValueOrDefault(MatchProperties.Length) is { } length)
        {
            // Everyone hears the length as kept, the writer included.
            changes[MatchProperties.Length] = Stored(MatchProperties.Length, length, changes, room.Properties);
        }

        foreach (var pair in changes)
        {
            Apply(room, target, pair.Key, pair.Value);
        }

        if (wasOpen && !room.IsOpen && room.MatchBegun)
        {
            _refusals.Count(MatchAlreadyBegun);
        }
        else if (wasOpen && !room.IsOpen)
        {
            StartMatch(room);
        }

        var w = Begin(ServerCode.PropertiesChanged);
        w.WriteVarUInt((uint)actorNumber);
        ValueCodec.Write(w, changes);
        SendToRoom(room, except: null);
    }

    /// <summary>A room property's value as kept: a length beyond the longest match is cut to it, by the mode being written or already held.</summary>
    private object Stored(string key, object value, PropertyTable changes, PropertyTable? held = null)
    {
        if (key != MatchProperties.Length || value is not float seconds
            || MatchProperties.IsWithinBound(seconds, changes.GetValueOrDefault(MatchProperties.Mode) ?? held?.GetValueOrDefault(MatchProperties.Mode)))
        {
            return value;
        }

        // A player's option may ask for more; the cut is counted, as every bound kept against a client's word is.
        _refusals.Count(LengthCut);
        return MatchRoomRules.MaxMatchSeconds;
    }

    /// <summary>
    /// Tells the host that the closed room's match began, when it is a real match: the room names a mode, its creator
    /// set the mode, map and length, and it is full or was closed no sooner than a short room's wait after it opened.
    /// Its ticket names every seat and the master. A failing host is logged, not thrown.
    /// </summary>
    private void StartMatch(ServerRoom room)
    {
        if (_settings.MatchStarted is not { } started || room.Properties.GetValueOrDefault(MatchStart.ModeKey) is not int mode)
        {
            return;
        }

        if (!room.DefinedAtCreation)
        {
            _refusals.Count(MatchNotDefined);
            return;
        }

        if (room.Actors.Count < room.MaxPlayers && NowMilliseconds - room.CreatedAt < MatchRoomRules.ShortRoomWaitSeconds * 1000L)
        {
            _refusals.Count(MatchClosedShort);
            return;
        }

        var users = new string[room.Actors.Count];
        for (var i = 0; i < users.Length; i++)
        {
            users[i] = room.Actors[i].UserId;
        }

        var match = new MatchStart(room.Name, mode, users)
        {
            Seats = room.MaxPlayers,
            MasterUserId = room.FindActor(room.MasterActorNumber)?.UserId,
            LengthSeconds = room.Properties.GetValueOrDefault(MatchProperties.Length) is float length ? length : 0f,
        };
        try
        {
            started(match);
            room.MatchBegun = true;
        }
        catch (Exception exception)
        {
            // The room plays on; only its settlement ticket is missing, and the log says why.
            Log("match of room " + room.Name + " not announced: " + exception.GetType().Name + ": " + exception.Message);
        }
    }

    private static short CheckKey(ServerRoom room, ServerActor sender, ServerActor? target, object key)
    {
        var isMaster = room.MasterActorNumber == sender.Number;
        if (key is string name)
        {
            return target is null && MatchProperties.IsMatchKey(name) && !isMaster ? ErrorCode.NotAllowed : (short)0;
        }

        if (target is not null || key is not byte code)
        {
            return ErrorCode.BadRequest;
        }

        return code switch
        {
            RoomPropertyKey.IsOpen or RoomPropertyKey.IsVisible or RoomPropertyKey.ExpectedUsers => isMaster ? (short)0 : ErrorCode.NotAllowed,
            _ => ErrorCode.BadRequest,
        };
    }

    private static string KeyName(object key) => key switch
    {
        string name => name,
        RoomPropertyKey.IsOpen => "open flag",
        RoomPropertyKey.IsVisible => "visible flag",
        RoomPropertyKey.ExpectedUsers => "expected users",
        _ => "unknown",
    };

    private static object? Current(ServerRoom room, ServerActor? target, object key)
    {
        if (target is not null)
        {
            return target.Properties.GetValueOrDefault(key);
        }

        return key switch
        {
            RoomPropertyKey.IsOpen => room.IsOpen,
            RoomPropertyKey.IsVisible => room.IsVisible,
            RoomPropertyKey.MaxPlayers => room.MaxPlayers,
            RoomPropertyKey.ExpectedUsers => room.ExpectedUsers,
            _ => room.Properties.GetValueOrDefault(key),
        };
    }

    private static void Apply(ServerRoom room, ServerActor? target, object key, object? value)
    {
        var table = target?.Properties ?? room.Properties;
        switch (key)
        {
            case RoomPropertyKey.IsOpen when target is null:
                room.IsOpen = value is true;
                return;
            case RoomPropertyKey.IsVisible when target is null:
                room.IsVisible = value is true;
                return;
            case RoomPropertyKey.ExpectedUsers when target is null:
                room.ExpectedUsers = value is string?[] users && users.Length > 0 ? NonEmpty(users) : null;
                return;
        }

        if (value is null)
        {
            table.Remove(key);
        }
        else
        {
            table[key] = value;
        }
    }

    private void SendRoomJoined(ServerPeer peer, ServerRoom room, ServerActor local, bool created)
    {
        var w = Begin(ServerCode.RoomJoined);
        w.WriteBool(created);
        w.WriteString(room.Name);
        w.WriteVarUInt((uint)room.MaxPlayers);
        w.WriteBool(room.IsOpen);
        w.WriteBool(room.IsVisible);
        w.WriteBool(room.PublishUserId);
        w.WriteInt32(room.PlayerTtlMilliseconds);
        w.WriteInt32(room.EmptyRoomTtlMilliseconds);
        ValueCodec.Write(w, room.Properties);
        ValueCodec.Write(w, room.ListedKeys);
        ValueCodec.Write(w, room.ExpectedUsers);
        w.WriteVarUInt((uint)room.MasterActorNumber);
        w.WriteVarUInt((uint)local.Number);
        w.WriteVarUInt((uint)room.Actors.Count);
        foreach (var actor in room.Actors)
        {
            WriteActor(w, room, actor, actor == local);
        }

        Send(peer, true);
    }

    private void BroadcastPlayerEntered(ServerRoom room, ServerActor entered)
    {
        var w = Begin(ServerCode.PlayerEntered);
        WriteActor(w, room, entered, isLocal: false);
        SendToRoom(room, except: entered);
    }

    private static void WriteActor(PacketWriter w, ServerRoom room, ServerActor actor, bool isLocal)
    {
        w.WriteVarUInt((uint)actor.Number);
        w.WriteString(room.PublishUserId || isLocal ? actor.UserId : null);
        w.WriteString(actor.NickName);
        w.WriteBool(actor.IsInactive);
        ValueCodec.Write(w, actor.Properties);
    }
}
