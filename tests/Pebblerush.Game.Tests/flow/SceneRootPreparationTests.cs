/*
 * Checks what scene roots do between LoadAssets and their completion, using roots created directly
 * in memory and not read from bundles. The Root helper creates a root, configures it and starts
 * LoadAssets with a callback that counts completions. Tests compare the state before and after
 * running frames, which separates work done inside the call from work that needs frames.
 */
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Contents.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.Scene;
using Pebblerush.Engine;
using Pebblerush.Platform;
using Pebblerush.Platform.Ads;
using Pebblerush.Platform.Messaging;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>A root whose preparation ends only when the test says so.</summary>
public sealed class PreparingRoot : IScene
{
    public int Completed;

    /// <summary>
    /// The empty override keeps the root from reporting its resources as loaded by itself, so
    /// completion waits until a test calls SetResourceLoadComplete.
    /// </summary>
    protected override void OnLoadStart()
    {
    }

    protected override void OnLoadComplete() => Completed++;
}

/// <summary>What each root prepares before its contents, run on roots made in memory.</summary>
public sealed class SceneRootPreparationTests : FlowTest
{
    /// <summary>
    /// Counts calls of the callback given to LoadAssets, whereas PreparingRoot.Completed counts the
    /// root's own OnLoadComplete.
    /// </summary>
    private int _completions;

    public SceneRootPreparationTests()
    {
        PlatformLibraries.Reset();
        Scenes.Register("map_1", scene => _ = new SceneObject("MatchGround"));
        Scenes.Register(ResultScene.EmptySceneName, scene => _ = new SceneObject("Empty"));
        Scenes.Register(LobbyScene.LobbyMapSceneName, scene => _ = new SceneObject("LobbyGround"));
    }

    public override void Dispose()
    {
        base.Dispose();
        PlatformLibraries.Reset();
    }

    [Fact]
    public void EmptyContentsList_CompletesRightAfterPreparation_DefaultsEnteredAndFrameRate60()
    {
        var entered = 0;
        MessageBus.AddListener<EnterContentMsg>("AbsentContent", _ => entered++);
        var root = Root<PreparingRoot>(r => r.defaultContentList = ["AbsentContent"]);
        RunFrames(5, 0.02);

        // Five frames pass without progress although the contents list is empty, so it is the
        // preparation that holds the root back. After the signal, one frame is enough.
        Assert.Equal((0, 0, 0), (_completions, root.Completed, entered));
        Assert.Equal(IScene.LoadingFrameRate, EngineRuntime.TargetFrameRate);

        root.SetResourceLoadComplete();
        RunFrames(1, 0.02);

        Assert.Equal((1, 1, 1), (_completions, root.Completed, entered));
        Assert.Equal(IScene.EnteredFrameRate, EngineRuntime.TargetFrameRate);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void LoadAssets_LoadsTheRootsOwnContentsList_NotTheListItIsHanded()
    {
        var obj = new SceneObject(nameof(NoneScene));
        var root = obj.AddComponent<NoneScene>();

        // The list passed in names a content that does not exist here, so completing without a
        // logged error shows that it was ignored.
        root.LoadAssets(["AbsentContent"], () => _completions++);
        RunFrames(3, 0.02);

        Assert.Equal(1, _completions);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void TutorialRoot_PlaysLobbyMusic_LoadsLobbyMapAsSingleScene_BeforeItCompletes()
    {
        Scenes.Load("map_1", SceneLoadMode.Single);
        var activeAtCompletion = string.Empty;

        // The callback notes the active scene at the moment of completion, which proves that the
        // map was in place by then and not merely some frames later.
        var root = Root<TutorialScene>(onComplete: () => activeAtCompletion = Scenes.ActiveScene.Name);

        // No frame has run yet, so the music must have been started within LoadAssets.
        Assert.Equal(SoundType.Lobby_Music, SoundManager.Instance.GetLastBGMID());
        Assert.Equal(0, _completions);
        RunFrames(10, 0.02);

        Assert.Equal(1, _completions);
        Assert.Equal(LobbyScene.LobbyMapSceneName, activeAtCompletion);
        Assert.Null(Scenes.GetByName("map_1"));
        Assert.True(root.IsAlive());
    }

    [Fact]
    public void ResultRoot_ReplacesMatchScenesWithNone_ReloadsMissingAdvertisement_CompletesAtOnce()
    {
        ApplicationEnvironment.IsDevelopmentBuild = true;
        // NoFill leaves the first advertisement unloaded. The outcome is switched to Fill before
        // the root starts, so that the replacement it requests can load.
        AdService.SetLoadOutcome(AdService.TestRewardedUnitId, AdLoadOutcome.NoFill);
        AdManager.Instance.Initialize();
        RunFrames(2, 0.02);
        var unloaded = AdManager.Instance.rewardedAd!;
        Assert.False(unloaded.IsLoaded());
        AdService.SetLoadOutcome(AdService.TestRewardedUnitId, AdLoadOutcome.Fill);
        Scenes.Load("map_1", SceneLoadMode.Single);

        Root<ResultScene>();

        // Asserted without running a frame: this root completes inside the LoadAssets call. The
        // new advertisement needs the frames run further down.
        Assert.Equal(1, _completions);
        Assert.Equal(ResultScene.EmptySceneName, Scenes.ActiveScene.Name);
        Assert.Null(Scenes.GetByName("map_1"));
        Assert.NotSame(unloaded, AdManager.Instance.rewardedAd);
        RunFrames(2, 0.02);
        Assert.True(AdManager.Instance.rewardedAd!.IsLoaded());
    }

    // A root as the scene manager starts it: kept across engine scene loads (it lives under the manager).
    private T Root<T>(Action<T>? configure = null, Action? onComplete = null)
        where T : IScene, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        Scenes.KeepAcrossLoads(obj);
        var root = obj.AddComponent<T>();
        // Configuration has to come before LoadAssets, which reads the root's lists.
        configure?.Invoke(root);
        root.LoadAssets(root.contentsList, () =>
        {
            _completions++;
            onComplete?.Invoke();
        });
        return root;
    }
}
