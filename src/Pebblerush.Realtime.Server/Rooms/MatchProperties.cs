namespace Pebblerush.Realtime.Server.Rooms;

/// <summary>
/// The room properties that define a match: its seed, mode group, mode, length, map and the lobby flag. Every client
/// builds the same match from them, so only the room's master writes them (its creator at creation), and the length
/// no longer than the game's options offer.
/// </summary>
internal static class MatchProperties
{
    public const string Seed = "rs";
    public const string ModeGroup = "gmg";
    public const string Mode = "gm";
    public const string Length = "gt";
    public const string Map = "m";
    public const string PartyFlag = "C0";

    /// <summary>
    /// The tutorial's mode number, its row's in the backend's mode table (which the room server does not reference):
    /// its room runs for ever (the largest finite length), which is kept.
    /// </summary>
    public const int TutorialMode = 4;

    public static bool IsMatchKey(object key) => key is Seed or ModeGroup or Mode or Length or Map or PartyFlag;

    /// <summary>Whether a length is kept as written: no longer than the longest match, or the tutorial's own value; the clients check the rest.</summary>
    public static bool IsWithinBound(float seconds, object? mode)
        => !(seconds > MatchRoomRules.MaxMatchSeconds) || (mode is TutorialMode && seconds == float.MaxValue);
}
