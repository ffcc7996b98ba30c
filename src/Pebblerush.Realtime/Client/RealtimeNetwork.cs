using Pebblerush.Engine;
using Pebblerush.Realtime.Transport;

namespace Pebblerush.Realtime;

/// <summary>
/// The game's static face of the realtime client: one <see cref="RealtimeClient"/> per process (per client sandbox).
/// <see cref="Reset"/> replaces it with a fresh one, for tests and sandboxes.
/// </summary>
public static class RealtimeNetwork
{
    /// <summary>The client behind the façade.</summary>
    public static RealtimeClient Client { get; private set; } = new();

    public static ConnectionSettings Settings => Client.Settings;

    public static AuthenticationValues? AuthValues
    {
        get => Client.AuthValues;
        set => Client.AuthValues = value;
    }

    public static string GameVersion
    {
        get => Client.GameVersion;
        set => Client.GameVersion = value;
    }

    public static string? NickName
    {
        get => Client.NickName;
        set => Client.NickName = value;
    }

    public static IRealtimeTransport? Transport
    {
        get => Client.Transport;
        set => Client.Transport = value;
    }

    public static ClientState State => Client.State;

    public static bool InRoom => Client.InRoom;

    public static bool OfflineMode
    {
        get => Client.OfflineMode;
        set => Client.OfflineMode = value;
    }

    public static Room? CurrentRoom => Client.CurrentRoom;

    public static Player LocalPlayer => Client.LocalPlayer;

    public static Player? MasterClient => Client.MasterClient;

    public static bool IsMasterClient => Client.IsMasterClient;

    public static Player[] PlayerList => Client.PlayerList;

    public static int SerializationRate
    {
        get => Client.SerializationRate;
        set => Client.SerializationRate = value;
    }

    public static bool IsMessageQueueRunning
    {
        get => Client.IsMessageQueueRunning;
        set => Client.IsMessageQueueRunning = value;
    }

    /// <summary>Whether views keep the list of components that receive their remote calls.</summary>
    public static bool CacheRemoteCallReceivers
    {
        get => Client.CacheRemoteCallReceivers;
        set => Client.CacheRemoteCallReceivers = value;
    }

    public static TrafficStatistics Traffic => Client.Traffic;

    /// <summary>The shared clock in wrapping milliseconds.</summary>
    public static int ServerTimestamp => Client.ServerTimestamp;

    /// <summary>The shared clock in seconds.</summary>
    public static double Time => Client.Time;

    public static void AddListener(object target) => Client.AddListener(target);

    public static void RemoveListener(object target) => Client.RemoveListener(target);

    public static bool Connect() => Client.Connect();

    public static void Disconnect() => Client.Disconnect();

    public static bool JoinLobby(Lobby? lobby = null) => Client.JoinLobby(lobby);

    public static bool CreateRoom(string? name, RoomOptions? options = null, Lobby? lobby = null, string[]? expectedUsers = null) =>
        Client.CreateRoom(name, options, lobby, expectedUsers);

    public static bool JoinRoom(string name, string[]? expectedUsers = null) => Client.JoinRoom(name, expectedUsers);

    public static bool JoinRandomRoom(
        PropertyTable? expectedProperties = null,
        int maxPlayers = 0,
        MatchmakingMode mode = MatchmakingMode.FillRoom,
        Lobby? lobby = null,
        string? sqlFilter = null,
        string[]? expectedUsers = null) =>
        Client.JoinRandomRoom(expectedProperties, maxPlayers, mode, lobby, sqlFilter, expectedUsers);

    public static bool LeaveRoom(bool becomeInactive = true) => Client.LeaveRoom(becomeInactive);

    public static bool RaiseEvent(byte code, object? content, EventReceivers receivers = EventReceivers.Others, bool reliable = true) =>
        Client.RaiseEvent(code, content, receivers, reliable);

    public static void Service() => Client.Service();

    /// <summary>Registered view by id, or null.</summary>
    public static NetworkView? FindView(int viewId) => Client.FindView(viewId);

    /// <summary>Adds the façade client's frame hooks to the engine (again after an engine reset; twice does nothing).</summary>
    public static void InstallEngineHooks()
    {
        s_system ??= new RealtimeEngineSystem(Client);
        EngineRuntime.AddSystem(s_system);
    }

    /// <summary>Drops the client, its listeners, views and settings, and starts a fresh one.</summary>
    public static void Reset()
    {
        Client.Transport?.Disconnect();
        if (s_system is not null)
        {
            EngineRuntime.RemoveSystem(s_system);
            s_system = null;
        }

        Client = new RealtimeClient();
    }

    private static RealtimeEngineSystem? s_system;
}
