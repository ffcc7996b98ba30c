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

    /// <summary>The tutorial's mode number: its room runs for ever (the largest finite length), which is kept.</summary>
    public const int TutorialMode = 4;

    /// <summary>The longest match the options offer, in seconds; a longer length is cut to it.</summary>
    public const float MaxLengthSeconds = 600f;

    public static bool IsMatchKey(object key) => key is Seed or ModeGroup or Mode or Length or Map or PartyFlag;

    /// <summary>The length as stored: at most the longest option, the tutorial's own value kept; the clients check the rest.</summary>
    public static float Bounded(float seconds, object? mode)
        => seconds > MaxLengthSeconds && !(mode is TutorialMode && seconds == float.MaxValue) ? MaxLengthSeconds : seconds;
}
