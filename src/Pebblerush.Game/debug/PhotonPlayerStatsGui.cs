using System.Globalization;
using System.Text;
using Pebblerush.Engine;

namespace Tinderwick.Backend.PUN;

/// <summary>
/// Per-player statistics of how old each character pose message is when this client handles it. Recording runs
/// from the first character serialisation of the run; the window that shows the table is the debug console's.
/// </summary>
public class PhotonPlayerStatsGui : Behaviour
{
    public const string WindowTitle = "PlayerStats";
    public const string ToLogButton = "To Log";
    public const string ResetButton = "Reset";
    public const string Header = "[Id] Name | CurLag | AverageLag | RuvLag | MinLag";
    public const string RowFormat = "[{0}] {1} | {2} ms | {3} (+/-{4}) ms | {5} ms | {6} ms";

    /// <summary>
    /// The longest delay a sample counts with. A delay rests on a peer's send time, and one far off would overflow
    /// the whole-millisecond fields.
    /// </summary>
    public const float MaxDelaySeconds = 60f;

    private const float WindowHeight = 200f;

    // Shared by every window; emptied only by the window's reset.
    private static readonly Dictionary<int, PlayerStats> _PlayerStats_Dic = [];

    public bool StatsWindowOn = true;

    private readonly StringBuilder _strBuilder = new();
    private readonly Action<int> _draw;
    private Rect _windowRect = new(0f, 300f, 320f, WindowHeight);
    private int _windowId = 300;
    private bool _changed;

    public PhotonPlayerStatsGui() => _draw = DrawWindow;

    /// <summary>The records by actor number, in the order players were first recorded.</summary>
    public static IReadOnlyDictionary<int, PlayerStats> PlayerStatsTable => _PlayerStats_Dic;

    /// <summary>Where the window is, in screen units from the top left.</summary>
    public Rect WindowRect => _windowRect;

    /// <summary>Records one delay sample (seconds) for a player.</summary>
    public static void SetPlayerStats(int id, string name, float delay)
    {
        if (!_PlayerStats_Dic.TryGetValue(id, out var stats))
        {
            stats = new PlayerStats();
            _PlayerStats_Dic[id] = stats;
        }

        // Negative and not-a-number delays count as none.
        delay = delay > MaxDelaySeconds ? MaxDelaySeconds : delay > 0f ? delay : 0f;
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

    /// <summary>The window's row of one record.</summary>
    public static string Row(int id, PlayerStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        return string.Format(
            CultureInfo.InvariantCulture,
            RowFormat,
            id,
            stats.Name,
            stats.CurrentDelay,
            stats.AverageDelay,
            stats.AverageDelayVariance,
            stats.RuvDelay,
            stats.MinDelay);
    }

    protected override void OnGui()
    {
        if (!StatsWindowOn)
        {
            return;
        }

        _changed = false;
        _windowRect = DebugGui.Window(_windowId, _windowRect, _draw, WindowTitle);

        // After the window has given back its rectangle, or the reset would be overwritten by it.
        if (_changed)
        {
            _windowRect = _windowRect with { Height = WindowHeight };
        }
    }

    private void DrawWindow(int windowId)
    {
        var toLog = DebugGui.Button(ToLogButton);
        if (toLog)
        {
            _strBuilder.Clear();
        }

        Line(Header, toLog);
        foreach (var (id, stats) in _PlayerStats_Dic)
        {
            Line(Row(id, stats), toLog);
        }

        if (toLog)
        {
            Logger.Log(_strBuilder.ToString());
        }

        if (DebugGui.Button(ResetButton))
        {
            ResetStats();
        }

        _changed = DebugGui.Changed;
        DebugGui.DragWindow();
    }

    private void Line(string text, bool toLog)
    {
        DebugGui.Label(text);
        if (toLog)
        {
            _strBuilder.AppendLine(text);
        }
    }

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
