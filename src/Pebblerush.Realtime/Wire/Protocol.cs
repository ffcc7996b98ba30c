namespace Pebblerush.Realtime.Wire;

/// <summary>First byte of every message a client sends to the room server.</summary>
public enum RequestCode : byte
{
    /// <summary>App id, game version, region, nickname, user id and the ordered authentication parameters.</summary>
    Authenticate = 1,
    JoinLobby = 2,
    LeaveLobby = 3,
    CreateRoom = 4,
    JoinRoom = 5,
    JoinRandomRoom = 6,
    LeaveRoom = 7,
    /// <summary>Room (actor 0) or player properties, with the optional values the server must still hold.</summary>
    SetProperties = 8,
    /// <summary>An event, call, stream update or ownership change for other clients; routed without being decoded.</summary>
    Route = 9,
    Ping = 10,
    /// <summary>Where some users are: online, and in which room.</summary>
    FindFriends = 11,
}

/// <summary>First byte of every message the room server sends to a client.</summary>
public enum ServerCode : byte
{
    AuthResult = 1,
    LobbyJoined = 2,
    LobbyLeft = 3,
    /// <summary>A request failed: the request code, an error code and a text.</summary>
    OperationFailed = 4,
    RoomJoined = 5,
    PlayerEntered = 6,
    PlayerLeft = 7,
    PropertiesChanged = 8,
    RoomLeft = 9,
    /// <summary>A routed message with the sender's actor number stamped by the server.</summary>
    Routed = 10,
    Pong = 11,
    /// <summary>The answer to a friend lookup, in the order asked.</summary>
    FriendList = 12,
}

/// <summary>What a routed message carries.</summary>
public enum RouteKind : byte
{
    Event = 1,
    Call = 2,
    Stream = 3,
    Ownership = 4,
}

/// <summary>Who receives a routed message.</summary>
public enum RouteTarget : byte
{
    /// <summary>Everyone in the room but the sender.</summary>
    Others = 0,
    /// <summary>Everyone, the sender included (the sender's copy comes back through the server).</summary>
    All = 1,
    /// <summary>The master client only (which may be the sender).</summary>
    MasterClient = 2,
    /// <summary>One actor, named after the target byte.</summary>
    Player = 3,

    /// <summary>Flag on the target byte: the server also keeps the call for players who join later.</summary>
    Buffered = 0x80,
}

/// <summary>Limits that apply on every transport, as on a real network.</summary>
public static class ProtocolLimits
{
    /// <summary>Largest message in bytes; bigger sends are programmer errors.</summary>
    public const int MaxMessageSize = 64 * 1024;

    /// <summary>Most players a room can seat.</summary>
    public const int MaxPlayers = 64;
}
