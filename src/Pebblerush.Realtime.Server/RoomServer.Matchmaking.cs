using System.Globalization;
using Pebblerush.Realtime.Server.Matchmaking;
using Pebblerush.Realtime.Server.Rooms;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime.Server;

public sealed partial class RoomServer
{
    /// <summary>How many filter texts the server keeps compiled; full, it starts over, so distinct texts cannot grow it.</summary>
    public const int FilterCacheEntries = 256;

    /// <summary>The longest part of a refused filter that its log line quotes.</summary>
    public const int FilterQuoteLength = 64;

    /// <summary>A random join whose lobby filter does not parse; logged with a bounded quote, as every refusal is counted.</summary>
    public static readonly RefusalCause FilterNotParsed = new("random join: its lobby filter does not parse");

    /// <summary>A random join whose lobby filter is longer than a filter may be; refused unparsed.</summary>
    public static readonly RefusalCause FilterTooLong = new("random join: its lobby filter is longer than "
        + LobbyFilter.MaxLength.ToString(CultureInfo.InvariantCulture) + " characters");

    private readonly Dictionary<string, (LobbyFilter? Filter, string Error)> _filters = new(StringComparer.Ordinal);
    private readonly RoomsInMaking _inMaking = new();

    /// <summary>The longest a random join waits for another peer's room in making, in milliseconds.</summary>
    public const long MakingRoomMilliseconds = RoomsInMaking.MakingMilliseconds;

    /// <summary>A join that asked for more expected users than a party has.</summary>
    public static readonly RefusalCause ReservationBeyondParty = new("join refused: more expected users than a party");

    /// <summary>A room whose mode is not one of its lobby's, hidden from random joins.</summary>
    public static readonly RefusalCause ModeNotOfLobby = new("room hidden from random joins: its mode is not of its lobby");

