using System.Collections;
using System.Globalization;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.DebugConsole;
using Pebblerush.Platform.Device;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>How the start-up gates of a release build judge the build title data.</summary>
public enum StartupGate
{
    Pass = 0,
    ServiceClosed = 1,
    NeedUpdate = 2,
}

/// <summary>The start-up: sign-in, the service and version gates, first-run seeding, then the start root.</summary>
/// <remarks>
/// The global popups load only with the start root, so the start-up shows its own failures on the boot overlay and
/// asks again from there; without an overlay it logs them and asks again after <see cref="StartupRetrySeconds"/>.
/// </remarks>
public partial class SceneManager
{
    /// <summary>Text shown when the sign-in failed; the player signs in again from it.</summary>
    public const string LoginFailedFormat = "알수없는 애러 ERROR_TYPE : {0} ERROR_CODE : {1}";

    /// <summary>Real seconds before a failed start-up request is sent again when there is no overlay to ask from.</summary>
    public const float StartupRetrySeconds = 5f;

    /// <summary>Set to skip the start-up routine; the routine sets it when it finishes.</summary>
    public bool _InitSingletonObj;

    /// <summary>Packaged template of the boot overlay.</summary>
    public const string LoadingResourcePath = "LoadingPage/LoadingContent";

    private bool m_checkLogin;
    private BackendError? m_loginError;
    private SceneObject? m_loadingObjects;
    private LoadingDialog? m_loadingDialog;

    /// <summary>The gate the start-up stopped at, or <see cref="StartupGate.Pass"/>.</summary>
    public StartupGate StoppedAt { get; private set; }

    /// <summary>The boot overlay's controller while the overlay is up, else null.</summary>
    public LoadingDialog? LoadingDialog => m_loadingDialog.IsAlive() ? m_loadingDialog : null;

    /// <summary>Judges <paramref name="build"/>: a closed service first, then an application older than the required build.</summary>
    public static StartupGate CheckGates(BuildTitleData build, string apkVersion)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (!build.Open)
        {
            return StartupGate.ServiceClosed;
        }

        return CheckPatchVersion(apkVersion, build.BuildVersion ?? apkVersion) ? StartupGate.NeedUpdate : StartupGate.Pass;
    }

    /// <summary>Opens the store page of the application, then quits.</summary>
    public void GoStore()
    {
        DeviceServices.OpenStorePage();
        QuitApplication();
    }

    /// <summary>Quits the application.</summary>
    public void QuitApplication() => EngineRuntime.Quit();

    /// <summary>Restarts the application through the platform.</summary>
    public void OnApplicationRestart()
    {
        DeviceServices.RequestRestart();

        // Informational only: as an error it would go out as a crash report.
        Log.Info("alarm_manager set time " + LocalClock.Provider.GetUtcNow().ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture) + "1000");
    }

    /// <summary>Removes the boot overlay for the rest of the run.</summary>
    public void EndLoading()
    {
        if (LoadingDialog is { } overlay)
        {
            overlay.Release();
            overlay.SceneObject.SetActive(false);
        }

        if (m_loadingObjects.IsAlive())
        {
            Destroy(m_loadingObjects);
        }

        m_loadingObjects = null;
        m_loadingDialog = null;
    }

    protected override void Init()
    {
        Backend.Init();
        OptionsConsole.SetOptions(DebugConsoleOptions.Current);
        m_loadingObjects = PackagedResources.Load<Template>(LoadingResourcePath)?.Instantiate(Transform);
        m_loadingDialog = m_loadingObjects?.GetComponentInChildren<LoadingDialog>(includeInactive: true);

        m_bundleVersion = SettingsStore.GetString(m_bundleVersionKey, NoVersion);
        if (_InitSingletonObj)
        {
            LoadStartScene();
            return;
        }

        StartRoutine(Load_Singleton());
    }

    protected override void Release()
    {
        // Destroyed while the sign-in is awaited, the start-up routine stops before it stops listening.
        MessageBus.RemoveListener<LoginResponseMsg>(LoginResponse);
        UnloadAll();
    }

    private IEnumerator Load_Singleton()
    {
        if (LoadingDialog is { } overlay)
        {
            overlay.SceneObject.SetActive(true);
            overlay.Init();
        }

        MessageBus.AddListener<LoginResponseMsg>(LoginResponse);
        LoadingDialog?.VisibleLoginCheck(true);
        MessageBus.Send(new LoginRequestMsg());
        while (!m_checkLogin)
        {
            if (m_loginError is { } error)
            {
                // A failed sign-in is not a signed-in player: the start-up waits until a retry succeeds.
                m_loginError = null;
                yield return WaitForRetry(string.Format(CultureInfo.InvariantCulture, LoginFailedFormat, error.ErrorType, error.ErrorCode));
                MessageBus.Send(new LoginRequestMsg());
            }

            yield return null;
        }

        LoadingDialog?.VisibleLoginCheck(false);
        MessageBus.RemoveListener<LoginResponseMsg>(LoginResponse);
        yield return null;
        if (ApplicationEnvironment.IsDevelopmentBuild)
        {
            yield return CapyAndCreateData();
        }
        else
        {
            var data = DataManager.Instance;
            var held = false;
            while (!held)
            {
                var failed = false;
                yield return data.SetUpBuildTitleData(() => held = true, () => failed = true);
                if (failed)
                {
                    var error = data.TitleDataError;
                    yield return WaitForRetry(string.Format(CultureInfo.InvariantCulture, LoginFailedFormat, error?.ErrorType, error?.ErrorCode ?? 0));
                }
            }

            var build = data.BuildTitleData!;
            StoppedAt = CheckGates(build, m_apkVersion);
            if (StoppedAt == StartupGate.ServiceClosed)
            {
                LoadingDialog?.VisibleServerCheck(true);
                LoadingDialog?.SerServerOpenTime(build.OpenDateTime);
            }
            else
            {
                LoadingDialog?.VisibleVersionCheck(true);
                if (StoppedAt == StartupGate.NeedUpdate)
                {
                    LoadingDialog?.VisibleNeedUpdate(true);
                }
            }

            if (StoppedAt != StartupGate.Pass)
            {
                Log.Info("Start-up stopped at the gate " + StoppedAt);
                yield break;
            }

            LoadingDialog?.VisibleVersionCheck(false);
            if (CheckPatchVersion(BundleVersion, m_apkStreamingBundleVersion))
            {
                // Stored only once every packaged bundle is in place: an interrupted or failed copy seeds again.
                yield return CapyAndCreateData();
                if (LastSeedingComplete)
                {
                    SaveBundleVersion(m_apkStreamingBundleVersion);
                }
            }
        }

        LoadStartScene();
        _InitSingletonObj = true;
    }

    /// <summary>Shows <paramref name="text"/> on the overlay and waits for its retry button; without an overlay logs it and waits a few real seconds.</summary>
    private IEnumerator WaitForRetry(string text)
    {
        Log.Warning("Start-up request failed: " + text);
        if (LoadingDialog is not { } overlay)
        {
            yield return new WaitRealSeconds(StartupRetrySeconds);
            yield break;
        }

        var again = false;
        overlay.ShowStartupError(text, () => again = true);
        while (!again)
        {
            yield return null;
        }
    }

    private void LoginResponse(LoginResponseMsg msg)
    {
        if (!msg.IsSuccess)
        {
            m_loginError = msg.Error;
            return;
        }

        m_checkLogin = true;
        RealtimeNetwork.NickName = msg.DisplayName;
    }
}
