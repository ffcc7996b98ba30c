namespace Pebblerush.Realtime;

/// <summary>Connection callbacks.</summary>
public interface IConnectionListener
{
    /// <summary>Raised when the client reaches the master server: after connecting, after leaving a room, and at once in offline mode.</summary>
    void OnMasterServerReached();

    /// <summary>Raised when the connection ends, with the cause.</summary>
    void OnDisconnected(DisconnectCause cause);
}

/// <summary>Lobby callbacks.</summary>
public interface ILobbyListener
{
    /// <summary>Raised when a lobby join is confirmed.</summary>
    void OnLobbyJoined();
}

/// <summary>Callbacks of creating, joining and leaving rooms.</summary>
public interface IMatchmakingListener
{
    /// <summary>Raised when this client created the room it is now in (before <see cref="OnRoomJoined"/>).</summary>
    void OnRoomCreated();

    void OnCreateRoomFailed(short errorCode, string message);

    /// <summary>Raised when this client is in a room (created or joined).</summary>
    void OnRoomJoined();

    void OnJoinRoomFailed(short errorCode, string message);

    void OnJoinRandomRoomFailed(short errorCode, string message);

    /// <summary>Raised when this client has left its room (before it reaches the master server again).</summary>
    void OnRoomLeft();

    /// <summary>Raised with the answer to <see cref="RealtimeClient.FindFriends"/>, in the order asked; empty unless implemented.</summary>
    void OnFriendListUpdated(IReadOnlyList<FriendInfo> friends)
    {
    }
}

/// <summary>Callbacks of what happens inside the room.</summary>
public interface IRoomListener
{
    void OnPlayerEntered(Player player);

    /// <summary>Raised when a player left or became inactive; the leaver's views have passed to the master client already.</summary>
    void OnPlayerLeft(Player player);

    /// <summary>Raised with the changed keys and their new values (null for deleted ones).</summary>
    void OnRoomPropertiesChanged(PropertyTable changed);

    void OnPlayerPropertiesChanged(Player player, PropertyTable changed);

    /// <summary>Raised when another player became the master client (before the leave callback of the old one).</summary>
    void OnMasterClientChanged(Player newMaster);
}

/// <summary>Receives every broadcast event of the room.</summary>
public interface IEventListener
{
    void OnEvent(RoomEvent roomEvent);
}
