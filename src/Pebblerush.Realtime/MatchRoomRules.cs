namespace Pebblerush.Realtime;

/// <summary>What the room server and the clients of a random-match room agree on about its seats, when its match starts and how long it runs.</summary>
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

    /// <summary>
    /// Most players of a party, its owner included: a search for a party reserves no more seats than this, its
    /// searcher's own among them.
    /// </summary>
    public const int MaxPartySize = 3;

    /// <summary>
    /// The longest match, in seconds: the most the host's options accept, what the room server keeps of a longer "gt"
    /// (the game's options take any length), and the most a client plays.
    /// </summary>
    public const float MaxMatchSeconds = 3600f;

    /// <summary>Whether a room's match length can be played: finite, not negative and no longer than the longest match; a shorter room still plays.</summary>
    public static bool IsMatchLength(float seconds) => float.IsFinite(seconds) && seconds is >= 0f and <= MaxMatchSeconds;
}
