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

    /// <summary>The match the client is in, as its player sees it: <see cref="MatchFacts"/>.</summary>
    public const string Match = "match";

    /// <summary>With a watched bus message class name: <see cref="BusFacts"/>.</summary>
    public const string Bus = "bus";

    /// <summary>
    /// <see cref="AllocationFacts"/>: where the client's frames allocate. The argument "start" clears and starts the
    /// attribution, "stop" ends it; each answers the sites attributed so far.
    /// </summary>
    public const string Allocations = "allocations";

    /// <summary><see cref="PhysicsFacts"/>: the physics steps the client ran and their wall time, and what its scene simulates.</summary>
    public const string Physics = "physics";

    /// <summary><see cref="PoseFacts"/>: every character's pose on this client, its own and the copies of others'.</summary>
    public const string Poses = "poses";

    /// <summary>
    /// <see cref="RefusalFacts"/>: the peer messages the client refused, with a cause's key (the typed cause's
    /// <c>KeyOf</c>, read on the test's side) for that cause's count.
    /// </summary>
    public const string Refusals = "refusals";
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
/// <param name="MaxPlayers">The seats of the room the client is in; 0 outside one.</param>
/// <param name="BackendTrouble">Why the backend's latest unanswered call got no answer, or null while calls are answered.</param>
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
    string? LoadContext,
    int MaxPlayers = 0,
    string? BackendTrouble = null);

/// <summary>The active children of an element, in child order; <paramref name="Found"/> is false when the element is missing.</summary>
public sealed record ChildrenFacts(bool Found, string[] Names);

/// <summary>A UI element by name or path, as a player would see it.</summary>
/// <param name="Exists">True when an active element with that name or path exists.</param>
/// <param name="Shown">True when it is active and visible.</param>
/// <param name="Text">The text it shows, or null when it is missing or shows none.</param>
public sealed record ElementFacts(bool Exists, bool Shown, string? Text);

/// <summary>The settings store's value under a key as invariant text (a string, an int or a float), or null when it has none.</summary>
public sealed record SettingFacts(string? Value);

/// <summary>The peer messages a client refused: all of them, and those of the cause asked about.</summary>
public sealed record RefusalFacts(long Total, long Count);

/// <summary>How many messages of a watched class the client's bus delivered since the watch began.</summary>
public sealed record BusFacts(bool Watched, int Count);

