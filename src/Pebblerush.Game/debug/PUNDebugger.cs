using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Tinderwick.Backend.PUN;

/// <summary>
/// Retunes a running match on every client at once: raises the move-speed, camera and frame-settings events to
/// the whole room, the sender included, and applies them where they arrive. Only development builds apply them,
/// and only from the room's current master client: anyone else could otherwise retune every client of a room.
/// Each value is checked before it is applied; the first bad one ends the handling, and what came before stays.
/// </summary>
public class PUNDebugger : Behaviour, IEventListener
{
    public const string SpeedKey = "Speed";
    public const string AngleKey = "Angle";
    public const string DistanceKey = "Distance";
    public const string FovKey = "Fov";
    public const string VSyncCountKey = "VSyncCount";
    public const string TargetFrameRateKey = "TargetFrameRate";

    /// <summary>The fastest move speed an event may set.</summary>
    public const float MaxMoveSpeed = 20f;

    /// <summary>The rig's pitch may look straight down or up, no further.</summary>
    public const float MaxAbsAngle = 90f;

    /// <summary>The farthest camera distance an event may set.</summary>
    public const float MaxDistance = 200f;

    public const float MinFov = 1f;
    public const float MaxFov = 179f;

    // The console's ranges of the frame settings.
    public const int MaxVSyncCount = 4;
    public const int MinTargetFrameRate = -1;
    public const int MaxTargetFrameRate = 60;

    /// <summary>What the debugger's refusals name: its tuning events.</summary>
    public const string EventSubject = "debug event";

    // Each value's refusals, declared once: missing from the event, or outside its range.
    private static readonly DebugValue Speed = DebugValue.Float(SpeedKey);
    private static readonly DebugValue Angle = DebugValue.Float(AngleKey);
    private static readonly DebugValue Distance = DebugValue.Float(DistanceKey);
    private static readonly DebugValue Fov = DebugValue.Float(FovKey);
    private static readonly DebugValue VSyncCount = DebugValue.Int(VSyncCountKey);
    private static readonly DebugValue TargetFrameRate = DebugValue.Int(TargetFrameRateKey);

    private static PUNDebugger? _instance;
    private RealtimeClient? _registeredWith;

    /// <summary>The one debugger; made on first use on its own object, kept across scene loads.</summary>
    public static PUNDebugger Instance
    {
        get
        {
            if (!_instance.IsAlive())
            {
                var host = new SceneObject(nameof(PUNDebugger));
                Scenes.KeepAcrossLoads(host);
                _instance = host.AddComponent<PUNDebugger>();
            }

            return _instance;
        }
    }

    /// <summary>The local player's move speed in a running match; 0 otherwise. Writing changes this client only.</summary>
    public float CharacterMoveSpeed
    {
        get => LocalCharacter() is { } local ? local.MoveSpeed : 0f;
        set
        {
            if (LocalCharacter() is { } local)
            {
                local.MoveSpeed = value;
            }
        }
    }

    /// <summary>Forgets the debugger; for tests.</summary>
    public static void ForgetInstance() => _instance = null;

    /// <summary>Raises the move-speed event.</summary>
    public void ChangeCharacterMoveSpeed(float speed) =>
        Raise(NetEventTypeEnum.Debug_ChangeMoveSpeed, new PropertyTable { [SpeedKey] = speed });

    /// <summary>Raises the camera event.</summary>
    public void ChangeGameCamera(float angle, float distance, float fov) =>
        Raise(NetEventTypeEnum.Debug_ChangeGameCamera, new PropertyTable { [AngleKey] = angle, [DistanceKey] = distance, [FovKey] = fov });

    /// <summary>Raises the frame-settings event.</summary>
    public void ChangeFrameSettings(int vSyncCount, int targetFrameRate) =>
        Raise(NetEventTypeEnum.Debug_ChangeFrameSettings, new PropertyTable { [VSyncCountKey] = vSyncCount, [TargetFrameRateKey] = targetFrameRate });

    /// <summary>The local player back to the move speed it was set up with; this client only, in a running match.</summary>
    public void ResetCharacterMoveSpeed()
    {
        if (LocalCharacter() is { } local)
        {
            local.MoveSpeed = local.Original_MoveSpeed;
        }
    }

