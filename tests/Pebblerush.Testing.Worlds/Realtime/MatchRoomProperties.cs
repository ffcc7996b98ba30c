using Pebblerush.Realtime;

namespace Pebblerush.Testing.Realtime;

/// <summary>
/// The room properties a match reads when it starts, as the room creator writes them: seed "rs", mode group "gmg",
/// mode "gm", match length "gt", map "m" and the lobby flag "C0". Group and mode are the game's enum values as ints.
/// The defaults are a team battle of three minutes on the first team map.
/// </summary>
public sealed record MatchRoomProperties
{
    public int Seed { get; init; } = 20261218;

    public int ModeGroup { get; init; } = 1;

    public int Mode { get; init; } = 1;

    public float MatchSeconds { get; init; } = 180f;

    public string MapId { get; init; } = "Map_2";

    public int PartyFlag { get; init; }

    /// <summary>The properties as the room's custom property table.</summary>
    public PropertyTable ToTable() => new()
    {
        ["rs"] = Seed,
        ["gmg"] = ModeGroup,
        ["gm"] = Mode,
        ["gt"] = MatchSeconds,
        ["m"] = MapId,
        ["C0"] = PartyFlag,
    };
}
