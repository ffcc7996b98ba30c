namespace Pebblerush.BackendService.Service;

/// <summary>How a backend service instance is set up. The host supplies the clock; tests supply a virtual one.</summary>
public sealed class BackendServiceOptions
{
    /// <summary>The service's only source of time (token expiry, server time, seasons, delays). Required.</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>The SQLite file; null or empty keeps the data in memory for the life of the instance.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>Seeds the identifiers and the random pets, so a run with the same seed repeats.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>The only title this service answers.</summary>
    public string TitleId { get; set; } = "Pebblerush";

    /// <summary>How long a realtime token stays valid.</summary>
    public TimeSpan RealtimeTokenLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>How long a sign-in session stays valid.</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>Folder that holds the published content files; null means content cannot be published.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Address prefix of content fetched from the origin; defaults to the content folder's file: address.</summary>
    public string? ContentAddress { get; set; }

    /// <summary>Receives one line for each call that failed inside the service (its operation and the fault); null logs nothing.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Address prefix of content fetched through the delivery network; defaults to <see cref="ContentAddress"/>.</summary>
    public string? CdnAddress { get; set; }
}
