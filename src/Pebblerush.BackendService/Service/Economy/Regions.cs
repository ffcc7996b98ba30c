namespace Pebblerush.BackendService.Service.Economy;

/// <summary>The realtime regions; their names key the leaderboard statistics and the friend tags.</summary>
internal static class Regions
{
    private static readonly HashSet<string> s_names = new(StringComparer.Ordinal)
    {
        "ASIA", "AU", "CAE", "CN", "EU", "IN", "JP", "RU", "RUE", "SA", "KR", "US", "USW",
    };

    public static bool IsKnown(string? name) => name != null && s_names.Contains(name);
}
