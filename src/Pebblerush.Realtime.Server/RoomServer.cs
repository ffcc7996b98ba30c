using System.Globalization;
using Pebblerush.Realtime.Server.Rooms;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime.Server;

/// <summary>
/// The room server: authentication, lobbies, matchmaking, rooms with their properties and master client,
/// and routing of events, calls and streams with the sender stamped here. It never reads a clock of its own:
/// the host drives it with <see cref="Update"/> and the transport with the <see cref="IServerHandler"/> calls.
/// </summary>
public sealed partial class RoomServer : IServerHandler
{
    // What a refused peer sent, ahead of the cause in the log line.
    private const string LoginSubject = "login:";
    private const string MessageSubject = "message:";

    // A login's cause is also the reason the peer is told.
    private static readonly RefusalCause s_malformedAuthentication = new("malformed authentication");
    private static readonly RefusalCause s_unknownApplication = new("unknown application id");
    private static readonly RefusalCause s_authenticationFailed = new("custom authentication failed");
    private static readonly RefusalCause s_requestBeforeAuthentication = new("request before authentication");
    private static readonly RefusalCause s_secondAuthentication = new("second authentication");
    /// <summary>An earlier connection of an account that logged in again, dropped for the new one.</summary>
    public static readonly RefusalCause ReplacedConnection = new("earlier connection of the account: replaced by its new login");
    private static readonly RefusalCause s_unknownRequest = new("unknown request");
    private static readonly RefusalCause s_malformedMessage = new("malformed message");
    private static readonly RefusalCause s_routedOutsideRoom = new("routed message outside a room");
    private static readonly RefusalCause s_unknownRouteKind = new("unknown route kind");
    private static readonly RefusalCause s_unknownRouteTarget = new("unknown route target");

    private readonly IServerLink _link;
    private readonly ServerSettings _settings;
    private readonly Dictionary<int, ServerPeer> _peers = [];
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private readonly PacketWriter _writer = new(1024);
    private readonly Random _random;
    private readonly List<ServerPeer> _lateToAuthenticate = [];
    private readonly RefusalCounter _refusals;
    private readonly RefusalCause _lateAuthentication;
    private long _roomOrder;

    public RoomServer(ServerSettings settings, IServerLink link)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(link);
        _settings = settings;
        _link = link;
        _random = new Random(settings.Seed);

