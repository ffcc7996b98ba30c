namespace Pebblerush.Realtime;

/// <summary>How a lobby matches random joins to its rooms.</summary>
public enum LobbyKind : byte
{
    /// <summary>Expected properties must equal the room's.</summary>
    Default = 0,

    /// <summary>Rooms are also matched by an SQL-like filter over the properties they list in the lobby.</summary>
    SqlFilter = 2,
}

/// <summary>Which of the matching rooms a random join picks.</summary>
public enum MatchmakingMode : byte
{
    /// <summary>The fullest room first, the oldest among equals, so rooms fill before new ones are used.</summary>
    FillRoom = 0,

    /// <summary>The oldest room first.</summary>
    SerialMatching = 1,

    /// <summary>Any matching room, drawn at random.</summary>
    RandomMatching = 2,
}
