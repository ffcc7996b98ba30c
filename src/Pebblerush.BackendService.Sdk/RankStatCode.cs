using System.Globalization;

namespace Pebblerush.BackendService.Sdk;

/// <summary>
/// The layout of a rank-stat code, the season record that the service writes into "RankStat" and the game reads back:
/// eight decimal counters and then the equipment code, all joined by '-'. Both sides use this one layout, so a
/// counter added or moved on one side cannot be read as another on the other.
/// </summary>
public static class RankStatCode
{
    public const char Separator = '-';

    /// <summary>How many counters come before the equipment code.</summary>
    public const int CounterCount = 8;

    // The counters' places in the code.
    public const int Version = 0;
    public const int Score = 1;
    public const int BestScore = 2;
    public const int Battles = 3;
    public const int Wins = 4;
    public const int Mvps = 5;
    public const int BestStreak = 6;
    public const int Streak = 7;

    /// <summary>The code of <paramref name="counters"/> (<see cref="CounterCount"/> of them, in place order) and the equipment code.</summary>
    public static string Encode(ReadOnlySpan<int> counters, string equipment)
    {
        if (counters.Length != CounterCount)
        {
            throw new ArgumentException("A rank-stat code has " + CounterCount.ToString(CultureInfo.InvariantCulture) + " counters.", nameof(counters));
        }

        var parts = new string[CounterCount + 1];
        for (var i = 0; i < CounterCount; i++)
        {
            parts[i] = counters[i].ToString(CultureInfo.InvariantCulture);
        }

        parts[CounterCount] = equipment;
        return string.Join(Separator, parts);
    }

    /// <summary>
    /// Reads a code into <paramref name="counters"/> and the equipment code, the ninth part (its own parts are joined by
    /// '_'; anything after a further '-' is ignored); false, with nothing usable, for a malformed code.
    /// </summary>
    public static bool TryDecode(string? code, Span<int> counters, out string equipment)
    {
        equipment = string.Empty;
        if (counters.Length != CounterCount || string.IsNullOrEmpty(code))
        {
            return false;
        }

        var parts = code.Split(Separator);
        if (parts.Length <= CounterCount)
        {
            return false;
        }

        for (var i = 0; i < CounterCount; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out counters[i]))
            {
                return false;
            }
        }

        equipment = parts[CounterCount];
        return true;
    }
}
