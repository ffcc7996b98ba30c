using System.Collections;
using System.Globalization;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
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
public partial class SceneManager
{
    /// <summary>Text of the popup shown when the sign-in failed; its button signs in again.</summary>
    public const string LoginFailedFormat = "알수없는 애러 ERROR_TYPE : {0} ERROR_CODE : {1}";

    /// <summary>Set to skip the start-up routine; the routine sets it when it finishes.</summary>
    public bool _InitSingletonObj;

    /// <summary>Packaged template of the boot overlay.</summary>
    public const string LoadingResourcePath = "LoadingPage/LoadingContent";

    private bool m_checkLogin;
    private SceneObject? m_loadingObjects;

    /// <summary>The gate the start-up stopped at, or <see cref="StartupGate.Pass"/>.</summary>
    public StartupGate StoppedAt { get; private set; }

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
        Log.Info("alarm_manager set time " + Time.RealTimeSinceStartupAsDouble.ToString("f0", CultureInfo.InvariantCulture) + "1000");
    }

    /// <summary>Removes the boot overlay for the rest of the run.</summary>
    public void EndLoading()
    {
        if (m_loadingObjects.IsAlive())
        {
            Destroy(m_loadingObjects);
        }

        m_loadingObjects = null;
    }

    protected override void Init()
    {
        Backend.Init();
        m_loadingObjects = PackagedResources.Load<Template>(LoadingResourcePath)?.Instantiate(Transform);

        m_bundleVersion = SettingsStore.GetString(m_bundleVersionKey, NoVersion);
        if (_InitSingletonObj)
        {
            LoadStartScene();
            return;
        }

        StartRoutine(Load_Singleton());
    }

    protected override void Release() => UnloadAll();

    private IEnumerator Load_Singleton()
    {
        MessageBus.AddListener<LoginResponseMsg>(LoginResponse);
        MessageBus.Send(new LoginRequestMsg());
        while (!m_checkLogin)
        {
            yield return null;
        }

        MessageBus.RemoveListener<LoginResponseMsg>(LoginResponse);
        yield return null;
        if (ApplicationEnvironment.IsDevelopmentBuild)
        {
            yield return CapyAndCreateData();
        }
        else
        {
            var data = DataManager.Instance;
            data.SetUpBuildTitleData();
            while (!data.IsSetUpBuildTitleDataComplete)
            {
                yield return null;
            }

            StoppedAt = CheckGates(data.BuildTitleData!, m_apkVersion);
            if (StoppedAt != StartupGate.Pass)
            {
                Log.Info("Start-up stopped at the gate " + StoppedAt);
                yield break;
            }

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

    private void LoginResponse(LoginResponseMsg msg)
    {
        if (msg.IsSuccess)
        {
            m_checkLogin = true;
            RealtimeNetwork.NickName = msg.DisplayName;
            return;
        }

        // A failed sign-in is not a signed-in player: the player retries from the popup.
        var text = string.Format(CultureInfo.InvariantCulture, LoginFailedFormat, msg.Error!.ErrorType, msg.Error.ErrorCode);
        GlobalContent.ShowPopup_Ok(text, () => MessageBus.Send(new LoginRequestMsg()));
    }
}
