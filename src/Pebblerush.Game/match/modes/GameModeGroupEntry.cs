using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>How the participants of a group's match stand: in two teams, each alone, or as the training sets them.</summary>
public enum GameModeSeating
{
    /// <summary>The training's own set-up: no spawn points, roster slots or team HUD of the group.</summary>
    None = 0,

    /// <summary>Red against blue: the A and B spawn points, the team HUD and result screen, the team options in the lobby.</summary>
    Teams = 1,

    /// <summary>Everyone alone: the ring of spawn points, the gold battle's HUD and result screen.</summary>
    Alone = 2,
}

/// <summary>
/// What the modes of one group share: how they seat their players, whether they stake gold, the realtime lobby their
/// rooms are listed in, their match-length and room-size options, and the message a press of one of their lobby
/// buttons sends.
/// </summary>
public sealed class GameModeGroupEntry
{
    public required GameModeGroupEnum Group { get; init; }

    public required GameModeSeating Seating { get; init; }

    /// <summary>Every player stakes an entry fee (the lobby shows it, matchmaking needs it): its modes' terms stake.</summary>
    public bool Stakes => GameModes.Stakes(Group);

    /// <summary>The realtime lobby the group's match rooms are listed in; null for a group no one is matched in.</summary>
    public Lobby? MatchLobby { get; init; }

    /// <summary>The settings key of the group's match-length option; empty for a group without one.</summary>
    public string LengthKey { get; init; } = string.Empty;

    /// <summary>The group's match length in seconds, from the options.</summary>
    public Func<GameOptionManager, float> Length { get; init; } = static _ => 0f;

    /// <summary>The group's room size, from the options.</summary>
    public Func<GameOptionManager, byte> RoomSize { get; init; } = static _ => 0;

    /// <summary>The map the options force on the group's rooms; empty for a random map of the mode.</summary>
    public Func<GameOptionManager, string> ForcedMap { get; init; } = static _ => string.Empty;

    /// <summary>The message a press of a lobby mode button of the group sends, for that mode.</summary>
    public Func<GameModeEnum, BusMessage>? ModePress { get; init; }

    public bool Teams => Seating == GameModeSeating.Teams;
}
