namespace Pebblerush.Realtime;

/// <summary>Codes of failed room operations, passed to the failure callbacks.</summary>
public static class ErrorCode
{
    /// <summary>Random join found no open, visible room that matched.</summary>
    public const short NoMatchFound = 101;

    /// <summary>The room has no free seat.</summary>
    public const short RoomFull = 102;

    /// <summary>The room does not accept new players.</summary>
    public const short RoomClosed = 103;

    /// <summary>No room has that name.</summary>
    public const short RoomNotFound = 104;

    /// <summary>A room with that name exists.</summary>
    public const short RoomNameTaken = 105;

    /// <summary>The request does not fit the client's state (for example outside a room).</summary>
    public const short InvalidOperation = 106;

    /// <summary>Only the master client may do this.</summary>
    public const short NotAllowed = 107;

    /// <summary>A compare-and-set found other values than expected; nothing changed.</summary>
    public const short PropertiesChanged = 108;

    /// <summary>The request was malformed (for example a lobby filter that does not parse).</summary>
    public const short BadRequest = 109;

    /// <summary>The custom authentication did not check.</summary>
    public const short AuthenticationFailed = 110;
}
