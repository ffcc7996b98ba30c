namespace Pebblerush.Host.Sandbox;

/// <summary>How one client sandbox is set up.</summary>
public sealed class SandboxOptions
{
    /// <summary>The client's name in logs and summaries.</summary>
    public string Name { get; set; } = "client";

    /// <summary>The client's own persistent folder (settings store, bundle folder, device id); made when missing.</summary>
    public required string PersistentDataPath { get; set; }

    /// <summary>The installed application's data (packaged resources and scenes); the host's folder unless set.</summary>
    public string DataPath { get; set; } = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);

    /// <summary>The packaged streaming assets; "StreamingAssets" in the data folder unless set.</summary>
    public string? StreamingAssetsPath { get; set; }

    /// <summary>
    /// The device id (32 lower-case hexadecimal digits) this installation gets on its first run; later runs keep the
    /// one in the persistent folder. The driver draws one from its seed when none is given.
    /// </summary>
    public string? DeviceId { get; set; }

    /// <summary>The engine scene loaded at start-up, the one that holds the game's scene manager.</summary>
    public string FirstScene { get; set; } = DefaultFirstScene;

    /// <summary>
    /// Runs the client as a development build: start-up without the build gates, the developer tools' events applied,
    /// test advertisement units. A release build unless set.
    /// </summary>
    public bool DevelopmentBuild { get; set; }

    /// <summary>
    /// Length of this client's frames in seconds of world time. Unless set, the client paces itself as on a device:
    /// by its vertical sync (a 60 Hz screen) or its target frame rate, one screen refresh when it sets neither.
    /// </summary>
    public double? FrameSeconds { get; set; }

    /// <summary>
    /// Float settings stored in the client's settings before its first scene loads, as a player's saved options
    /// would be (for example short match lengths for test runs); keys already stored are overwritten.
    /// </summary>
    public IReadOnlyDictionary<string, float> Settings { get; set; } = new Dictionary<string, float>(StringComparer.Ordinal);

    /// <summary>More assemblies to load into the client (scenario scripts run through <see cref="ClientSandbox.Call"/>).</summary>
    public IReadOnlyList<string> ScriptAssemblies { get; set; } = [];

    /// <summary>
    /// Loads the client's code so that it is unloaded when the sandbox closes (the default). A run that keeps its
    /// clients to the end of the process, like `play` and the bench's match, loads them for good instead: that code reaches
    /// its statics directly rather than through the runtime's lookup for unloadable code, so frames run faster.
    /// Each sandbox opened that way stays in memory until the process exits.
    /// </summary>
    public bool Unloadable { get; set; } = true;

    /// <summary>The first engine scene's name in the content.</summary>
    public const string DefaultFirstScene = "Main";
}