    private void JoinRandomRoom(ServerPeer peer, ref PacketReader reader)
    {
        var nickName = reader.ReadString();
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

        if (!IsPartyReservation(peer, expectedUsers))
        {
            Fail(peer, RequestCode.JoinRandomRoom, ErrorCode.BadRequest, "more expected users than a party");
            return;
        }

        var join = new RandomJoin(nickName, lobbyName, lobbyKind, expectedProperties, maxPlayers, mode, filter, expectedUsers, playerProperties);
        if (TryJoinRandom(peer, join))
        {
            return;
        }

        // Another peer of this lobby found nothing a moment ago and is making its room: wait for that room.
        var place = RoomsInMaking.PlaceOf(peer.VersionKey, lobbyName, lobbyKind);
        if (_inMaking.IsMaking(place, peer.Id, NowMilliseconds))
        {
            _inMaking.Wait(new WaitingJoin(peer, place, join, NowMilliseconds + RoomsInMaking.MakingMilliseconds));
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
                && FitsItsLobby(room)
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
            _ => MinBy(candidates, FullestThenOldest),
        };
        Enter(peer, join.NickName, chosen, join.PlayerProperties, created: false, join.ExpectedUsers);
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

    /// <summary>Fails the waiting joins whose makers all gave up or whose while is over; their peers make the rooms now.</summary>
    private void ExpireWaitingJoins()
    {
        if (_inMaking.Waiting.Count == 0)
        {
            return;
        }

        foreach (var waiting in _inMaking.Waiting.ToArray())
        {
            if (_inMaking.IsOver(waiting, NowMilliseconds))
            {
                _inMaking.Remove(waiting);
                FailRandomJoin(waiting.Peer, waiting.Place);
            }
        }
    }

    /// <summary>Whether the room's mode belongs in its lobby, by the host's rule; every room does without one.</summary>
    private bool FitsItsLobby(ServerRoom room)
        => room.Properties.GetValueOrDefault(MatchProperties.Mode) is int mode ? ModeFits(room, mode) : _settings.ModeFitsLobby is null;

    /// <summary>Whether a mode belongs in the room's lobby, by the host's rule; every mode does without one.</summary>
    private bool ModeFits(ServerRoom room, int mode) => _settings.ModeFitsLobby is not { } fits || fits(room.LobbyName, mode);

    /// <summary>Counts a room whose creator gave it a mode of another lobby: no random join will find it.</summary>
    private void CountModeOfOtherLobby(ServerRoom room)
    {
        if (room.Properties.ContainsKey(MatchProperties.Mode) && !FitsItsLobby(room))
        {
            _refusals.Count(ModeNotOfLobby);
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

    /// <summary>
    /// Whether a join's expected users are what a party's search asks for: besides the joiner, at most the rest of a
    /// party. A longer list would let any joiner make a room look full; it is refused and counted.
    /// </summary>
    private bool IsPartyReservation(ServerPeer peer, string[]? expectedUsers)
    {
        if (expectedUsers is null)
        {
            return true;
        }

        var others = 0;
        for (var i = 0; i < expectedUsers.Length; i++)
        {
            var user = expectedUsers[i];
            if (user != peer.UserId && Array.IndexOf(expectedUsers, user) == i)
            {
                others++;
            }
        }

        if (others < MatchRoomRules.MaxPartySize)
        {
            return true;
        }

        _refusals.Count(ReservationBeyondParty);
        return false;
    }

    /// <summary>
    /// Adds the joiner's party to the room's expected users and tells the players already in; the seats are the
    /// joiner's until it leaves.
    /// </summary>
    private void Reserve(ServerRoom room, ServerActor joiner, string[]? expectedUsers)
    {
        if (expectedUsers is not { Length: > 0 })
        {
            return;
        }

        joiner.Reserved = expectedUsers;
        var merged = new List<string>(room.ExpectedUsers ?? []);
        foreach (var user in expectedUsers)
        {
            if (!merged.Contains(user))
            {
                merged.Add(user);
            }
        }

        if (merged.Count != (room.ExpectedUsers?.Length ?? 0))
        {
            SetExpectedUsers(room, [.. merged]);
        }
    }

    /// <summary>The server's own change of the expected users, told to every player in the room as a master's would be.</summary>
    private void SetExpectedUsers(ServerRoom room, string[]? users)
    {
        room.ExpectedUsers = users;
        var w = Begin(ServerCode.PropertiesChanged);
        w.WriteVarUInt(0);
        ValueCodec.Write(w, new PropertyTable { [RoomPropertyKey.ExpectedUsers] = users });
        SendToRoom(room, except: null);
    }

    /// <summary>
    /// Frees the seats the leaver reserved for party members who are not in the room, unless another player of the
    /// room reserved them too, and tells the room the expected users that remain.
    /// </summary>
    private void FreeReservation(ServerRoom room, ServerActor leaver)
    {
        var reserved = leaver.Reserved;
        leaver.Reserved = [];
        if (reserved.Length == 0 || room.ExpectedUsers is not { } expected)
        {
            return;
        }

        var kept = new List<string>(expected.Length);
        foreach (var user in expected)
        {
            var holder = room.FindUser(user);
            if (Array.IndexOf(reserved, user) < 0 || (holder is not null && holder != leaver) || IsReservedByAnother(room, user))
            {
                kept.Add(user);
            }
        }

        if (kept.Count == expected.Length)
        {
            return;
        }

        SetExpectedUsers(room, kept.Count > 0 ? [.. kept] : null);
    }

    private static bool IsReservedByAnother(ServerRoom room, string user)
    {
        foreach (var actor in room.Actors)
        {
            if (Array.IndexOf(actor.Reserved, user) >= 0)
            {
                return true;
            }
        }

        return false;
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

    /// <summary>
    /// The default matching's key, least first: the fullest room (most actors, the inactive kept ones too), the oldest
    /// among equals. The actor count is the high part, the creation order, far below 2^40, the low part.
    /// </summary>
    private static long FullestThenOldest(ServerRoom room) => ((long)-room.Actors.Count << 40) + room.Order;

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
            // Refused before any parsing or caching: the text can be most of a message.
            LobbyFilter.TryParse(text, out filter, out error);
            _refusals.Count(null, FilterTooLong, text.Length.ToString(CultureInfo.InvariantCulture) + " characters");
            return false;
        }

        if (!_filters.TryGetValue(text, out var compiled))
        {
            LobbyFilter.TryParse(text, out var parsed, out var parseError);
            if (_filters.Count >= FilterCacheEntries)
            {
                _filters.Clear();
            }

            compiled = (parsed, parseError);
            _filters[text] = compiled;
        }

        (filter, error) = compiled;
        if (filter is null)
        {
            // Counted per cause, so a flood of distinct texts logs a few lines, each quoting a bounded part.
            _refusals.Count(null, FilterNotParsed, "'" + Bounded(text) + "': " + Bounded(error));
        }

        return filter is not null;
    }

    /// <summary>At most <see cref="FilterQuoteLength"/> characters of a peer's text (a parse error can quote the text too).</summary>
    private static string Bounded(string text) => text.Length > FilterQuoteLength ? text[..FilterQuoteLength] + "..." : text;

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
