using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The mode registry: the game's modes and their groups, each described once. Code that behaves per mode reads the
/// mode's entry here instead of switching on <see cref="GameModeEnum"/>, so a new mode is its row of the table the
/// backend reads too (<see cref="MatchModeTerms"/>: number, name, settlement and scoring), its entry, its rule and its
/// mission text; a team mode that scores its own way runs on the team match's manager.
/// </summary>
public static class GameModes
{
    /// <summary>The length of a match in seconds until the player changes its option.</summary>
    public const float DefaultMatchSeconds = 180f;

    public static readonly GameModeGroupEntry TeamBattleGroup = new()
    {
        Group = GameModeGroupEnum.TeamBattle,
        Seating = GameModeSeating.Teams,
        MatchLobby = new(MatchModeTerms.TeamLobby, LobbyKind.SqlFilter),
        LengthKey = GameOptionManager.TeamMatchGameTimePrefKey,
        Length = static options => options.TeamMatchGameTime,
        RoomSize = static options => options.TeamMatchRuvPlayer,
        ForcedMap = static options => options.TeamMatchMapID,
        ModePress = static mode => new OnClickTeamMatchModeMsg { modedetail = mode },
    };

    public static readonly GameModeGroupEntry GoldBattleGroup = new()
    {
        Group = GameModeGroupEnum.GoldBattle,
        Seating = GameModeSeating.Alone,
        MatchLobby = new(MatchModeTerms.GoldLobby, LobbyKind.SqlFilter),
        LengthKey = GameOptionManager.BattleRoyaleGameTimePrefKey,
        Length = static options => options.BattleRoyaleGameTime,
        RoomSize = static options => options.BattleRoyaleRuvPlayer,
        ForcedMap = static options => options.BattleRoyaleMapID,
        ModePress = static mode => new OnClickBattleRoyaleMsg { modedetail = mode },
    };

    public static readonly GameModeGroupEntry TutorialGroup = new() { Group = GameModeGroupEnum.Tutorial, Seating = GameModeSeating.None };

    /// <summary>What a group no entry describes gets: nothing of any group.</summary>
    public static readonly GameModeGroupEntry NoGroup = new() { Group = GameModeGroupEnum.None, Seating = GameModeSeating.None };

    // The football map has the goals; the training runs on the first team map.
    public static readonly GameModeEntry TeamBattle = new(MatchModeTerms.TeamBattle, GameModeGroupEnum.TeamBattle, typeof(TeamMatchGameManager), ["Map_2", "Map_3"], new("TeamBattle", "팀 배틀"), missionText: "상대 팀을 더 많이 쓰러뜨리세요!");
    public static readonly GameModeEntry Football = new(MatchModeTerms.Football, GameModeGroupEnum.TeamBattle, typeof(TeamBattleFootballGameManager), ["Map_4"], new("Football", "축구"), missionText: "상대 골대에 공을 더 많이 넣으세요!");
    public static readonly GameModeEntry GoldBattle = new(MatchModeTerms.GoldBattle, GameModeGroupEnum.GoldBattle, typeof(BattleRoyaleGameManager), ["Map_3", "Map_2"], new("GoldBattle", "골드 배틀"), missionText: "코인을 모으고 끝까지 살아남으세요!");
    public static readonly GameModeEntry Tutorial = new(MatchModeTerms.Tutorial, GameModeGroupEnum.Tutorial, typeof(TutorialGameManager), ["Map_2"], null, missionText: "안내에 따라 조작법을 익혀 보세요!");

    private static readonly GameModeGroupEntry[] s_groups = [TeamBattleGroup, GoldBattleGroup, TutorialGroup];
    // In the order of the backend's table, which holds the same modes (the registry's tests hold the two together).
    private static readonly GameModeEntry[] s_builtIn = [TeamBattle, Football, GoldBattle, Tutorial];
    private static readonly List<GameModeEntry> s_modes = [.. s_builtIn];

    /// <summary>Every mode, the built-in ones in number order, then those registered later.</summary>
    public static IReadOnlyList<GameModeEntry> All => s_modes;

    /// <summary>Every group.</summary>
    public static IReadOnlyList<GameModeGroupEntry> Groups => s_groups;

    /// <summary>The modes the lobby offers a button for, in the panel's order.</summary>
    public static IEnumerable<GameModeEntry> InLobby => s_modes.Where(static mode => mode.LobbyButton is not null);

    // The lookups are plain loops: the match reads them on its per-frame and per-death paths, which allocate nothing.

    /// <summary>The entry of <paramref name="mode"/>; null for a mode without one.</summary>
    public static GameModeEntry? Find(GameModeEnum mode)
    {
        foreach (var entry in s_modes)
        {
            if (entry.GameModeEnum == mode)
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>The entry of the mode named <paramref name="name"/> (its <see cref="GameModeEnum"/> member name); null for none.</summary>
    public static GameModeEntry? Find(string? name)
    {
        foreach (var entry in s_modes)
        {
            if (string.Equals(entry.Name, name, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>The entry of <paramref name="group"/>; <see cref="NoGroup"/> for a group without one.</summary>
    public static GameModeGroupEntry Group(GameModeGroupEnum group)
    {
        foreach (var entry in s_groups)
        {
            if (entry.Group == group)
            {
                return entry;
            }
        }

        return NoGroup;
    }

    /// <summary>Whether the players of <paramref name="group"/>'s modes stake gold (the modes' terms say so).</summary>
    public static bool Stakes(GameModeGroupEnum group)
    {
        foreach (var entry in s_modes)
        {
            if (entry.Group == group && entry.Terms.Stakes)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The group of a table row; <see cref="NoGroup"/> without a row.</summary>
    public static GameModeGroupEntry GroupOf(GameModeData? row) => row is null ? NoGroup : Group(row.GameModeGroupEnum);

    /// <summary>The entry of the current mode (<see cref="DataManager.CurGameModeData"/>); null without one.</summary>
    public static GameModeEntry? Current => DataManager.isAlive ? Of(DataManager.Instance.CurGameModeData) : null;

    /// <summary>The current mode's rule; null without a mode or for one that settles nothing.</summary>
    public static MatchRule? CurrentRule => Current?.Rule;

    /// <summary>The entry of a table row's mode; null without a row or an entry.</summary>
    public static GameModeEntry? Of(GameModeData? row) => row is null ? null : Find(row.GameModeEnum);

    /// <summary>
    /// Adds a mode after the built-in ones, with its row in the table it shares with the backend when the row is not
    /// there yet, until the returned handle is disposed or <see cref="Reset"/> runs. A mode whose number or name
    /// another mode has is refused, and so is one whose number another row has: the rooms and the backend tell modes
    /// apart by them.
    /// </summary>
    public static IDisposable Register(GameModeEntry mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        var row = MatchModeTerms.Find(mode.Terms.Number);
        if (Find(mode.GameModeEnum) is not null || Find(mode.Name) is not null || (row is not null && row != mode.Terms))
        {
            throw new ArgumentException("A mode with the number or name of " + mode.Name + " is registered already.", nameof(mode));
        }

        var terms = row is null ? MatchModeTerms.Register(mode.Terms) : null;
        s_modes.Add(mode);
        return new Registration(mode, terms);
    }

    /// <summary>Back to the built-in modes and their rows.</summary>
    public static void Reset()
    {
        s_modes.Clear();
        s_modes.AddRange(s_builtIn);
        MatchModeTerms.Reset();
    }

    private sealed class Registration(GameModeEntry mode, IDisposable? terms) : IDisposable
    {
        public void Dispose()
        {
            s_modes.Remove(mode);
            terms?.Dispose();
        }
    }
}
