/*
 * Loads the lobby root through the scene manager, using bundles written to a test folder and a
 * backend that runs in process. The constructor prepares bundles, engine scenes, sound and a
 * signed-in user before it builds the manager, because loading the lobby draws on them. A test
 * then sets up the "Build" record or a fault, calls Load and runs time until the lobby is shown or
 * a popup is recorded. Release builds must pass the service and version gates before contents
 * load, while development builds skip them.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.Scene;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Content;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Backend;
using Pebblerush.Game.Tests.Core.Assets;
using Pebblerush.Game.Tests.Lobby;
using Pebblerush.Platform.Device;
using Pebblerush.Platform.Messaging;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>The lobby root through the scene manager against the in-process service: engine scenes, user state, gates.</summary>
public sealed class LobbySceneTests : BackendClientTest
{
    private static readonly SoundType[] Sounds = [SoundType.Lobby_Music, SoundType.Other03_Mono, SoundType.play];

    private readonly FlowBundles _bundles;
    private readonly List<ShowPopup_OkMsg> _okPopups;
    private readonly List<ShowPopup_OkCalcelMsg> _okCancelPopups;
    private readonly SceneManager _manager;

    public LobbySceneTests()
    {
        AssetBundleManager.Reset();
        // The lobby root lists SampleContent, whose activation later proves that contents were
        // loaded. The tutorial root has empty lists, so leaving the lobby for it waits on no
        // contents.
        _bundles = new FlowBundles(content =>
        {
            SceneRootTests.Root<LobbyScene>(content, SceneName.Lobby, [nameof(SampleContent)], [nameof(SampleContent)], unloadBundle: false);
            SceneRootTests.Root<TestRoot>(content, SceneName.Tutorial, [], [], unloadBundle: false);
            var table = new SoundTableAsset();
            foreach (var type in Sounds)
            {
                // Count is read before the entry is added, so the ids run 1, 2, 3. The clip length
                // of 0.5 lets a button sound end within the RunFor(1) calls of the sound test.
                table.m_soundDatas.Add(new SoundData(table.m_soundDatas.Count + 1, "Sound/", type.ToString(), 1f, type == SoundType.Lobby_Music) { Type = type });
                content.Add("Sound/" + type, type.ToString(), new AudioClip { Name = type.ToString(), Length = 0.5f });
            }

            content.AddTable("SoundTable", table);
        });
        Scenes.Register(LobbyScene.LobbySceneName, scene => _ = new SceneObject("LobbyScreens"));
        Scenes.Register(LobbyScene.LobbyMapSceneName, scene => _ = new SceneObject("LobbyGround"));

        // The lobby's screens replace every engine scene: the screen canvas lives across loads, as the boot scene's does.
        Scenes.KeepAcrossLoads(FlowTest.BuildUIManager().screenCanvas!.SceneObject);
        UserStateTables.Install();
        _okPopups = Record<ShowPopup_OkMsg>();
        _okCancelPopups = Record<ShowPopup_OkCalcelMsg>();
        SetUpSound();
        // The lobby requests user state from the service, so the user has to be signed in before a
        // test loads it.
        Assert.True(SignIn().IsSuccess);
        _manager = FlowTest.BuildSceneManager();
    }

    /// <summary>
    /// The bundle folder is deleted last, so its files still exist while the bundle manager and the
    /// base class shut down.
    /// </summary>
    public override void Dispose()
    {
        AssetBundleManager.Reset();
        base.Dispose();
        _bundles.Dispose();
    }

    /// <summary>
    /// The manager lists a root as shown after its loading has completed. That makes this the
    /// condition to wait for on success, and its absence the proof that a gate held the lobby back.
    /// </summary>
    private bool LobbyEntered => _manager.ShownScenes.Contains(SceneName.Lobby);

    [Fact]
    public void ReleaseBuildServiceOpen_LoadsScenesAndUserState_ThenContents()
    {
        _manager.Load(SceneName.Lobby, true);
        RunUntil(() => LobbyEntered);

        Assert.Equal(LobbyScene.LobbyMapSceneName, Scenes.ActiveScene.Name);
        Assert.NotNull(Scenes.GetByName(LobbyScene.LobbySceneName));
        Assert.True(UserManager.Instance.CharacterInfo_Dic.Count > 0);
        // The user state is fetched with the same operation, so the calls are filtered by "Build"
        // to count just the build record's request.
        Assert.Single(World.SentOf(Operations.GetCombinedInfo), call => call.Body.Contains("Build", StringComparison.Ordinal));
        Assert.True(ContentsLoader.Instance.IsActiveContent<SampleContent>());
        Assert.Empty(_okPopups);
        Assert.Empty(_okCancelPopups);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReleaseBuildServiceClosed_MaintenancePopup_ContentsNeverLoad_OkRestartsCancelQuits(bool ok)
    {
        World.Server.LoadTitleData(new Dictionary<string, string>
        {
            ["Build"] = "{\"Open\":false,\"OpenTimestamp\":\"2020-03-05T09:07:00Z\",\"BuildVersion\":\"0.3.4\",\"AssetBundleVersion\":\"0.0.1\"}",
        });

        _manager.Load(SceneName.Lobby, true);
        RunUntil(() => _okCancelPopups.Count > 0);
        // Keeps running after the popup, so that a load which went on regardless, or a second
        // popup, would be caught below.
        RunFor(2);

        var popup = Assert.Single(_okCancelPopups);
        Assert.Equal("서버 점검중입니다. \n2020.3.5 9시7분 까지\n 다시 시작하겠습니까?", popup.titletext);
        Assert.False(LobbyEntered);
        // Testing isAlive first avoids touching Instance when no loader exists, which is a valid
        // outcome here because contents never started loading.
        Assert.False(ContentsLoader.isAlive && ContentsLoader.Instance.IsActiveContent<SampleContent>());
        // The frame rate is still the loading one because the root has not completed.
        Assert.Equal(IScene.LoadingFrameRate, EngineRuntime.TargetFrameRate);

        (ok ? popup.okAction : popup.cancelAction)!();

        // With ok true this expects one restart request and no quit; with false, no restart
        // request and a quit.
        Assert.Equal(ok ? 1 : 0, DeviceServices.RestartRequestCount);
        Assert.Equal(!ok, EngineRuntime.IsQuitting);
    }

    [Fact]
    public void ReleaseBuildApplicationOlderThanBuild_UpdatePopup_OkGoesToStore()
    {
        // The service is open, so only the version gate can stop the load: 0.3.5 is newer than the
        // running application.
        World.Server.LoadTitleData(new Dictionary<string, string> { ["Build"] = "{\"Open\":true,\"BuildVersion\":\"0.3.5\"}" });

        _manager.Load(SceneName.Lobby, true);
        RunUntil(() => _okPopups.Count > 0);
        RunFor(2);

        var popup = Assert.Single(_okPopups);
        Assert.Equal("안정적인 서비스 이용을 위해 최신버전으로 업데이트가 필요합니다.", popup.titletext);
        Assert.False(LobbyEntered);

        popup.okAction!();

        Assert.Equal([DeviceServices.StorePageAddress], DeviceServices.OpenedAddresses);
        Assert.True(EngineRuntime.IsQuitting);
    }

    [Fact]
    public void ReleaseBuildRecordFailing_RetryPopup_RetryPassesGatesAndLoadsContents()
    {
        // The user state's request first, then the build record's.
        World.Faults.FailNext(Operations.GetCombinedInfo, 2, ServiceErrorCodes.EndpointRejected);

        _manager.Load(SceneName.Lobby, true);
        // Waits for the popup by its text and not by a count, so that another one-button popup,
        // for instance about the failed user state, does not end the wait early.
        RunUntil(() => _okPopups.Exists(IsRetryPopup));
        RunFor(2);

        Assert.False(LobbyEntered);
        Assert.Single(_okPopups, IsRetryPopup);

        // Both queued faults are used up by now, so the requests sent by the retry succeed and the
        // load can finish.
        _okPopups.Find(IsRetryPopup)!.okAction!();
        RunUntil(() => LobbyEntered);

        Assert.True(ContentsLoader.Instance.IsActiveContent<SampleContent>());
    }

    /// <summary>
    /// The record is closed and asks for 9.9.9, so either gate would stop a release build. The last
    /// assertion shows that the record is not even requested.
    /// </summary>
    [Fact]
    public void DevelopmentBuild_SkipsGates_EvenWhenServiceClosed()
    {
        ApplicationEnvironment.IsDevelopmentBuild = true;
        World.Server.LoadTitleData(new Dictionary<string, string> { ["Build"] = "{\"Open\":false,\"BuildVersion\":\"9.9.9\"}" });

        _manager.Load(SceneName.Lobby, true);
        RunUntil(() => LobbyEntered);

        Assert.Empty(_okCancelPopups);
        Assert.Empty(_okPopups);
        Assert.True(ContentsLoader.Instance.IsActiveContent<SampleContent>());
        Assert.DoesNotContain(World.SentOf(Operations.GetCombinedInfo), call => call.Body.Contains("Build", StringComparison.Ordinal));
    }

    [Fact]
    public void LobbyEnteredThreeTimes_ButtonPlaysOneSound_LeftLobbyPlaysNone()
    {
        // Passes 0 and 1 leave for the tutorial again and pass 2 stays, so the lobby is entered
        // three times and left twice. A listener surviving from an earlier visit would make the
        // button sound play more than once.
        for (var i = 0; i < 3; i++)
        {
            _manager.Load(SceneName.Lobby, true);
            RunUntil(() => LobbyEntered);
            if (i < 2)
            {
                _manager.Load(SceneName.Tutorial, true);
                RunUntil(() => _manager.ShownScenes.Contains(SceneName.Tutorial));

                // Lets the lobby music fade out: a music stopped while an older one still fades would keep playing.
                RunFor(2);
            }
        }

        Assert.Equal(1, Playing(SoundType.Lobby_Music));
        Assert.Equal(0, Playing(SoundType.Other03_Mono));

        // An empty name selects Other03_Mono, while the name "Any" sent further down selects play.
        MessageBus.Send(new PlayButtonSoundMsg(string.Empty));
        Assert.Equal(1, Playing(SoundType.Other03_Mono));
        RunFor(1);
        MessageBus.Send(new PlayButtonSoundMsg("Any"));
        Assert.Equal((0, 1), (Playing(SoundType.Other03_Mono), Playing(SoundType.play)));
        RunFor(1);

        _manager.Load(SceneName.Tutorial, true);
        RunUntil(() => _manager.ShownScenes.Contains(SceneName.Tutorial));
        RunFor(1);
        MessageBus.Send(new PlayButtonSoundMsg(string.Empty));

        Assert.Equal(0, Playing(SoundType.Other03_Mono));
    }

    private static bool IsRetryPopup(ShowPopup_OkMsg popup) => popup.titletext == "알수없는 애러 다시 시도해 주세요 ERROR_CODE : 1132";

    /// <summary>
    /// Matching on the clip name works because the constructor names the clips after their sound
    /// types. A source without a clip is not counted.
    /// </summary>
    private static int Playing(SoundType type) => AudioMixer.Playing.Count(source => source.Clip?.Name == type.ToString());

    /// <summary>
    /// Tables are loaded to the end before the sound setup starts, since the sound entries come
    /// from the SoundTable bundle written by the constructor.
    /// </summary>
    private static void SetUpSound()
    {
        var host = new SceneObject("host").AddComponent<RoutineHost>();
        RunToEnd(host.Run(TableManager.Instance.Load()));
        RunToEnd(host.Run(SoundManager.Instance.Setup()));
    }

    private static void RunToEnd(Routine routine) => RunUntil(() => routine.IsDone);
}