/// <summary>The client's physics steps since start-up and the wall ticks they took; the active bodies and colliders of its scene now.</summary>
public sealed record PhysicsFacts(long Steps, long WallTicks, int Bodies, int Colliders);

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
/// <summary>
/// What the player sees of the match it is in: the mode and map, the clock, its team, the score, its character and
/// the nearest thing to go for (an opponent, or the ball in football), on the ground plane; empty outside a match.
/// </summary>
/// <param name="InMatch">True while a mode manager runs a match with the local character in it.</param>
/// <param name="Mode">The mode's name (TeamBattle, TeamBattle_Football, GoldBattle, Tutorial), or "".</param>
/// <param name="Map">The map's id, or "".</param>
/// <param name="State">The match's state (None, Ready, Play, End, Pause), or "".</param>
/// <param name="Clock">Whole seconds left on the match clock; in the training, which has no time limit, whole seconds since it began.</param>
/// <param name="Team">The local player's team (red, blue; none in the gold battle), or "".</param>
/// <param name="Score">The score as the mode counts it: "red 2 blue 1" (the board's points, a death scoring for the other side, or goals in football), or the gold the player's coins are worth ("gold 140").</param>
/// <param name="Hp">The local character's hit points (0 while down).</param>
/// <param name="Kills">The local player's kills.</param>
/// <param name="Deaths">The local player's deaths.</param>
/// <param name="Dead">True while the local character is down.</param>
/// <param name="X">The local character's position, x.</param>
/// <param name="Z">The local character's position, z.</param>
/// <param name="Target">What the nearest thing to go for is: "opponent", "ball", "item" (with nobody to fight) or "" for none.</param>
/// <param name="TargetX">Its position, x.</param>
/// <param name="TargetZ">Its position, z.</param>
/// <param name="DamageDealt">The damage the local player's hits did.</param>
/// <param name="DamageTaken">The damage the local player took.</param>
/// <param name="Winner">Once the result screen has the settled result: the winning team (Blue, Red, Draw) or the gold battle's first player; else "".</param>
/// <param name="BallHolder">In football, the in-match id of the character holding the ball; else 0.</param>
public sealed record MatchFacts(
    bool InMatch,
    string Mode,
    string Map,
    string State,
    int Clock,
    string Team,
    string Score,
    int Hp,
    int Kills,
    int Deaths,
    bool Dead,
    float X,
    float Z,
    string Target,
    float TargetX,
    float TargetZ,
    int DamageDealt,
    int DamageTaken,
    string Winner,
    int BallHolder)
{
    /// <summary>Where the nearest item on offer lies, as x and z; null when none is.</summary>
    public float[]? Item { get; init; }

    /// <summary>The local player's in-match id (team number × 10 + uniform number); 0 outside a match.</summary>
    public int Self { get; init; }

    /// <summary>The local player's deaths that no character caused (a fall, a hazard), counted in <see cref="Deaths"/> too.</summary>
    public int Falls { get; init; }

    /// <summary>Outside a match.</summary>
    public static readonly MatchFacts None = new(false, "", "", "", 0, "", "", 0, 0, 0, false, 0f, 0f, "", 0f, 0f, 0, 0, "", 0);

    /// <summary>Numbers in the slots of <see cref="SandboxPorts.Match"/>.</summary>
    public const int NumberSlots = 18;

    /// <summary>Texts in the slots of <see cref="SandboxPorts.Match"/>.</summary>
    public const int TextSlots = 7;

    /// <summary>Writes the facts into the slots of <see cref="SandboxPorts.Match"/>, in the order <see cref="FromSlots"/> reads them.</summary>
    public void ToSlots(double[] numbers, string?[] texts) =>
        WriteSlots(numbers, texts, InMatch, Mode, Map, State, Clock, Team, Score, Hp, Kills, Deaths, Dead, X, Z, Target, TargetX, TargetZ,
            DamageDealt, DamageTaken, Winner, BallHolder, Item is [var itemX, var itemZ] ? (itemX, itemZ) : null, Self, Falls);

    /// <summary>
    /// Writes facts given one by one into the slots of <see cref="SandboxPorts.Match"/>: the probe fills them each frame
    /// of a scripted player this way, without making the facts themselves.
    /// </summary>
    public static void WriteSlots(
        double[] numbers, string?[] texts, bool inMatch, string mode, string map, string state, int clock, string team, string score, int hp,
        int kills, int deaths, bool dead, float x, float z, string target, float targetX, float targetZ, int damageDealt, int damageTaken,
        string winner, int ballHolder, (float X, float Z)? item, int self = 0, int falls = 0)
    {
        ArgumentNullException.ThrowIfNull(numbers);
        ArgumentNullException.ThrowIfNull(texts);
        numbers[0] = inMatch ? 1 : 0;
        numbers[1] = clock;
        numbers[2] = hp;
        numbers[3] = kills;
        numbers[4] = deaths;
        numbers[5] = dead ? 1 : 0;
        numbers[6] = x;
        numbers[7] = z;
        numbers[8] = targetX;
        numbers[9] = targetZ;
        numbers[10] = damageDealt;
        numbers[11] = damageTaken;
        numbers[12] = ballHolder;
        numbers[13] = item is null ? 0 : 1;
        numbers[14] = item?.X ?? 0;
        numbers[15] = item?.Z ?? 0;
        numbers[16] = self;
        numbers[17] = falls;
        texts[0] = mode;
        texts[1] = map;
        texts[2] = state;
        texts[3] = team;
        texts[4] = score;
        texts[5] = target;
        texts[6] = winner;
    }

    /// <summary>The facts <see cref="ToSlots"/> wrote.</summary>
    public static MatchFacts FromSlots(double[] numbers, string?[] texts)
    {
        ArgumentNullException.ThrowIfNull(numbers);
        ArgumentNullException.ThrowIfNull(texts);
        return new MatchSlots(numbers, texts).ToFacts();
    }
}
