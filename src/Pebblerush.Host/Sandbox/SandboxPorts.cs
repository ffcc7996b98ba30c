namespace Pebblerush.Host.Sandbox;

/// <summary>
/// The contract between a client sandbox and the shared world. Type identity ends at a load context, so nothing
/// of ours crosses: the world hands the sandbox a table of settings (strings) and base-library delegates that
/// pass only primitives, strings and byte arrays, and the sandbox answers with a table of such delegates. Both
/// sides compile this file, so the keys and the delegate shapes below are the whole contract.
/// </summary>
public static class SandboxPorts
{
    // Settings given to the sandbox (string).
    public const string Name = "name";
    public const string PersistentDataPath = "persistentDataPath";
    public const string DataPath = "dataPath";
    public const string StreamingAssetsPath = "streamingAssetsPath";
    public const string DeviceId = "deviceId";
    public const string FirstScene = "firstScene";

    /// <summary>"true" or "false": whether the client runs as a development build.</summary>
    public const string DevelopmentBuild = "developmentBuild";

    /// <summary>IReadOnlyDictionary&lt;string, float&gt;: settings stored before the first scene loads.</summary>
    public const string Settings = "settings";

    /// <summary>The backend's published content folder, which file: downloads may read; empty for none.</summary>
    public const string ContentFolder = "contentFolder";

    /// <summary>Func&lt;long&gt;: the world clock in 100 ns ticks.</summary>
    public const string ClockTicks = "clock.ticks";

    /// <summary>Action&lt;long&gt;: returns once the world clock has reached the ticks.</summary>
    public const string ClockWaitUntil = "clock.waitUntil";

    /// <summary>DateTimeOffset, optional: the local time at world clock 0; without it the client reads the machine's.</summary>
    public const string LocalTimeStart = "localTime.start";

    /// <summary>Func&lt;long&gt;: the realtime transport's clock in milliseconds.</summary>
    public const string RealtimeNow = "realtime.now";

    /// <summary>Action&lt;string&gt;: connect to an address.</summary>
    public const string RealtimeConnect = "realtime.connect";

    /// <summary>Action&lt;byte[], int, bool&gt;: send the first count bytes, reliable or not.</summary>
    public const string RealtimeSend = "realtime.send";

    /// <summary>Func&lt;byte[], long&gt;: next event into the buffer; the event kind in the high 32 bits, its value in the low.</summary>
    public const string RealtimePoll = "realtime.poll";

    /// <summary>Action: close the connection.</summary>
    public const string RealtimeDisconnect = "realtime.disconnect";

    /// <summary>Action&lt;int, string, string?, string&gt;: request id, operation, session, body.</summary>
    public const string BackendSend = "backend.send";

    /// <summary>Func&lt;string?&gt;: the next ready reply envelope.</summary>
    public const string BackendReceive = "backend.receive";

    /// <summary>Action&lt;string, int&gt;: a log line and its type, as the sandbox's engine logged it.</summary>
    public const string LogLine = "log";

    // Ports the sandbox offers.

    /// <summary>Func&lt;double, bool&gt;: runs one engine frame of the seconds given; true once the engine is quitting.</summary>
    public const string Frame = "frame";

    /// <summary>Func&lt;double&gt;: the frame length in seconds the client's own frame settings ask for; 0 when they set no pace.</summary>
    public const string FrameInterval = "frameInterval";

    /// <summary>Func&lt;string, string?, string&gt;: the JSON answer of a named probe, given its argument (see <see cref="Inside.Probes"/>).</summary>
    public const string Probe = "probe";

    /// <summary>
    /// Func&lt;string?&gt;: the top scene root, as the probe <see cref="ClientProbes.Client"/> reports it; its own port because
    /// scripts read it every frame, and the whole facts cross as JSON.
    /// </summary>
    public const string SceneRoot = "sceneRoot";

    /// <summary>
    /// Action&lt;double[], string?[]&gt;: the probe <see cref="ClientProbes.Match"/>'s facts written into slots (see
    /// <see cref="MatchFacts.ToSlots"/>); its own port because the scripted players read it every frame.
    /// </summary>
    public const string Match = "match";

    /// <summary>
    /// Func&lt;int&gt;: the boot overlay's panels that show, bit i for panel i of the overlay's panel list; the host's
    /// watch of the scene flow reads it after every step.
    /// </summary>
    public const string OverlayPanels = "overlayPanels";

    /// <summary>
    /// Action&lt;double[], string?[]&gt;: the slots of <see cref="Match"/> as a player in play reads them at each of its
    /// frames, without what it does not look at and costs a search or a clock read there: the clock slot holds 0,
    /// the winner "" and no item is on offer.
    /// </summary>
    public const string PlayMatch = "match.play";

    /// <summary>Action&lt;string, bool&gt;: presses (true) or releases a key by its name.</summary>
    public const string Key = "key";

    /// <summary>Action&lt;string, float&gt;: sets an input axis.</summary>
    public const string Axis = "axis";

    /// <summary>Func&lt;string, float, float, bool, bool&gt;: holds (true) or releases an on-screen stick by name at (x, y); false when there is no such stick.</summary>
    public const string Stick = "stick";

    /// <summary>
    /// Func&lt;string, bool&gt;: whether the element of that name or path is active and visible, as the probe
    /// <see cref="ClientProbes.Element"/> reports it; its own port because scripts ask often, and the element's
    /// whole facts cross as JSON.
    /// </summary>
    public const string Shown = "shown";

    /// <summary>Func&lt;string, string, string?, bool&gt;: a UI action (see <see cref="UiVerbs"/>) on an element by name, with a text; whether it took.</summary>
    public const string Ui = "ui";

    /// <summary>Action&lt;string&gt;: starts counting bus messages of a class name (read through the probe <see cref="ClientProbes.Bus"/>).</summary>
    public const string WatchBus = "watchBus";

    /// <summary>Action&lt;string, string, string[]&gt;: runs a public static method (type, name) of the sandbox's assemblies with string arguments; what it finds is read through probes.</summary>
    public const string Call = "call";

    /// <summary>Action: quits the engine and clears every static of the client.</summary>
    public const string Close = "close";

    /// <summary>Verbs of the UI port.</summary>
    public static class UiVerbs
    {
        public const string Press = "press";
        public const string Type = "type";

        /// <summary>Sets a slider to the value in the text (invariant culture), pressing it as a player would.</summary>
        public const string Slide = "slide";
    }
}
