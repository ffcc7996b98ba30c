/*
 * Puts live game state behind console entries: property reads go straight to PUNDebugger, the
 * camera rig or EngineRuntime, so this class holds no copy that could go stale. Property writes
 * log the value and raise a change notice through OnValueChanged besides storing it. The send
 * entries read the same properties and pass the result to PUNDebugger, so a value is set first and
 * sent second. Each diagnostic window is built on its first show, remembered in a static field and
 * afterwards only switched on or off.
 */
using System.Globalization;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.TechArt;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.DebugConsole;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Tinderwick.Backend.PUN;

/// <summary>
/// The game's entries of the in-game debug console: the realtime diagnostic windows, the local character's move
/// speed, the match's input controls, the match camera and the engine's frame settings with the settings store.
/// The console lists every public member, so this class has none but its entries.
/// </summary>
public sealed class DebugConsoleOptions : ConsoleOptionsBase
{
    /// <summary>The tag that starts every value-change line.</summary>
    public const string Tag = "[DebugConsole]";

    private const string PUN = "PUN";
    private const string Character = "Character";
    private const string Input = "Input";
    private const string GameCameraCategory = "GameCamera";
    private const string SystemCategory = "System";
    private const string MoveSpeedName = "PUNInGameDebugMoveSpeed";

    /// <summary>
    /// Null until the first show, and possibly left pointing at a destroyed window later, so reads
    /// go through Alive.
    /// </summary>
    private static TrafficStatisticsWindow? _PhotonStatsGui;
    private static LagSimulationWindow? _PhotonLagSimulationGui;
    private static PhotonPlayerStatsGui? _PhotonPlayerStatsGui;

    /// <summary>
    /// Korean for "Be sure to use this during gameplay": without a live camera rig the camera
    /// values read 0 and writes to them are dropped.
    /// </summary>
    private readonly string _gameCameraWarning = "반드시 게임 플레이 중에 사용하세요.";

    /// <summary>The one options object the console lists.</summary>
    public static DebugConsoleOptions Current { get; } = new();

    [ConsoleCategory(Character)]
    [ConsoleOrder(-1)]
    [ConsoleStep(0.1)]
    public float CharacterMoveSpeed
    {
        get => PUNDebugger.Instance.CharacterMoveSpeed;
        set
        {
            OnValueChanged(MoveSpeedName, value);
            PUNDebugger.Instance.CharacterMoveSpeed = value;
        }
    }

    [ConsoleCategory(GameCameraCategory)]
    [ConsoleOrder(-10)]
    public string GameCameraWarning => _gameCameraWarning;

    [ConsoleCategory(GameCameraCategory)]
    [ConsoleOrder(1)]
    [ConsoleStep(0.1)]
    public float GameCameraAngle
    {
        get => Rig()?.angle ?? 0f;
        set
        {
            // Looked up once, so the log line and the write agree on whether a rig exists. With
            // none, entering 45 logs "GameCameraAngle value changed to 0" and stores nothing.
            var rig = Rig();
            OnValueChanged(nameof(GameCameraAngle), rig is null ? 0f : value);
            if (rig is not null)
            {
                rig.angle = value;
            }
        }
    }

    [ConsoleCategory(GameCameraCategory)]
    [ConsoleOrder(2)]
    [ConsoleStep(0.1)]
    public float GameCameraDistance
    {
        get => Rig()?.distance ?? 0f;
        set
        {
            var rig = Rig();
            OnValueChanged(nameof(GameCameraDistance), rig is null ? 0f : value);
            if (rig is not null)
            {
                rig.distance = value;
            }
        }
    }

    [ConsoleCategory(GameCameraCategory)]
    [ConsoleOrder(3)]
    [ConsoleStep(1)]
    public float GameCameraFov
    {
        // The field of view sits on the rig's camera, not on the rig itself, so a read gives 0
        // when either is missing.
        get => Rig()?.Camera?.FieldOfView ?? 0f;
        set
        {
            var rig = Rig();
            OnValueChanged(nameof(GameCameraFov), rig is null ? 0f : value);
            if (rig?.Camera is { } camera)
            {
                camera.FieldOfView = value;
            }
        }
    }

    /// <summary>
    /// The bounds come from PUNDebugger's constants and stand only in the attribute; the setter
    /// hands on whatever value it is given.
    /// </summary>
    [ConsoleCategory(SystemCategory)]
    [ConsoleOrder(2)]
    [ConsoleStep(1)]
    [ConsoleRange(0, PUNDebugger.MaxVSyncCount)]
    public int SystemVSyncCount
    {
        get => EngineRuntime.VSyncCount;
        set
        {
            OnValueChanged(nameof(SystemVSyncCount), value);
            EngineRuntime.VSyncCount = value;
        }
    }

