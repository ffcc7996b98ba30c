namespace Pebblerush.Realtime.Server.Rooms;

/// <summary>One player of a room as the server keeps it.</summary>
internal sealed class ServerActor(int number, string userId, string? nickName)
{
    public int Number { get; } = number;

    public string UserId { get; } = userId;

    public string? NickName { get; set; } = nickName;

    public PropertyTable Properties { get; } = [];

    /// <summary>The connection, or null while inactive.</summary>
    public ServerPeer? Peer { get; set; }

    public bool IsInactive => Peer is null;

    public long InactiveSince { get; set; }

    /// <summary>The expected users this player's join reserved seats for; they go when it leaves.</summary>
    public string[] Reserved { get; set; } = [];
}
