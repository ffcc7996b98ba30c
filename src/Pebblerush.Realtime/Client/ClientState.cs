namespace Pebblerush.Realtime;

/// <summary>Where the client stands; each state is entered by one logged change in the client.</summary>
public enum ClientState
{
    /// <summary>No connection; set at start, by a disconnect, or when the transport drops. Connect leaves it.</summary>
    Disconnected,

    /// <summary>The transport is connecting; the connect call set it, the transport's answer leaves it.</summary>
    Connecting,

    /// <summary>Connected, waiting for the server to check the authentication.</summary>
    Authenticating,

    /// <summary>On the master server: lobbies and rooms can be joined. Reached after authentication and after leaving a room.</summary>
    OnMaster,

    /// <summary>A lobby join was sent; the server's answer moves to <see cref="InLobby"/>.</summary>
    JoiningLobby,

    /// <summary>In a lobby, still on the master server.</summary>
    InLobby,

    /// <summary>A create or join was sent; the answer moves to <see cref="InRoom"/> or back.</summary>
    JoiningRoom,

    /// <summary>In a room: properties, events, calls and streams flow.</summary>
    InRoom,

    /// <summary>A leave was sent; the answer returns to <see cref="OnMaster"/>.</summary>
    LeavingRoom,
}

/// <summary>Why the client was disconnected, given to the disconnected callback.</summary>
public enum DisconnectCause
{
    /// <summary>No disconnection happened.</summary>
    None,

    /// <summary>The game called disconnect (also leaving offline mode).</summary>
    DisconnectByClient,

    /// <summary>The server refused the custom authentication.</summary>
    AuthenticationFailed,

    /// <summary>The server could not be reached.</summary>
    ConnectFailed,

    /// <summary>The server closed the connection.</summary>
    DisconnectByServer,

    /// <summary>The connection went silent.</summary>
    Timeout,

    /// <summary>Connect was called without a transport.</summary>
    NoTransport,
}
