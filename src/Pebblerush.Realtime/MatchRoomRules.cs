namespace Pebblerush.Realtime;

/// <summary>What the room server and the clients of a random-match room agree on about its seats and when its match starts.</summary>
public static class MatchRoomRules
{
    /// <summary>
    /// Seconds a room that is not full waits for more players: its master closes it then and bots take the empty
    /// seats, and the server starts no match from a short room closed sooner after it opened.
    /// </summary>
    public const int ShortRoomWaitSeconds = 10;

    /// <summary>The fewest seats a room of a mode has: a player may play alone against nothing but the clock.</summary>
    public const int MinSeats = 1;

    /// <summary>
    /// The most seats a room of a mode has: what the room-size options offer and the maps have spawn points for. The
    /// server refuses to create a room of a mode with more or fewer; a party room, of no mode, may have any.
    /// </summary>
    public const int MaxSeats = 6;

    /// <summary>True when a room of a mode may have <paramref name="seats"/> seats.</summary>
    public static bool SeatsFit(int seats) => seats is >= MinSeats and <= MaxSeats;
}
