using Pebblerush.Engine;
using Pebblerush.Realtime.Server.Transport;

namespace Pebblerush.Host.World;

/// <summary>How a <see cref="SharedWorld"/> is set up.</summary>
public sealed class WorldOptions
{
    /// <summary>Fixes every draw the platform owns: network latency and loss, matchmaking, the service's ids, device ids.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>The world clock; a new virtual clock unless set (a wall clock paces the run in real time).</summary>
    public IClockSource? Clock { get; set; }

    /// <summary>The backend's instant at world time zero.</summary>
    public DateTimeOffset StartTime { get; set; } = DefaultStartTime;

    /// <summary>The backend's SQLite file; null keeps its data in memory.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>Folder of the backend's published content files; null when none are published.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>
    /// The build output whose bundle patch the world publishes, naming its version in the build title data, when it
    /// has one and <see cref="ContentRoot"/> is set; null publishes none. The host's own output unless set.
    /// </summary>
    public string? PatchSource { get; set; } = BuildOutput;

    /// <summary>Conditions of every client's network link; perfect unless set.</summary>
    public LinkConditions? Conditions { get; set; }

    /// <summary>Whether the room server checks the backend's realtime token on connect.</summary>
    public bool CheckRealtimeTokens { get; set; } = true;

    /// <summary>Receives the room server's log lines.</summary>
    public Action<string>? ServerLog { get; set; }

    /// <summary>The folder the host runs from, where the content build's output is copied.</summary>
    public static string BuildOutput => Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);

    /// <summary>A fixed instant, so runs on the virtual clock repeat exactly.</summary>
    public static readonly DateTimeOffset DefaultStartTime = new(2026, 12, 18, 9, 0, 0, TimeSpan.Zero);
}
