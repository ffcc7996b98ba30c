namespace Pebblerush.Realtime;

/// <summary>Byte keys of the service's own room properties, reported in property-change callbacks beside the custom keys.</summary>
public static class RoomPropertyKey
{
    /// <summary>Seats, an int; fixed at creation.</summary>
    public const byte MaxPlayers = 255;

    /// <summary>Listed in the lobby and found by random join, a bool; only the master client changes it.</summary>
    public const byte IsVisible = 254;

    /// <summary>Accepts new players, a bool; only the master client changes it.</summary>
    public const byte IsOpen = 253;

    /// <summary>User ids whose seats are reserved, a string array (null when none).</summary>
    public const byte ExpectedUsers = 247;
}
