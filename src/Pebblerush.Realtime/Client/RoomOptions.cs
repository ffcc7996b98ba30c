namespace Pebblerush.Realtime;

/// <summary>Options of a room to create.</summary>
public sealed class RoomOptions
{
    /// <summary>Seats; 0 means as many as the server allows.</summary>
    public int MaxPlayers { get; set; }

    /// <summary>Found by random join.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>Accepts new players.</summary>
    public bool IsOpen { get; set; } = true;

    /// <summary>Initial custom properties.</summary>
    public PropertyTable? CustomProperties { get; set; }

    /// <summary>Keys of the custom properties that lobby filters can test.</summary>
    public string[]? PropertiesListedInLobby { get; set; }

    /// <summary>Players see each other's user ids.</summary>
    public bool PublishUserId { get; set; }

    /// <summary>A leaver's cached calls are removed (kept as an option; the server caches none).</summary>
    public bool CleanupCacheOnLeave { get; set; } = true;

    /// <summary>How long a player who left with become-inactive stays inactive, in milliseconds; 0 removes at once, -1 keeps forever.</summary>
    public int PlayerTtl { get; set; }

    /// <summary>How long the room stays once empty, in milliseconds.</summary>
    public int EmptyRoomTtl { get; set; }
}
