namespace Pebblerush.Realtime;

/// <summary>What the room server and the clients of a random-match room agree on about when its match starts.</summary>
public static class MatchRoomRules
{
    /// <summary>
    /// Seconds a room that is not full waits for more players: its master closes it then and bots take the empty
    /// seats, and the server starts no match from a short room closed sooner after it opened.
    /// </summary>
    public const int ShortRoomWaitSeconds = 10;
}