    public void OnEvent(RoomEvent roomEvent)
    {
        var code = (NetEventTypeEnum)roomEvent.Code;
        if (code is not (NetEventTypeEnum.Debug_ChangeMoveSpeed or NetEventTypeEnum.Debug_ChangeGameCamera or NetEventTypeEnum.Debug_ChangeFrameSettings))
        {
            return;
        }

        var client = _registeredWith ?? RealtimeNetwork.Client;
        if (!Logger.isDebugBuild || !client.IsSentByMaster(roomEvent, EventSubject))
        {
            return;
        }

        var table = roomEvent.Content as PropertyTable;
        switch (code)
        {
            case NetEventTypeEnum.Debug_ChangeFrameSettings:
                ApplyFrameSettings(client, table);
                break;
            case NetEventTypeEnum.Debug_ChangeGameCamera:
                ApplyGameCamera(client, table);
                break;
            default:
                ApplyMoveSpeed(client, table);
                break;
        }
    }

    protected override void OnEnabled()
    {
        _registeredWith = RealtimeNetwork.Client;
        _registeredWith.AddListener(this);
    }

    protected override void OnDisabled()
    {
        _registeredWith?.RemoveListener(this);
        _registeredWith = null;
    }

    // Receivers all (the sender's own copy comes back from the server), reliable, not cached; outside a room nothing goes out.
    private static void Raise(NetEventTypeEnum code, PropertyTable content) =>
        RealtimeNetwork.RaiseEvent((byte)code, content, EventReceivers.All, reliable: true);

    private static PlayerManager? LocalCharacter() =>
        RealtimeNetwork.InRoom && GameManagerBase.IsInGame && GameManagerBase.LocalPlayerInfo?.CharCore is { } local && local.IsAlive() ? local : null;

    private static void ApplyFrameSettings(RealtimeClient client, PropertyTable? table)
    {
        if (!TryRead(client, table, VSyncCount, 0, MaxVSyncCount, out var vSyncCount))
        {
            return;
        }

        EngineRuntime.VSyncCount = vSyncCount;
        if (TryRead(client, table, TargetFrameRate, MinTargetFrameRate, MaxTargetFrameRate, out var targetFrameRate))
        {
            EngineRuntime.TargetFrameRate = targetFrameRate;
        }
    }

    private static void ApplyGameCamera(RealtimeClient client, PropertyTable? table)
    {
        if (GameCamera.instance is not { } rig || !rig.IsAlive())
        {
            return;
        }

        if (!TryRead(client, table, Angle, -MaxAbsAngle, MaxAbsAngle, out var angle))
        {
            return;
        }

        rig.angle = angle;
        if (!TryRead(client, table, Distance, 0f, MaxDistance, out var distance))
        {
            return;
        }

        rig.distance = distance;
        if (TryRead(client, table, Fov, MinFov, MaxFov, out var fov) && rig.Camera is { } camera)
        {
            camera.FieldOfView = fov;
        }
    }

    private static void ApplyMoveSpeed(RealtimeClient client, PropertyTable? table)
    {
        if (GameManagerBase._BaseInstance is not { } manager)
        {
            return;
        }

        // Checked before the first character changes, so a bad value changes none.
        if (!TryRead(client, table, Speed, 0f, MaxMoveSpeed, out var speed))
        {
            return;
        }

        foreach (var character in manager.CharCoreDic.Values)
        {
            if (character.IsAlive())
            {
                character.MoveSpeed = speed;
            }
        }
    }

    private static bool TryRead(RealtimeClient client, PropertyTable? table, DebugValue read, float min, float max, out float value)
    {
        if (table is null || !table.TryGet(read.Key, out value))
        {
            value = 0f;
            client.Refusals.Count(read.Missing);
            return false;
        }

        if (!float.IsFinite(value) || value < min || value > max)
        {
            client.Refusals.Count(read.OutOfRange);
            return false;
        }

        return true;
    }

    private static bool TryRead(RealtimeClient client, PropertyTable? table, DebugValue read, int min, int max, out int value)
    {
        if (table is null || !table.TryGet(read.Key, out value))
        {
            value = 0;
            client.Refusals.Count(read.Missing);
            return false;
        }

        if (value < min || value > max)
        {
            client.Refusals.Count(read.OutOfRange);
            return false;
        }

        return true;
    }

    private sealed record DebugValue(string Key, RefusalCause Missing, RefusalCause OutOfRange)
    {
        public static DebugValue Float(string key) => new(key, new(EventSubject + " without a float " + key), new(EventSubject + " with " + key + " out of range"));

        public static DebugValue Int(string key) => new(key, new(EventSubject + " without an int " + key), new(EventSubject + " with " + key + " out of range"));
    }
}
