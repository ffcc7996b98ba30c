using Pebblerush.Engine;

namespace Tinderwick.Backend.PUN;

/// <summary>
/// Per-player statistics of how old each character pose message is when this client handles it. Recording runs
/// from the first character serialisation of the run; the window that shows the table is the debug console's.
/// </summary>
public class PhotonPlayerStatsGui : Behaviour
{
    // Shared by every window; emptied only by the window's reset.
    private static readonly Dictionary<int, PlayerStats> _PlayerStats_Dic = [];

    /// <summary>The records by actor number, in the order players were first recorded.</summary>
    public static IReadOnlyDictionary<int, PlayerStats> PlayerStatsTable => _PlayerStats_Dic;

    /// <summary>Records one delay sample (seconds) for a player.</summary>
    public static void SetPlayerStats(int id, string name, float delay)
    {
        if (!_PlayerStats_Dic.TryGetValue(id, out var stats))
        {
            stats = new PlayerStats();
            _PlayerStats_Dic[id] = stats;
        }

        stats.Name = name;
        stats.Count++;
        var ms = delay * 1000f;
        var sample = (int)ms;
        stats.TotalDelayVariance += Math.Abs(sample - stats.CurrentDelay);
        stats.AverageDelayVariance = stats.TotalDelayVariance / stats.Count;
        stats.CurrentDelay = sample;
        stats.TotalDelay += ms;
        stats.AverageDelay = (int)(stats.TotalDelay / stats.Count);
        if (sample > stats.RuvDelay)
        {
            stats.RuvDelay = sample;
        }

        if (sample < stats.MinDelay)
        {
            stats.MinDelay = sample;
        }
    }

    /// <summary>Removes every record (the window's reset).</summary>
    public static void ResetStats() => _PlayerStats_Dic.Clear();

    public sealed class PlayerStats
    {
        public string Name = string.Empty;
        public int Count;
        public int CurrentDelay;
        public int TotalDelayVariance;
        public int AverageDelayVariance;
        public float TotalDelay;
        public int AverageDelay;
        public int RuvDelay;
        public int MinDelay = 999;
    }
}
