namespace Pebblerush.BackendService.Sdk;

/// <summary>Asks for the catalogue of one version.</summary>
public sealed class CatalogRequest
{
    public string? CatalogVersion { get; set; }
}

/// <summary>The catalogue's items in catalogue order.</summary>
public sealed class CatalogResult
{
    public List<CatalogItem> Items { get; set; } = [];
}

/// <summary>One catalogue item: id, class, prices by currency code, and what it holds when it is a bundle.</summary>
public sealed class CatalogItem
{
    public string ItemId { get; set; } = string.Empty;

    /// <summary>"char", "head", "body", "weapon", "bundle", or null.</summary>
    public string? ItemClass { get; set; }

    public string? CatalogVersion { get; set; }

    /// <summary>Prices by currency code ("GD", "DM", "RM").</summary>
    public Dictionary<string, uint> Prices { get; set; } = [];

    /// <summary>The bundle contents; null for an item that is no bundle.</summary>
    public CatalogBundle? Bundle { get; set; }
}

/// <summary>What a bundle grants: contained item ids in order, and currency amounts by code.</summary>
public sealed class CatalogBundle
{
    public List<string> ItemIds { get; set; } = [];

    public Dictionary<string, uint> Currencies { get; set; } = [];
}

/// <summary>Asks for the download address of a content file.</summary>
public sealed class ContentDownloadUrlRequest
{
    /// <summary>The file's key on the service, for example "1.0.0/1.0.0.txt".</summary>
    public string? Key { get; set; }

    /// <summary>Deliver through the content-delivery address rather than the origin.</summary>
    public bool ThroughCdn { get; set; }
}

/// <summary>Where to download the content file from (a file: or loopback http: address).</summary>
public sealed class ContentDownloadUrlResult
{
    public string Url { get; set; } = string.Empty;
}

/// <summary>Asks for the service's clock.</summary>
public sealed class ServerTimeRequest
{
}

/// <summary>The service's current time, in UTC.</summary>
public sealed class ServerTimeResult
{
    public DateTime Time { get; set; }
}
