namespace Pebblerush.Realtime.Server;

/// <summary>Configuration of a <see cref="RoomServer"/>, supplied by the host.</summary>
public sealed class ServerSettings
{
    /// <summary>
    /// Checks the custom authentication of a connecting client: the "username" parameter (the backend player id)
    /// and the "token" parameter issued by the backend. Null accepts every client (development only).
    /// </summary>
    public Func<string, string, bool>? TokenValidator { get; set; }

    /// <summary>When set, only clients with this application id are accepted.</summary>
    public string? AppId { get; set; }

    /// <summary>Added to the host's time to form the shared clock; tests use it to cross the 32-bit wrap.</summary>
    public long ClockOffsetMilliseconds { get; set; }

    /// <summary>Seed of the server's own draws (random matching, generated room names).</summary>
    public int Seed { get; set; }

    /// <summary>How long an emptied room is kept when its creator asked for nothing else, in milliseconds.</summary>
    public int DefaultEmptyRoomTtlMilliseconds { get; set; }

    /// <summary>
    /// How long a connected peer may take to authenticate, in milliseconds of the host's time; a peer still
    /// unauthenticated after it is refused and dropped, so idle connections cannot pile up.
    /// </summary>
    public int AuthenticationTimeoutMilliseconds { get; set; } = DefaultAuthenticationTimeoutMilliseconds;

    /// <summary>A few seconds: far more than a client takes to send its authentication on connecting.</summary>
    public const int DefaultAuthenticationTimeoutMilliseconds = 5000;

    /// <summary>
    /// Called when the master closes a room that names a mode (see <see cref="MatchStart"/>), before the room hears of
    /// the close; null tells no one.
    /// </summary>
    public Action<MatchStart>? MatchStarted { get; set; }

    /// <summary>
    /// Called with the room's name and the player's user id when a player leaves, or is dropped from, a room whose
    /// match began, so the backend knows when every human of a match is gone; null tells no one.
    /// </summary>
    public Action<string, string>? MatchLeft { get; set; }

    /// <summary>
    /// Called with the room's name and the player's user id when a player comes back to a room whose match began,
    /// after it dropped: it is in the match again; null tells no one.
    /// </summary>
    public Action<string, string>? MatchReturned { get; set; }

    /// <summary>
    /// Called with the room's name when the master of a room whose match began broadcasts the match's start
    /// (<see cref="MatchStart.StartEventCode"/>), once per match, so the match's clock runs from its real start; null
    /// tells no one.
    /// </summary>
    public Action<string>? MatchPlayStarted { get; set; }

    /// <summary>
    /// Whether a room of a mode (its "gm") belongs in a lobby (null for the default lobby); a random join finds only
    /// rooms whose mode belongs in their lobby, so a search for one mode never lands in another's room. The host
    /// supplies the game's table; null lets random joins find every room.
    /// </summary>
    public Func<string?, int, bool>? ModeFitsLobby { get; set; }

    /// <summary>
    /// Whether a player (its user id, the backend id its token was checked for) owns the equipment of an equipment
    /// code "ce" and, when a stat code "cs" is given, has at least those stat levels on that equipment's character.
    /// A code a player does not own is refused and counted; null keeps every player's own word (development only).
    /// </summary>
    public Func<string, string, string?, bool>? OwnsLoadout { get; set; }

    /// <summary>Receives the server's log lines (rejected messages, refused logins).</summary>
    public Action<string>? Log { get; set; }
}
