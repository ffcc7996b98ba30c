namespace Pebblerush.Realtime.Server.Rooms;

/// <summary>One connection to the server.</summary>
internal sealed class ServerPeer(int id)
{
    public int Id { get; } = id;

    public bool IsAuthenticated { get; set; }

    /// <summary>The host time by which the peer must have authenticated; null until the server's next update sets it.</summary>
    public long? AuthenticationDeadline { get; set; }

    public string UserId { get; set; } = string.Empty;

    public string? NickName { get; set; }

    public string AppId { get; set; } = string.Empty;

    /// <summary>Application id and game version: only peers with the same key meet.</summary>
    public string VersionKey { get; set; } = string.Empty;

    public string? Region { get; set; }

    public string? LobbyName { get; set; }

    public LobbyKind LobbyKind { get; set; }

    public bool InLobby { get; set; }

    public ServerRoom? Room { get; set; }

    public ServerActor? Actor { get; set; }
}
