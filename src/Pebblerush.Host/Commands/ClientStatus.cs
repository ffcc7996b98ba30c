using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Commands;

/// <summary>What one client is at, read through its ports for the progress display and the summary.</summary>
public sealed record ClientStatus(
    string Name,
    string DeviceId,
    string Scene,
    string? PlayerId,
    string RealtimeState,
    string? Room,
    int Players,
    int Frames,
    int Warnings,
    int Failures,
    string Doing)
{
    /// <summary>The furthest step of the flow the client reached, from start-up to a room.</summary>
    public string Flow => Room is not null ? "in room " + Room + " (" + Players + " players)"
        : RealtimeState != "Disconnected" ? "realtime: " + RealtimeState
        : PlayerId is not null ? "signed in"
        : Scene != EmptySceneName ? "scene " + Scene
        : "engine running, no scene loaded";

    /// <summary>The scene the engine starts with before anything is loaded.</summary>
    public const string EmptySceneName = "Untitled";

    public static ClientStatus Read(ClientSandbox client)
    {
        ArgumentNullException.ThrowIfNull(client);
        return new ClientStatus(
            client.Name,
            client.DeviceId,
            client.Scene ?? string.Empty,
            client.Query(SandboxPorts.Queries.SignedIn) == "true" ? client.Query(SandboxPorts.Queries.PlayerId) : null,
            client.Query(SandboxPorts.Queries.RealtimeState) ?? string.Empty,
            client.Query(SandboxPorts.Queries.Room),
            int.Parse(client.Query(SandboxPorts.Queries.Players) ?? "0", System.Globalization.CultureInfo.InvariantCulture),
            client.FrameCount,
            client.WarningCount,
            client.FailureCount,
            client.LastLine?.Text ?? string.Empty);
    }
}
