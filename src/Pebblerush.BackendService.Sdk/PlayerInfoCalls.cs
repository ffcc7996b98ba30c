namespace Pebblerush.BackendService.Sdk;

/// <summary>Combined player info: each part is fetched only when asked for.</summary>
public sealed class CombinedInfoRequest
{
    /// <summary>Whose data; null for the signed-in player.</summary>
    public string? PlayerId { get; set; }

    /// <summary>Title data keys to read; null or empty asks for no title data.</summary>
    public List<string>? TitleDataKeys { get; set; }

    /// <summary>Read-only player data keys to read; null or empty asks for none.</summary>
    public List<string>? ReadOnlyDataKeys { get; set; }

    public bool GetInventory { get; set; }

    public bool GetProfile { get; set; }

    public bool GetCurrencies { get; set; }

    /// <summary>Statistics of the current season to read; null or empty asks for none.</summary>
    public List<string>? StatisticNames { get; set; }
}

/// <summary>The parts that were asked for; a part not asked for is null.</summary>
public sealed class CombinedInfoResult
{
    public string PlayerId { get; set; } = string.Empty;

    /// <summary>Title data: key to JSON text, for the asked keys that exist.</summary>
    public Dictionary<string, string>? TitleData { get; set; }

    /// <summary>Read-only player data: key to record, for the asked keys the player has.</summary>
    public Dictionary<string, PlayerDataRecord>? ReadOnlyData { get; set; }

    public List<InventoryItem>? Inventory { get; set; }

    public PlayerProfile? Profile { get; set; }

    /// <summary>Balances by currency code ("GD", "DM").</summary>
    public Dictionary<string, int>? Currencies { get; set; }

    public List<StatisticValue>? Statistics { get; set; }
}

/// <summary>One read-only data value: its JSON text and when it last changed.</summary>
public sealed class PlayerDataRecord
{
    public string Value { get; set; } = string.Empty;

    public DateTime LastUpdated { get; set; }
}

/// <summary>One item instance in a player's inventory.</summary>
public sealed class InventoryItem
{
    public string ItemId { get; set; } = string.Empty;

    public string ItemInstanceId { get; set; } = string.Empty;

    /// <summary>The catalogue class ("char", "head", "body", "weapon"), or null.</summary>
    public string? ItemClass { get; set; }

    public string? CatalogVersion { get; set; }

    /// <summary>Custom data of the instance, key to text; null when it has none.</summary>
    public Dictionary<string, string>? CustomData { get; set; }
}

/// <summary>A player's public profile; the parts follow the request's constraints.</summary>
public sealed class PlayerProfile
{
    public string PlayerId { get; set; } = string.Empty;

    public string? DisplayName { get; set; }

    /// <summary>The player's statistics of the current season, when asked for.</summary>
    public List<StatisticValue>? Statistics { get; set; }
}

/// <summary>What a profile in a reply includes.</summary>
public sealed class ProfileConstraints
{
    public bool ShowDisplayName { get; set; }

    public bool ShowStatistics { get; set; }
}

/// <summary>One statistic of a player: name, season version and value.</summary>
public sealed class StatisticValue
{
    public string Name { get; set; } = string.Empty;

    public int Version { get; set; }

    public int Value { get; set; }
}
