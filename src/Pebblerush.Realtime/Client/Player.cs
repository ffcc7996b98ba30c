namespace Pebblerush.Realtime;

/// <summary>A player of the current room (or the local player before any room).</summary>
public sealed class Player
{
    private readonly RealtimeClient _client;

    internal Player(RealtimeClient client, int actorNumber, bool isLocal)
    {
        _client = client;
        ActorNumber = actorNumber;
        IsLocal = isLocal;
    }

    /// <summary>The number the room gave this player; -1 for the local player outside a room.</summary>
    public int ActorNumber { get; internal set; }

    public bool IsLocal { get; }

    /// <summary>The user id when the room publishes user ids (always for the local player).</summary>
    public string? UserId { get; internal set; }

    /// <summary>The nickname; for the local player the client's nickname.</summary>
    public string? NickName { get; internal set; }

    /// <summary>True while the player has left with become-inactive and may return.</summary>
    public bool IsInactive { get; internal set; }

    /// <summary>The player's custom properties.</summary>
    public PropertyTable CustomProperties { get; } = [];

    /// <summary>
    /// Sets custom properties (null deletes). Outside a room the local player keeps them and publishes them on join.
    /// With <paramref name="expected"/> the server applies them only while those keys hold those values.
    /// </summary>
    public bool SetCustomProperties(PropertyTable properties, PropertyTable? expected = null) =>
        _client.SetPlayerProperties(this, properties, expected);

    public override string ToString() => "#" + ActorNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + NickName;
}
