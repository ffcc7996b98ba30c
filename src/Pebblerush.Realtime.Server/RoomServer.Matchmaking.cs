using System.Globalization;
using Pebblerush.Realtime.Server.Matchmaking;
using Pebblerush.Realtime.Server.Rooms;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime.Server;

public sealed partial class RoomServer
{
    private readonly Dictionary<string, (LobbyFilter? Filter, string Error)> _filters = new(StringComparer.Ordinal);
    private readonly RoomsInMaking _inMaking = new();

    private void JoinRandomRoom(ServerPeer peer, ref PacketReader reader)
    {
        _pendingNickName = reader.ReadString();
        var hasLobby = reader.ReadBool();
        var lobbyName = reader.ReadString();
        var lobbyKind = ReadLobbyKind(ref reader);
        var expectedProperties = ReadTable(ref reader);
        var maxPlayers = (int)reader.ReadVarUInt();
        var mode = (MatchmakingMode)reader.ReadByte();
        var filterText = reader.ReadString();
        var expectedUsers = ReadUsers(ref reader);
        var playerProperties = ReadTable(ref reader);
        if (peer.Room is not null)
        {
            Fail(peer, RequestCode.JoinRandomRoom, ErrorCode.InvalidOperation, "already in a room");
            return;
        }

        if (!hasLobby && peer.InLobby)
        {
            lobbyName = peer.LobbyName;
            lobbyKind = peer.LobbyKind;
        }

        LobbyFilter? filter = null;
        if (lobbyKind == LobbyKind.SqlFilter && !string.IsNullOrWhiteSpace(filterText) && !TryGetFilter(filterText, out filter, out var error))
        {
            Fail(peer, RequestCode.JoinRandomRoom, ErrorCode.BadRequest, "filter does not parse: " + error);
            return;
        }

        var join = new RandomJoin(_pendingNickName, lobbyName, lobbyKind, expectedProperties, maxPlayers, mode, filter, expectedUsers, playerProperties);
        if (TryJoinRandom(peer, join))
        {
            return;
        }

        // Another peer of this lobby found nothing a moment ago and is making its room: wait for that room.
        var place = RoomsInMaking.PlaceOf(peer.VersionKey, lobbyName, lobbyKind);
        if (_inMaking.IsMaking(place, peer.Id, NowMilliseconds))
        {
            _inMaking.Wait(new WaitingJoin(peer, place, join));
            return;
        }

        FailRandomJoin(peer, place);
    }

    private void FailRandomJoin(ServerPeer peer, string place)
    {
        _inMaking.Making(peer.Id, place, NowMilliseconds);
        Fail(peer, RequestCode.JoinRandomRoom, ErrorCode.NoMatchFound, "no match found");
    }

    /// <summary>Joins the best open room the request matches; false when none does.</summary>
    private bool TryJoinRandom(ServerPeer peer, RandomJoin join)
    {
        var candidates = new List<ServerRoom>();
        foreach (var room in _rooms.Values)
        {
            if (room.VersionKey == peer.VersionKey
                && room.LobbyName == join.LobbyName
                && room.LobbyKind == join.LobbyKind
                && room.IsVisible
                && room.ActiveCount > 0
                && (join.MaxPlayers <= 0 || room.MaxPlayers == join.MaxPlayers)
                && CanJoin(room, peer.UserId, join.ExpectedUsers) == 0
                && HasProperties(room, join.ExpectedProperties)
                && (join.Filter is null || join.Filter.Matches(room.ListedProperties())))
            {
                candidates.Add(room);
            }
        }

        if (candidates.Count == 0)
        {
            return false;
        }

        var chosen = join.Mode switch
        {
            MatchmakingMode.RandomMatching => candidates[_random.Next(candidates.Count)],
            MatchmakingMode.SerialMatching => MinBy(candidates, room => room.Order),
            _ => MinBy(candidates, room => ((long)-room.Actors.Count << 40) + room.Order),
        };
        _pendingNickName = join.NickName;
        Reserve(chosen, join.ExpectedUsers);
        Enter(peer, chosen, join.PlayerProperties, created: false);
        return true;
    }

    /// <summary>Tries the joins that wait in <paramref name="place"/> again: a room was made there.</summary>
    private void JoinWaiting(string place)
    {
        foreach (var waiting in _inMaking.Waiting.ToArray())
        {
            if (waiting.Place == place && waiting.Peer.Room is null && TryJoinRandom(waiting.Peer, waiting.Join))
            {
                _inMaking.Remove(waiting);
            }
        }
    }

