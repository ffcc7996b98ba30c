using Pebblerush.BackendService.Sdk;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Everything the game knows about one mode, in one place: its number and names (the terms it shares with the
/// backend), its group, its lobby button, its maps, its manager and how its result is shown and settled. The lobby,
/// the room manager, the match, the HUD, the result screens and the host read it from <see cref="GameModes"/>.
/// </summary>
public sealed class GameModeEntry
{
    /// <summary>
    /// A mode; <paramref name="rule"/> says how it is scored and shown, by default the built-in rule of its settlement;
    /// <paramref name="missionText"/> is the Korean mission text the content's term sheet gives it.
    /// </summary>
    public GameModeEntry(MatchModeTerms terms, GameModeGroupEnum group, Type manager, IReadOnlyList<string> maps, LobbyModeButton? lobbyButton, MatchRule? rule = null, string? missionText = null)
    {
        ArgumentNullException.ThrowIfNull(terms);
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(maps);
        if (!manager.IsSubclassOf(typeof(GameManagerBase)))
        {
            throw new ArgumentException("A mode's manager is a match manager: " + manager.Name, nameof(manager));
        }

        Terms = terms;
        Group = group;
        Manager = manager;
        Maps = maps;
        LobbyButton = lobbyButton;
        MissionText = missionText;
        Rule = rule ?? MatchRules.Of(terms.Settlement);
        if (Rule is not null && Rule.Settlement != terms.Settlement)
        {
            throw new ArgumentException("A mode's rule settles as its terms say: " + terms.Name, nameof(rule));
        }
    }

    /// <summary>What the backend agrees on: the number, the name and the settlement.</summary>
    public MatchModeTerms Terms { get; }

    public GameModeEnum GameModeEnum => (GameModeEnum)Terms.Number;

    /// <summary>The mode's name: the member name of <see cref="Pebblerush.GameModeEnum"/>, and the name of its mode scene.</summary>
    public string Name => Terms.Name;

    public GameModeGroupEnum Group { get; }

    /// <summary>The match manager the mode scene holds; a <see cref="GameManagerBase"/>.</summary>
    public Type Manager { get; }

    /// <summary>Ids of the maps the mode is played on, in the order of its table row.</summary>
    public IReadOnlyList<string> Maps { get; }

    /// <summary>The mode's button in the lobby's mode panel; null for a mode the lobby does not offer.</summary>
    public LobbyModeButton? LobbyButton { get; }

    /// <summary>Localisation term of the mission text.</summary>
    public string MissionText_Id => "Mission/" + Name;

    /// <summary>The Korean mission text, the term of <see cref="MissionText_Id"/>; null for a mode that brings none.</summary>
    public string? MissionText { get; }

    /// <summary>How the mode's matches are scored, settled and shown; null for a mode that settles nothing.</summary>
    public MatchRule? Rule { get; }

    /// <summary>The server-side function that settles the mode's matches, or null.</summary>
    public string? SettlementFunction => Terms.SettlementFunction;

    /// <summary>The table row of the mode, as the content writes it.</summary>
    public GameModeData ToTableRow() => new()
    {
        GameModeGroupEnum = Group,
        GameModeEnum = GameModeEnum,
        MissionText_Id = MissionText_Id,
        MapData_Id_List = [.. Maps],
    };
}

/// <summary>A mode's button pair in the lobby's mode panel: the button that picks it and the marker shown while it is chosen.</summary>
/// <param name="Key">The part of the objects' names that is the mode's: "Mode_{Key}Btn" and "Mode_{Key}On".</param>
/// <param name="Label">The buttons' text.</param>
public sealed record LobbyModeButton(string Key, string Label)
{
    public string Button => "Mode_" + Key + "Btn";

    public string Marker => "Mode_" + Key + "On";
}
