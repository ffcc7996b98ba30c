namespace Pebblerush.BackendService.Sdk;

/// <summary>The top of a statistic's leaderboard for one season version.</summary>
public sealed class LeaderboardRequest
{
    public string? StatisticName { get; set; }

    /// <summary>The season version; null for the current one.</summary>
    public int? Version { get; set; }

    public int StartPosition { get; set; }

    public int MaxResultsCount { get; set; } = 100;

    public ProfileConstraints? ProfileConstraints { get; set; }
}

/// <summary>The rows of a statistic's leaderboard centred on the signed-in player.</summary>
public sealed class LeaderboardAroundPlayerRequest
{
    public string? StatisticName { get; set; }

    /// <summary>The season version; null for the current one.</summary>
    public int? Version { get; set; }

    /// <summary>How many rows; with 1 the reply is the player's own row.</summary>
    public int MaxResultsCount { get; set; } = 1;

    public ProfileConstraints? ProfileConstraints { get; set; }
}

/// <summary>Leaderboard rows in position order, and the season version they belong to.</summary>
public sealed class LeaderboardResult
{
    public List<LeaderboardRow> Rows { get; set; } = [];

    public int Version { get; set; }
}

/// <summary>One leaderboard row. A player without a value has no statistic of that name in the profile.</summary>
public sealed class LeaderboardRow
{
    public string PlayerId { get; set; } = string.Empty;

    public string? DisplayName { get; set; }

    /// <summary>0-based position on the board.</summary>
    public int Position { get; set; }

    public int StatValue { get; set; }

    public PlayerProfile? Profile { get; set; }
}

/// <summary>Asks for the signed-in player's friends.</summary>
public sealed class FriendsListRequest
{
    public ProfileConstraints? ProfileConstraints { get; set; }
}

/// <summary>The friends in the order they were added.</summary>
public sealed class FriendsListResult
{
    public List<FriendRow> Friends { get; set; } = [];
}

/// <summary>One friend: id, display name, tags (such as "KR_F") and profile.</summary>
public sealed class FriendRow
{
    public string FriendPlayerId { get; set; } = string.Empty;

    public string? DisplayName { get; set; }

    public List<string> Tags { get; set; } = [];

    public PlayerProfile? Profile { get; set; }
}