    /// <summary>Fails the waiting joins whose makers all gave up; their peers make the rooms now.</summary>
    private void ExpireWaitingJoins()
    {
        if (_inMaking.Waiting.Count == 0)
        {
            return;
        }

        foreach (var waiting in _inMaking.Waiting.ToArray())
        {
            if (!_inMaking.IsMaking(waiting.Place, waiting.Peer.Id, NowMilliseconds))
            {
                _inMaking.Remove(waiting);
                FailRandomJoin(waiting.Peer, waiting.Place);
            }
        }
    }

    private static short CanJoin(ServerRoom room, string userId, string[]? expectedUsers)
    {
        if (!room.IsOpen)
        {
            return ErrorCode.RoomClosed;
        }

        if (room.FindUser(userId) is not null)
        {
            return ErrorCode.InvalidOperation;
        }

        var extra = 0;
        if (expectedUsers is not null)
        {
            foreach (var user in expectedUsers)
            {
                if (user != userId && room.FindUser(user) is null && Array.IndexOf(room.ExpectedUsers ?? [], user) < 0)
                {
                    extra++;
                }
            }
        }

        return room.TakenSeats(userId) + 1 + extra > room.MaxPlayers ? ErrorCode.RoomFull : (short)0;
    }

    private static void Reserve(ServerRoom room, string[]? expectedUsers)
    {
        if (expectedUsers is not { Length: > 0 })
        {
            return;
        }

        var merged = new List<string>(room.ExpectedUsers ?? []);
        foreach (var user in expectedUsers)
        {
            if (!merged.Contains(user))
            {
                merged.Add(user);
            }
        }

        room.ExpectedUsers = [.. merged];
    }

    private static bool HasProperties(ServerRoom room, PropertyTable? expected)
    {
        if (expected is null)
        {
            return true;
        }

        foreach (var pair in expected)
        {
            if (!room.Properties.TryGetValue(pair.Key, out var value) || !ValueEquality.AreEqual(value, pair.Value))
            {
                return false;
            }
        }

        return true;
    }

    private static ServerRoom MinBy(List<ServerRoom> rooms, Func<ServerRoom, long> key)
    {
        var best = rooms[0];
        foreach (var room in rooms)
        {
            if (key(room) < key(best))
            {
                best = room;
            }
        }

        return best;
    }

    private bool TryGetFilter(string text, out LobbyFilter? filter, out string error)
    {
        if (text.Length > LobbyFilter.MaxLength)
        {
            // Refused before any parsing or caching, and never quoted whole: the text can be most of a message.
            LobbyFilter.TryParse(text, out filter, out error);
            Log("bad lobby filter of " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters: " + error);
            return false;
        }

        if (!_filters.TryGetValue(text, out var compiled))
        {
            LobbyFilter.TryParse(text, out var parsed, out var parseError);
            if (parsed is null)
            {
                Log("bad lobby filter '" + text + "': " + parseError);
            }

            if (_filters.Count >= 256)
            {
                _filters.Clear();
            }

            compiled = (parsed, parseError);
            _filters[text] = compiled;
        }

        (filter, error) = compiled;
        return filter is not null;
    }

    private void FindFriends(ServerPeer peer, ref PacketReader reader)
    {
        var users = ReadUsers(ref reader) ?? [];
        var w = Begin(ServerCode.FriendList);
        var count = Math.Min(users.Length, 64);
        w.WriteVarUInt((uint)count);
        for (var i = 0; i < count; i++)
        {
            ServerPeer? found = null;
            foreach (var other in _peers.Values)
            {
                if (other.IsAuthenticated && other.UserId == users[i] && other.AppId == peer.AppId)
                {
                    found = other;
                    break;
                }
            }

            w.WriteString(users[i]);
            w.WriteBool(found is not null);
            w.WriteString(found?.Room?.Name);
        }

        Send(peer, true);
    }

    private void JoinLobby(ServerPeer peer, ref PacketReader reader)
    {
        var name = reader.ReadString();
        var kind = ReadLobbyKind(ref reader);
        if (peer.Room is not null)
        {
            Fail(peer, RequestCode.JoinLobby, ErrorCode.InvalidOperation, "in a room");
            return;
        }

        peer.LobbyName = name;
        peer.LobbyKind = kind;
        peer.InLobby = true;
        var w = Begin(ServerCode.LobbyJoined);
        w.WriteString(name);
        w.WriteByte((byte)kind);
        Send(peer, true);
    }

    private void LeaveLobby(ServerPeer peer)
    {
        if (!peer.InLobby)
        {
            return;
        }

        peer.InLobby = false;
        peer.LobbyName = null;
        peer.LobbyKind = LobbyKind.Default;
        Begin(ServerCode.LobbyLeft);
        Send(peer, true);
    }
}
