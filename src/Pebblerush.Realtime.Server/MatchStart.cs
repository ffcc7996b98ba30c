namespace Pebblerush.Realtime.Server;

/// <summary>
/// A match began: the master client closed a room that names a mode. The backend opens its settlement ticket from
/// this, so what a player may settle comes from the server's roster, never from the player's own report.
/// </summary>
/// <param name="RoomName">The room the match is played in.</param>
/// <param name="Mode">The room's mode property "gm", the game's mode number.</param>
/// <param name="UserIds">The user ids of the room's players in actor order: the backend ids their tokens were checked for.</param>
public sealed record MatchStart(string RoomName, int Mode, IReadOnlyList<string> UserIds)
{
    /// <summary>The room property that names the mode; a room without it (a party room) starts no match.</summary>
    public const string ModeKey = "gm";
}
