using System.Globalization;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Scene;

/// <summary>The lobby root: the lobby's engine scenes, the player's state, then the service and version gates.</summary>
public sealed class LobbyScene : IScene
{
    /// <summary>Engine scene of the lobby's screens.</summary>
    public const string LobbySceneName = "Lobby";

    /// <summary>Engine scene of the lobby's map (also the tutorial's).</summary>
    public const string LobbyMapSceneName = "lobby_map";

    /// <summary>Popup when the application is older than the required build.</summary>
    public const string NeedUpdateText = "안정적인 서비스 이용을 위해 최신버전으로 업데이트가 필요합니다.";

    /// <summary>Popup when the service is closed: reopening year, month, day, hour and minute.</summary>
    public const string ServiceClosedFormat = "서버 점검중입니다. \n{0}.{1}.{2} {3}시{4}분 까지\n 다시 시작하겠습니까?";

    /// <summary>The maintenance popup's text for a reopening at <paramref name="open"/>.</summary>
    public static string ServiceClosedText(DateTime open) =>
        string.Format(CultureInfo.InvariantCulture, ServiceClosedFormat, open.Year, open.Month, open.Day, open.Hour, open.Minute);

    protected override void OnLoadStart()
    {
        var loader = AssetBundleLoader.Instance;
        loader.LoadScene(LobbySceneName, SceneLoadMode.Single);
        Scenes.SceneLoaded += OnSceneLoaded;
        loader.LoadScene(LobbyMapSceneName, SceneLoadMode.Additive);
        UserManager.Instance.SetUp(OnUserSetUp);
    }

    protected override void OnLoadComplete()
    {
        SoundManager.Instance.PlayBGM(SoundType.Lobby_Music);
        MessageBus.AddListener<PlayButtonSoundMsg>(PlayButtonSound);
        MessageBus.Send(new VisibleTestInfoPopupMsg { visible = true });
    }

    protected override void OnUnload()
    {
        Scenes.SceneLoaded -= OnSceneLoaded;
        if (SoundManager.isAlive)
        {
            SoundManager.Instance.StopLastBGM();
        }

        MessageBus.RemoveListener<PlayButtonSoundMsg>(PlayButtonSound);
    }

    /// <summary>Plays the lobby's button sound.</summary>
    public void PlayButtonSound(PlayButtonSoundMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        SoundManager.Instance.PlaySound(msg.soundName.Length == 0 ? SoundType.Other03_Mono : SoundType.play, false, false);
    }

    private void OnSceneLoaded(global::Pebblerush.Engine.Scene scene, SceneLoadMode mode)
    {
        if (scene.Name != LobbyMapSceneName)
        {
            return;
        }

        Scenes.SceneLoaded -= OnSceneLoaded;
        Scenes.SetActiveScene(scene);
    }

    private void OnUserSetUp()
    {
        if (ApplicationEnvironment.IsDevelopmentBuild)
        {
            _resourceLoadComplete = true;
            return;
        }

        LoadBuildTitleData();
    }

    // A build record that never comes would leave the lobby preparing for ever: the player may ask again.
    private void LoadBuildTitleData() =>
        StartRoutine(DataManager.Instance.SetUpBuildTitleData(CheckGates, () => TitleDataRetryPopup.Show(LoadBuildTitleData)));

    /// <summary>
    /// Judges the build record the data manager holds: <paramref name="onPass"/> runs when the service is open and the
    /// application current; otherwise the update or the maintenance popup is shown.
    /// </summary>
    public static void CheckGates(Action onPass)
    {
        ArgumentNullException.ThrowIfNull(onPass);
        var build = DataManager.Instance.BuildTitleData!;
        var manager = SceneManager.Instance;
        switch (SceneManager.CheckGates(build, manager.ApkVersion))
        {
            case StartupGate.NeedUpdate:
                GlobalContent.ShowPopup_Ok(NeedUpdateText, manager.GoStore);
                break;
            case StartupGate.ServiceClosed:
                GlobalContent.ShowPopup_OkCancel(ServiceClosedText(build.OpenDateTime), manager.OnApplicationRestart, manager.QuitApplication);
                break;
            default:
                onPass();
                break;
        }
    }

    private void CheckGates() => CheckGates(() => _resourceLoadComplete = true);
}
