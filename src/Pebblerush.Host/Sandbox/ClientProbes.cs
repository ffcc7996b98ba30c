namespace Pebblerush.Host.Sandbox;

/// <summary>The probes every client sandbox offers, and the records they answer with.</summary>
public static class ClientProbes
{
    /// <summary>The client's state as a whole: <see cref="ClientFacts"/>.</summary>
    public const string Client = "client";

    /// <summary>With an element's name or path: <see cref="ChildrenFacts"/>.</summary>
    public const string Children = "children";

    /// <summary>With a UI element's name or path: <see cref="ElementFacts"/>.</summary>
    public const string Element = "element";

    /// <summary>With a settings key: <see cref="SettingFacts"/>.</summary>
    public const string Setting = "setting";

    /// <summary>With a watched bus message class name: <see cref="BusFacts"/>.</summary>
    public const string Bus = "bus";

    /// <summary>
    /// <see cref="AllocationFacts"/>: where the client's frames allocate. The argument "start" clears and starts the
    /// attribution, "stop" ends it; each answers the sites attributed so far.
    /// </summary>
    public const string Allocations = "allocations";

    /// <summary><see cref="PoseFacts"/>: every character's pose on this client, its own and the copies of others'.</summary>
    public const string Poses = "poses";
}

/// <summary>What a client is doing: engine, backend, realtime and the scene flow, read in one frame.</summary>
/// <param name="Scene">The active engine scene.</param>
/// <param name="SceneRoot">The top scene root of the game, once one finished its set-up; null before.</param>
/// <param name="FrameCount">The engine frames the client has run.</param>
/// <param name="RealTime">The engine's real seconds since start-up.</param>
/// <param name="Quitting">True once the client quit its engine.</param>
/// <param name="SignedIn">True once the backend SDK holds a session.</param>
/// <param name="PlayerId">The backend's player id, once signed in.</param>
/// <param name="RealtimeState">The realtime client's connection state.</param>
/// <param name="Room">The realtime room the client is in, or null.</param>
/// <param name="Players">The players of that room, the client among them.</param>
/// <param name="ActorNumber">The client's number in that room; 0 outside one.</param>
/// <param name="NickName">The name the realtime client carries for the player (the backend display name once known).</param>
/// <param name="LoadContext">The name of the load context the client's engine runs in.</param>
public sealed record ClientFacts(
    string Scene,
    string? SceneRoot,
    int FrameCount,
    double RealTime,
    bool Quitting,
    bool SignedIn,
    string? PlayerId,
    string RealtimeState,
    string? Room,
    int Players,
    int ActorNumber,
    string? NickName,
    string? LoadContext);

/// <summary>The active children of an element, in child order; <paramref name="Found"/> is false when the element is missing.</summary>
public sealed record ChildrenFacts(bool Found, string[] Names);

/// <summary>A UI element by name or path, as a player would see it.</summary>
/// <param name="Exists">True when an active element with that name or path exists.</param>
/// <param name="Shown">True when it is active and visible.</param>
/// <param name="Text">The text it shows, or null when it is missing or shows none.</param>
public sealed record ElementFacts(bool Exists, bool Shown, string? Text);

/// <summary>The settings store's value under a key as invariant text (a string, an int or a float), or null when it has none.</summary>
public sealed record SettingFacts(string? Value);

/// <summary>How many messages of a watched class the client's bus delivered since the watch began.</summary>
public sealed record BusFacts(bool Watched, int Count);

/// <summary>The sites that allocated most in the client's frames, most first.</summary>
public sealed record AllocationFacts(AllocationSite[] Sites);

/// <summary>One place a frame allocates: a loop phase ("phase routines") or a behaviour's call ("update Mover").</summary>
public sealed record AllocationSite(string Site, long Bytes, int Calls);

/// <summary>Every character this client shows.</summary>
public sealed record PoseFacts(CharacterPose[] Characters);

/// <summary>
/// One character on one client: its view, whether this client owns it, where it is shown (its smoothed model, else
/// its body) and the newest pose received from its owner (the body's pose on the owner), positions in metres, yaws in degrees.
/// </summary>
public sealed record CharacterPose(int ViewId, bool Mine, float X, float Z, float Yaw, float LatestX, float LatestZ, float LatestYaw);