    [ConsoleCategory(SystemCategory)]
    [ConsoleOrder(3)]
    [ConsoleStep(1)]
    [ConsoleRange(PUNDebugger.MinTargetFrameRate, PUNDebugger.MaxTargetFrameRate)]
    public int SystemTargetFrameRate
    {
        get => EngineRuntime.TargetFrameRate;
        set
        {
            OnValueChanged(nameof(SystemTargetFrameRate), value);
            EngineRuntime.TargetFrameRate = value;
        }
    }

    [ConsoleCategory(PUN)]
    [ConsoleOrder(0)]
    public void ShowAllPhotonGui()
    {
        ShowPhotonStatsGui();
        ShowPhotonLagSimulationGui();
        ShowPhotonPlayerStatsGui();
    }

    [ConsoleCategory(PUN)]
    [ConsoleOrder(1)]
    public void HideAllPhotonGui()
    {
        // None of these calls builds a window; a hide does nothing for one that was never opened
        // or has been destroyed.
        HidePhotonStatsGui();
        HidePhotonLagSimulationGui();
        HidePhotonPlayerStatsGui();
    }

    [ConsoleCategory(PUN)]
    [ConsoleOrder(2)]
    public void ShowPhotonStatsGui()
    {
        // The three sections are switched on only when the window is new. A later show just sets
        // WindowOn, so a section turned off in the meantime stays off.
        if (Alive(_PhotonStatsGui) is not { } window)
        {
            window = _PhotonStatsGui = Kept<TrafficStatisticsWindow>(nameof(TrafficStatisticsWindow));
            window.HealthStatsVisible = true;
            window.TrafficStatsOn = true;
            window.ButtonsOn = true;
        }

        window.WindowOn = true;
    }

    [ConsoleCategory(PUN)]
    [ConsoleOrder(3)]
    public void HidePhotonStatsGui()
    {
        if (Alive(_PhotonStatsGui) is { } window)
        {
            window.WindowOn = false;
        }
    }

    [ConsoleCategory(PUN)]
    [ConsoleOrder(4)]
    public void ShowPhotonLagSimulationGui()
    {
        // Alive gives null for a missing or destroyed window, and only then is a new one built and
        // stored; otherwise the existing one is reused.
        var window = Alive(_PhotonLagSimulationGui) ?? (_PhotonLagSimulationGui = Kept<LagSimulationWindow>(nameof(LagSimulationWindow)));
        window.Visible = true;
    }

    [ConsoleCategory(PUN)]
    [ConsoleOrder(5)]
    public void HidePhotonLagSimulationGui()
    {
        if (Alive(_PhotonLagSimulationGui) is { } window)
        {
            window.Visible = false;
        }
    }

    [ConsoleCategory(PUN)]
    [ConsoleOrder(6)]
    public void ShowPhotonPlayerStatsGui()
    {
        var window = Alive(_PhotonPlayerStatsGui) ?? (_PhotonPlayerStatsGui = Kept<PhotonPlayerStatsGui>(nameof(PhotonPlayerStatsGui)));
        window.StatsWindowOn = true;
    }

    [ConsoleCategory(PUN)]
    [ConsoleOrder(7)]
    public void HidePhotonPlayerStatsGui()
    {
        if (Alive(_PhotonPlayerStatsGui) is { } window)
        {
            window.StatsWindowOn = false;
        }
    }

    [ConsoleCategory(Character)]
    [ConsoleOrder(-20)]
    public void CharacterReset()
    {
        // The speed changes inside PUNDebugger without passing through the setter above, so the
        // change notice has to be raised separately.
        PUNDebugger.Instance.ResetCharacterMoveSpeed();
        OnPropertyChanged(MoveSpeedName);
    }

    [ConsoleCategory(Character)]
    [ConsoleOrder(-10)]
    public void CharacterLog() =>
        Logger.Log("PUNInGameDebugLog\n\tCharacterMoveSpeed = " + Text(CharacterMoveSpeed) + "\n");

    [ConsoleCategory(Character)]
    [ConsoleOrder(0)]
    public void CharacterSendEventChangeMoveSpeed() => PUNDebugger.Instance.ChangeCharacterMoveSpeed(CharacterMoveSpeed);

    [ConsoleCategory(Input)]
    [ConsoleOrder(0)]
    [ConsoleDisplayName("All Visible Input True")]
    public void InputAllVisibleInputTrue() => SendInputVisible(true);

