namespace Pebblerush.Realtime.Server;

/// <summary>
/// A match began: the master client closed a random-match room whose creator set its mode, map and length, full or
/// after a short room's wait. The backend opens its settlement ticket from this, so what a player may settle comes
/// from the server's seats and clock, never from the player's own report.
/// </summary>
/// <param name="RoomName">The room the match is played in.</param>
/// <param name="Mode">The room's mode property "gm", the game's mode number.</param>
/// <param name="UserIds">The user ids of the room's players in actor order: the backend ids their tokens were checked for.</param>
public sealed record MatchStart(string RoomName, int Mode, IReadOnlyList<string> UserIds)
{
    /// <summary>The room property that names the mode; a room without it (a party room) starts no match.</summary>
    public const string ModeKey = "gm";

    /// <summary>The room event by which the master starts play once every player loaded; its content is the start time.</summary>
    public const byte StartEventCode = 2;

    /// <summary>The room's seats (its maximum players): the players take the first, bots the rest.</summary>
    public int Seats { get; init; }

    /// <summary>The user id of the room's master when the match began.</summary>
    public string? MasterUserId { get; init; }

    /// <summary>The room's match length "gt" in seconds, as the server bounded it.</summary>
    public float LengthSeconds { get; init; }
}