        // A flood of bad messages or logins must not become a flood of log lines: each cause is logged on its 1st,
        // 10th, 100th ... occurrence with its count.
        _refusals = new RefusalCounter(Log);
        _lateAuthentication = new("no authentication within " + settings.AuthenticationTimeoutMilliseconds.ToString(CultureInfo.InvariantCulture) + " ms");
    }

    /// <summary>The host's time of the last <see cref="Update"/>, in milliseconds.</summary>
    public long NowMilliseconds { get; private set; }

    /// <summary>The shared clock: wrapping milliseconds.</summary>
    public int ServerTimestamp => unchecked((int)(NowMilliseconds + _settings.ClockOffsetMilliseconds));

    /// <summary>Messages routed to a receiver so far (one per receiver).</summary>
    public long RoutedMessages { get; private set; }

    /// <summary>Messages dropped because they did not parse or were not allowed.</summary>
    public long RejectedMessages { get; private set; }

    /// <summary>What the server refused, by cause (bad messages, logins, property writes, matches it opened no ticket for).</summary>
    public RefusalCounter Refusals => _refusals;

    /// <summary>Rooms that exist now.</summary>
    public int RoomCount => _rooms.Count;

    /// <summary>The application id and game version a room was created under (the clients that may join it), or null for no such room.</summary>
    public (string AppId, string GameVersion)? VersionOf(string roomName)
    {
        if (!_rooms.TryGetValue(roomName, out var room))
        {
            return null;
        }

        var split = room.VersionKey.IndexOf('\n', StringComparison.Ordinal);
        return (room.VersionKey[..split], room.VersionKey[(split + 1)..]);
    }

    /// <summary>
    /// Advances the server's time: peers that did not authenticate in time are dropped, inactive players past their
    /// time to live leave, emptied rooms close.
    /// </summary>
    public void Update(long nowMilliseconds)
    {
        if (nowMilliseconds > NowMilliseconds)
        {
            NowMilliseconds = nowMilliseconds;
        }

        ExpireAuthentication();
        ExpireWaitingJoins();
        ExpireRooms();
    }

    public void OnPeerConnected(int peerId) => _peers[peerId] = new ServerPeer(peerId);

    public void OnPeerDisconnected(int peerId)
    {
        _inMaking.Forget(peerId);
        if (_peers.Remove(peerId, out var peer) && peer.Room is not null)
        {
            LeaveRoom(peer, becomeInactive: true, notifyLeaver: false);
        }
    }

    public void OnPeerMessage(int peerId, ReadOnlySpan<byte> message, bool reliable)
    {
        if (!_peers.TryGetValue(peerId, out var peer))
        {
            return;
        }

        var reader = new PacketReader(message);
        try
        {
            var code = (RequestCode)reader.ReadByte();
            if (code != RequestCode.Authenticate && !peer.IsAuthenticated)
            {
                Reject(peer, s_requestBeforeAuthentication);
                return;
            }

            switch (code)
            {
                case RequestCode.Authenticate: Authenticate(peer, ref reader); break;
                case RequestCode.Ping: Pong(peer, reader.ReadInt64()); break;
                case RequestCode.Route: Route(peer, ref reader, reliable); break;
                case RequestCode.JoinLobby: JoinLobby(peer, ref reader); break;
                case RequestCode.LeaveLobby: LeaveLobby(peer); break;
                case RequestCode.CreateRoom: CreateRoom(peer, ref reader); break;
                case RequestCode.JoinRoom: JoinRoom(peer, ref reader); break;
                case RequestCode.JoinRandomRoom: JoinRandomRoom(peer, ref reader); break;
                case RequestCode.LeaveRoom: LeaveRoomRequest(peer, ref reader); break;
                case RequestCode.SetProperties: SetProperties(peer, ref reader); break;
                case RequestCode.FindFriends: FindFriends(peer, ref reader); break;
                default: Reject(peer, s_unknownRequest); break;
            }
        }
        catch (WireFormatException exception) when (!peer.IsAuthenticated)
        {
            // A peer's first words did not parse: it learns why instead of waiting for an answer that never comes.
            RefuseLogin(peer, s_malformedAuthentication, exception.Message);
        }
        catch (WireFormatException exception)
        {
            Reject(peer, s_malformedMessage, exception.Message);
        }
    }

    private void ExpireAuthentication()
    {
        foreach (var peer in _peers.Values)
        {
            if (peer.IsAuthenticated)
            {
                continue;
            }

            // The deadline starts at the first update that sees the peer: a peer can connect before the host's
            // first update, when the server's time is not yet the host's.
            peer.AuthenticationDeadline ??= NowMilliseconds + _settings.AuthenticationTimeoutMilliseconds;
            if (NowMilliseconds >= peer.AuthenticationDeadline)
            {
                _lateToAuthenticate.Add(peer);
            }
        }

        foreach (var peer in _lateToAuthenticate)
        {
            RefuseLogin(peer, _lateAuthentication);
        }

        _lateToAuthenticate.Clear();
    }

    private void Authenticate(ServerPeer peer, ref PacketReader reader)
    {
        if (peer.IsAuthenticated)
        {
            Reject(peer, s_secondAuthentication);
            return;
        }

        var appId = reader.ReadString() ?? string.Empty;
        var gameVersion = reader.ReadString() ?? string.Empty;
        var region = reader.ReadString();
        var nickName = reader.ReadString();
        var userId = reader.ReadString();
        reader.ReadByte(); // authentication kind: custom is the only one this server checks
        var count = reader.ReadCount(2);
        string? userName = null;
        string? token = null;
        for (var i = 0; i < count; i++)
        {
            var key = reader.ReadString();
            var value = reader.ReadString();
            if (key == "username")
            {
                userName = value;
            }
            else if (key == "token")
            {
                token = value;
            }
        }

        if (_settings.AppId is { } expectedApp && expectedApp != appId)
        {
            RefuseLogin(peer, s_unknownApplication);
            return;
        }

        if (_settings.TokenValidator is { } validator
            && (string.IsNullOrEmpty(userName) || string.IsNullOrEmpty(token) || !validator(userName, token)))
        {
            RefuseLogin(peer, s_authenticationFailed);
            return;
        }

        peer.IsAuthenticated = true;
        peer.UserId = !string.IsNullOrEmpty(userName) ? userName
            : !string.IsNullOrEmpty(userId) ? userId
            : "peer-" + peer.Id.ToString(CultureInfo.InvariantCulture);
        ReplaceEarlierConnection(peer);
        peer.NickName = nickName;
        peer.Region = region;
        peer.AppId = appId;
        peer.VersionKey = appId + "\n" + gameVersion;
        var w = Begin(ServerCode.AuthResult);
        w.WriteBool(true);
        w.WriteInt16(0);
        w.WriteString(string.Empty);
        w.WriteString(peer.UserId);
        w.WriteInt32(ServerTimestamp);
        Send(peer, true);
    }

    /// <summary>
    /// One account plays one match at a time, so a new login of an account takes the place of its earlier connection:
    /// a player whose client crashed or lost its network comes back at once, while the old connection may not have
    /// timed out yet. The old one is dropped as if it had disconnected, so in a match it turns inactive and the new
    /// one may rejoin its room.
    /// </summary>
    private void ReplaceEarlierConnection(ServerPeer peer)
    {
        ServerPeer? earlier = null;
        foreach (var other in _peers.Values)
        {
            if (other != peer && other.IsAuthenticated && other.UserId == peer.UserId)
            {
                earlier = other;
                break;
            }
        }

        if (earlier is null)
        {
            return;
        }

        _refusals.Count(ReplacedConnection);
        OnPeerDisconnected(earlier.Id);
        _link.Disconnect(earlier.Id);
    }

    private void RefuseLogin(ServerPeer peer, RefusalCause cause, string? detail = null)
    {
        // The reason goes to the log without the token.
        _refusals.Count(LoginSubject, cause, detail);
        var reason = detail is null ? cause.Text : cause.Text + ": " + detail;
        var w = Begin(ServerCode.AuthResult);
        w.WriteBool(false);
        w.WriteInt16(ErrorCode.AuthenticationFailed);
        w.WriteString(reason);
        w.WriteString(string.Empty);
        w.WriteInt32(ServerTimestamp);
        Send(peer, true);
        _peers.Remove(peer.Id);
        _link.Disconnect(peer.Id);
    }

    private void Pong(ServerPeer peer, long clientTime)
    {
        var w = Begin(ServerCode.Pong);
        w.WriteInt64(clientTime);
        w.WriteInt32(ServerTimestamp);
        Send(peer, false);
    }

    /// <summary>
    /// Forwards an event, call, stream update or ownership change without decoding it. The receivers see the
    /// sender's actor number as the server knows it; nothing in the payload can claim another sender.
    /// Every receiver gets messages in the order the server handled them, which gives via-server calls one order.
    /// </summary>
    private void Route(ServerPeer peer, ref PacketReader reader, bool reliable)
    {
        var kind = reader.ReadByte();
        var targetByte = reader.ReadByte();
        var buffered = (targetByte & (byte)RouteTarget.Buffered) != 0;
        var target = (RouteTarget)(targetByte & ~(byte)RouteTarget.Buffered);
        var targetActor = (int)reader.ReadVarUInt();
        if (peer.Room is not { } room || peer.Actor is not { } sender)
        {
            Reject(peer, s_routedOutsideRoom);
            return;
        }

        if (kind is < (byte)RouteKind.Event or > (byte)RouteKind.Ownership)
        {
            Reject(peer, s_unknownRouteKind);
            return;
        }

        if (kind == (byte)RouteKind.Event && reader.RemainingSpan is [MatchStart.StartEventCode, ..] && room.MatchBegun && !room.PlayStarted
            && sender.Number == room.MasterActorNumber)
        {
            TellPlayStarted(room);
        }

        var w = Begin(ServerCode.Routed);
        w.WriteByte(kind);
        w.WriteVarUInt((uint)sender.Number);
        w.WriteBytes(reader.RemainingSpan);
        if (buffered && kind == (byte)RouteKind.Call && target is RouteTarget.All or RouteTarget.Others)
        {
            room.KeepCall(sender.Number, w.WrittenSpan);
        }

        switch (target)
        {
            case RouteTarget.Others:
            case RouteTarget.All:
                foreach (var actor in room.Actors)
                {
                    if (actor.Peer is { } receiver && (target == RouteTarget.All || actor != sender))
                    {
                        SendRouted(receiver, reliable);
                    }
                }

                break;
            case RouteTarget.MasterClient:
                if (room.FindActor(room.MasterActorNumber)?.Peer is { } master)
                {
                    SendRouted(master, reliable);
                }

                break;
            case RouteTarget.Player:
                if (room.FindActor(targetActor)?.Peer is { } one)
                {
                    SendRouted(one, reliable);
                }

                break;
            default:
                Reject(peer, s_unknownRouteTarget);
                break;
        }
    }

    /// <summary>
    /// Tells the host that the master started play of the room's match, once: the backend's clock of the match runs
    /// from here, so a master that holds the start back cannot end the match on that clock before its players played.
    /// </summary>
    private void TellPlayStarted(ServerRoom room)
    {
        room.PlayStarted = true;
        try
        {
            _settings.MatchPlayStarted?.Invoke(room.Name);
        }
        catch (Exception exception)
        {
            Log("start of the match of room " + room.Name + " not told: " + exception.GetType().Name + ": " + exception.Message);
        }
    }

    private void SendRouted(ServerPeer receiver, bool reliable)
    {
        RoutedMessages++;
        _link.Send(receiver.Id, _writer.WrittenSpan, reliable);
    }

    private PacketWriter Begin(ServerCode code)
    {
        _writer.Clear();
        _writer.WriteByte((byte)code);
        return _writer;
    }

    private void Send(ServerPeer peer, bool reliable) => _link.Send(peer.Id, _writer.WrittenSpan, reliable);

    /// <summary>Sends the written message reliably to every connected player of the room but <paramref name="except"/>.</summary>
    private void SendToRoom(ServerRoom room, ServerActor? except)
    {
        foreach (var actor in room.Actors)
        {
            if (actor != except && actor.Peer is { } receiver)
            {
                Send(receiver, true);
            }
        }
    }

    private void Fail(ServerPeer peer, RequestCode request, short error, string message)
    {
        var w = Begin(ServerCode.OperationFailed);
        w.WriteByte((byte)request);
        w.WriteInt16(error);
        w.WriteString(message);
        Send(peer, true);
    }

    private void Reject(ServerPeer peer, RefusalCause cause, string? detail = null)
    {
        RejectedMessages++;
        _refusals.Count(MessageSubject, cause, detail);
    }

    private void Log(string line) => _settings.Log?.Invoke(line);
}