    [ConsoleCategory(Input)]
    [ConsoleOrder(1)]
    [ConsoleDisplayName("All Visible Input False")]
    public void InputAllVisibleInputFalse() => SendInputVisible(false);

    [ConsoleCategory(GameCameraCategory)]
    [ConsoleOrder(-2)]
    public void GameCameraReset()
    {
        Rig()?.ResetToOriginal();
        OnPropertyChanged(nameof(GameCameraAngle));
    }

    [ConsoleCategory(GameCameraCategory)]
    [ConsoleOrder(-1)]
    public void GameCameraLog() => Logger.Log(
        "GameCameraLog\nAngle = " + Text(GameCameraAngle) + ", Distance = " + Text(GameCameraDistance) + ", FOV = " + Text(GameCameraFov) + "\n");

    /// <summary>
    /// Sends the three camera values, not a move speed as the name suggests. They are read at the
    /// time of the call, so without a live rig all three are passed as 0.
    /// </summary>
    [ConsoleCategory(GameCameraCategory)]
    [ConsoleOrder(4)]
    public void GameCameraSendEventChangeMoveSpeed() =>
        PUNDebugger.Instance.ChangeGameCamera(GameCameraAngle, GameCameraDistance, GameCameraFov);

    [ConsoleCategory(SystemCategory)]
    [ConsoleOrder(0)]
    public void SystemReset() => OnPropertyChanged(nameof(SystemVSyncCount));

    [ConsoleCategory(SystemCategory)]
    [ConsoleOrder(1)]
    public void SystemLog() => Logger.Log(
        "SystemLog\nVSyncCount = " + Text(SystemVSyncCount) + ", SystemTargetFrameRate = " + Text(SystemTargetFrameRate) + "\n");

    [ConsoleCategory(SystemCategory)]
    [ConsoleOrder(4)]
    public void SystemSendEventChangeFrameSettings() => PUNDebugger.Instance.ChangeFrameSettings(SystemVSyncCount, SystemTargetFrameRate);

    [ConsoleCategory(SystemCategory)]
    [ConsoleOrder(5)]
    [ConsoleDisplayName("Delete All Settings (every stored key)")]
    public void SystemDeleteAllSettings()
    {
        // Wipes the whole settings store, not only what the console changed. The frame settings
        // passed on afterwards are read from EngineRuntime, not from the store.
        SettingsStore.DeleteAll();
        SystemSendEventChangeFrameSettings();
    }

    /// <summary>Forgets the three windows; for tests and the client sandbox.</summary>
    internal static void ResetStatics()
    {
        // Only the references are dropped; the window objects are not destroyed here, and the next
        // show builds new ones.
        _PhotonStatsGui = null;
        _PhotonLagSimulationGui = null;
        _PhotonPlayerStatsGui = null;
    }

    /// <summary>
    /// Shared by the property setters: one log line, then the change notice under the same name.
    /// The logged value is the one passed in, not one read back, and its format ignores the locale,
    /// so 1.5 never appears as 1,5.
    /// </summary>
    private void OnValueChanged(string n, object newValue)
    {
        Logger.Log(Tag + string.Format(CultureInfo.InvariantCulture, " {0} value changed to {1}", n, newValue));
        OnPropertyChanged(n);
    }

    /// <summary>
    /// A non-null instance may still be a destroyed engine object, so IsAlive is tested too.
    /// Callers get a live rig or null and need just one check.
    /// </summary>
    private static GameCamera? Rig() => GameCamera.instance is { } rig && rig.IsAlive() ? rig : null;

    /// <summary>
    /// Turns a destroyed window into plain null, because ?? and the pattern tests in the show and
    /// hide methods look at null only.
    /// </summary>
    private static T? Alive<T>(T? window)
        where T : Behaviour => window.IsAlive() ? window : null;

    private static T Kept<T>(string name)
        where T : Behaviour, new()
    {
        // The window needs a scene object to live on, and that host is kept across scene loads so
        // that an opened window is not lost with the scene.
        var host = new SceneObject(name);
        Scenes.KeepAcrossLoads(host);
        return host.AddComponent<T>();
    }

    private static void SendInputVisible(bool visible)
    {
        // Buttons and joystick are addressed by separate messages, so both must be sent to switch
        // the whole control set. Nothing is stored here, so there is no state to read back.
        MessageBus.Send(new VisibleInGameControlBtnMsg(ControlUIType.All, visible));
        MessageBus.Send(new VisibleInGameJoyStickMsg(visible));
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
