using Pebblerush.Engine;
using Pebblerush.Realtime.Transport;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

/// <summary>
/// One client of the realtime service. The game uses the static <see cref="RealtimeNetwork"/>, which wraps one
/// instance; tests may run several instances side by side. Incoming messages are handled in
/// <see cref="DispatchIncoming"/> (start of frame) and queued commands leave in <see cref="SendOutgoing"/> at the
/// send rate or at once through <see cref="SendAllOutgoingCommands"/>.
/// </summary>
public sealed partial class RealtimeClient
{
    private const int PingIntervalMilliseconds = 1000;

    private readonly ListenerList _listeners = new();
    private readonly OutgoingQueue _outgoing = new();
    private readonly byte[] _receiveBuffer = new byte[ProtocolLimits.MaxMessageSize];
    private IRealtimeTransport? _transport;
    private long _lastPingAt = long.MinValue / 2;
    private long _lastFlushAt;
    private long _lastDispatchAt;
    private ClockSync _clock = ClockSync.Unsynced;
    private int _sendRate = 30;
    private int _serializationRate = 10;

    public RealtimeClient()
    {
        LocalPlayer = new Player(this, -1, isLocal: true);
        Clock = static () => (long)(Engine.Time.RealTimeSinceStartupAsDouble * 1000.0);
    }

    /// <summary>Stored connection settings; read at the next connect.</summary>
    public ConnectionSettings Settings { get; } = new();

    /// <summary>Authentication presented at the next connect, or null for none.</summary>
    public AuthenticationValues? AuthValues { get; set; }

    /// <summary>Only clients with the same game version meet.</summary>
    public string GameVersion { get; set; } = string.Empty;

    /// <summary>The local player's nickname.</summary>
    public string? NickName
    {
        get => LocalPlayer.NickName;
        set => LocalPlayer.NickName = value;
    }

    /// <summary>The user id the server gave this client.</summary>
    public string? UserId => LocalPlayer.UserId;

    public ClientState State { get; private set; }

    /// <summary>The transport the next connect uses.</summary>
    public IRealtimeTransport? Transport
    {
        get => _transport;
        set
        {
            if (State != ClientState.Disconnected && !OfflineMode)
            {
                throw new InvalidOperationException("change the transport only while disconnected");
            }

            _transport = value;
        }
    }

    /// <summary>Where the client's time comes from in offline mode, in milliseconds; the engine's real-time clock unless set.</summary>
    public Func<long>? Clock { get; set; }

    /// <summary>True while connected to the service or in offline mode.</summary>
    public bool IsConnected => State != ClientState.Disconnected && State != ClientState.Connecting;

    /// <summary>True when operations can be sent: on the master server, in a lobby or in a room.</summary>
    public bool IsConnectedAndReady => State is ClientState.OnMaster or ClientState.InLobby or ClientState.InRoom;

    public bool InLobby => State == ClientState.InLobby;

    public bool InRoom => State == ClientState.InRoom && CurrentRoom is not null;

    /// <summary>The lobby joined last, or null.</summary>
    public Lobby? CurrentLobby { get; private set; }

    /// <summary>The room the client is in, or null.</summary>
    public Room? CurrentRoom { get; private set; }

    /// <summary>The local player; exists before any room so its properties can be set early.</summary>
    public Player LocalPlayer { get; }

    /// <summary>The room's master client, or null outside a room.</summary>
    public Player? MasterClient => CurrentRoom?.GetPlayer(CurrentRoom.MasterClientId);

    public bool IsMasterClient => CurrentRoom is { } room && room.MasterClientId == LocalPlayer.ActorNumber;

    /// <summary>Players present in the room in ascending actor number.</summary>
    public Player[] PlayerList
    {
        get
        {
            if (CurrentRoom is not { } room)
            {
                return [];
            }

            var list = new List<Player>(room.Players.Count);
            foreach (var player in room.Players.Values)
            {
                if (!player.IsInactive)
                {
                    list.Add(player);
                }
            }

            return [.. list];
        }
    }

    /// <summary>How many times per second queued commands are sent.</summary>
    public int SendRate
    {
        get => _sendRate;
        set => _sendRate = Math.Max(1, value);
    }

    /// <summary>How many times per second owned views write their serialisation stream (at least 1).</summary>
    public int SerializationRate
    {
        get => _serializationRate;
        set => _serializationRate = Math.Max(1, value);
    }

    /// <summary>Smallest change of a single value that synchronisers count as a change.</summary>
    public float FloatPrecision { get; set; } = 0.01f;

    /// <summary>Smallest distance between two vectors that synchronisers count as a change.</summary>
    public float VectorPrecision { get; set; } = 0.01f;

    /// <summary>While false, incoming messages wait in order and no callback runs; true again resumes them.</summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>Kept for the game's set-up; this library never loads scenes for the master.</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>Traffic statistics of this client.</summary>
    public TrafficStatistics Traffic { get; } = new();

    /// <summary>Peer messages this client refused, counted per cause.</summary>
    public RefusalCounter Refusals { get; } = new();

    /// <summary>The client's local clock in milliseconds.</summary>
    public long LocalTime => _transport is { } transport && !OfflineMode ? transport.NowMilliseconds : Clock?.Invoke() ?? 0;

    /// <summary>The shared clock in wrapping milliseconds (the local clock in offline mode).</summary>
    public int ServerTimestamp => ServerTimestampAt(LocalTime);

    /// <summary>The shared clock at <paramref name="localTime"/> of the local clock, for a caller that has read the local clock already.</summary>
    public int ServerTimestampAt(long localTime) => OfflineMode ? unchecked((int)localTime) : _clock.ServerTimestamp(localTime);

    /// <summary>The shared clock in seconds.</summary>
    public double Time => (uint)ServerTimestamp / 1000.0;

    /// <summary>Registers a target for every callback interface it implements.</summary>
    public void AddListener(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _listeners.Add(target);
    }

    public void RemoveListener(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _listeners.Remove(target);
    }

    private void SetState(ClientState next)
    {
        if (State != next)
        {
            if (ApplicationEnvironment.IsDevelopmentBuild)
            {
                Log.Info("Realtime: " + State + " -> " + next);
            }

            State = next;
        }
    }

    private void Raise<T>(Action<T> call)
        where T : class
    {
        foreach (var target in _listeners.Snapshot())
        {
            if (target is T listener)
            {
                call(listener);
            }
        }
    }
}
