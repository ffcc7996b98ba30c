using Com.Quillhaven.Pebblerush.Managers;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// What the result screens read of the last match beyond the participant tables: its mode and map rows, each
/// gold-battle participant's standing and each football participant's goals. The mode managers write it while
/// their match runs; it outlives the match scene, because the result screens read it after that scene is gone,
/// and the next match replaces it.
/// </summary>
/// <remarks>
/// Until a mode manager has written the mode row, the data manager's current mode stands in for it, so a result
/// screen of a match set up only through the participant tables still picks its mode group.
/// </remarks>
public static class LastMatchData
{
    public static GameModeData? GameModeData;
    public static MapData? MapData;

    /// <summary>Gold battle: by in-match id, the coins held at the end and the elimination.</summary>
    public static readonly Dictionary<int, GoldBattleStanding> GoldBattleStandings = [];

    /// <summary>Football: by in-match id, goals, assists and own goals.</summary>
    public static readonly Dictionary<int, FootballStanding> FootballStandings = [];

    /// <summary>The last match's mode row, else the data manager's current mode; null when neither is known.</summary>
    public static GameModeData? CurrentGameModeData => GameModeData ?? (DataManager.isAlive ? DataManager.Instance.CurGameModeData : null);

    /// <summary>Forgets the last match; used by tests and the client sandbox.</summary>
    public static void Reset()
    {
        GameModeData = null;
        MapData = null;
        GoldBattleStandings.Clear();
        FootballStandings.Clear();
    }
}

/// <summary>A gold-battle participant at the end of the match.</summary>
public sealed class GoldBattleStanding
{
    public int PlayerID;

    /// <summary>Coins held at the end.</summary>
    public int CoinCount;
    public bool IsDead;

    /// <summary>Time of the elimination on the realtime service's shared clock.</summary>
    public double DeadTimestamp;
}

/// <summary>A football participant's goals at the end of the match.</summary>
public sealed class FootballStanding
{
    public int Id;
    public int Goal;
    public int Assist;
    public int OwnGoal;
}
