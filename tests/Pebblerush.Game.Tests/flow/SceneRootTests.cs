/*
 * Exercises the scene manager's loading, switching and unloading of roots with simple templates
 * written to bundles. The constructor writes a lobby and a tutorial root, then builds the UI
 * manager and the scene manager; tests call Load or Unload and run frames until the root is shown.
 * The generic Root helper writes the templates and also serves other tests that need a root in a
 * bundle.
 */
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.Scene;
using Pebblerush.Content;
using Pebblerush.Engine;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>A root that only loads and enters its listed contents.</summary>
public sealed class TestRoot : IScene
{
    /// <summary>
    /// Incremented when loading completes, so a value of 1 shows that the root completed exactly
    /// once.
    /// </summary>
    public int Completed;

    protected override void OnLoadComplete() => Completed++;
}

public sealed class SceneRootTests : FlowTest
{
    private readonly FlowBundles _bundles;
    private readonly SceneManager _manager;

    public SceneRootTests()
    {
        AssetBundleManager.Reset();
        _bundles = new FlowBundles(content =>
        {
            // The two roots differ on purpose: the lobby loads SampleContent and gives up its
            // bundle when unloaded, while the tutorial loads no contents and keeps its bundle.
            Root(content, SceneName.Lobby, [nameof(SampleContent)], [nameof(SampleContent)], unloadBundle: true);
            Root(content, SceneName.Tutorial, [], [nameof(SampleContent)], unloadBundle: false);
        });
        BuildUIManager();
        _manager = BuildSceneManager();
    }

    public override void Dispose()
    {
        // Bundles are reset before the teardown, and their folder is deleted last, once nothing in
        // the base class runs any more.
        AssetBundleManager.Reset();
        base.Dispose();
        _bundles.Dispose();
    }

    [Fact]
    public void LoadedRoot_IsNamedAndPlacedUnderManager_ContentsEntered_ThenTop()
    {
        Assert.True(_manager.Load(SceneName.Lobby, true));
        // Read before a frame runs. It is still None, because a root becomes the top scene when
        // its loading has finished and not when it is requested.
        var topWhileLoading = _manager.TopScene;
        RunFrames(30, 0.02);

        var root = _manager.GetRoot(SceneName.Lobby)!;
        Assert.Equal("Lobby", root.Name);
        Assert.Same(_manager.Transform, root.Transform.Parent);
        Assert.Equal([SceneName.Lobby], _manager.ShownScenes);
        Assert.Equal((SceneName.None, SceneName.Lobby), (topWhileLoading, _manager.TopScene));
        Assert.Equal(1, _manager.GetScript<TestRoot>(SceneName.Lobby)!.Completed);
        Assert.True(ContentsLoader.Instance.IsActiveContent<SampleContent>());
        Assert.Equal(IScene.EnteredFrameRate, EngineRuntime.TargetFrameRate);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void LoadOfRequestedRoot_ReturnsFalseAndChangesNothing()
    {
        _manager.Load(SceneName.Lobby, true);
        RunFrames(30, 0.02);
        var root = _manager.GetRoot(SceneName.Lobby);

        // The lobby is already shown, so the request is refused. Comparing the root object
        // afterwards shows that it was not rebuilt.
        Assert.False(_manager.Load(SceneName.Lobby, true));
        RunFrames(5, 0.02);

        Assert.Same(root, _manager.GetRoot(SceneName.Lobby));
        Assert.True(root.IsAlive());
    }

    [Fact]
    public void Switch_UnloadsShownRootAndItsContents_ThenShowsNewRoot()
    {
        _manager.Load(SceneName.Lobby, true);
        RunFrames(30, 0.02);
        var lobby = _manager.GetRoot(SceneName.Lobby)!;

        _manager.Load(SceneName.Tutorial, true);
        RunFrames(30, 0.02);

        Assert.False(lobby.IsAlive());
        Assert.Null(_manager.GetRoot(SceneName.Lobby));
        Assert.Null(_manager.GetScript<LobbyScene>());
        Assert.Equal([SceneName.Tutorial], _manager.ShownScenes);
        Assert.False(ContentsLoader.Instance.IsActiveContent<SampleContent>());
        // Holds because the lobby template was written with unloadBundle set to true. The name is
        // compared in the lower-case form in which loaded bundles are listed.
        Assert.DoesNotContain("scenes/lobby", AssetBundleManager.LoadedAssetBundleNames);
        Assert.Equal(1, _manager.GetScript<TestRoot>(SceneName.Tutorial)!.Completed);
    }

    /// <summary>
    /// Nothing has been loaded, so both calls must cope with having no root to remove.
    /// </summary>
    [Fact]
    public void UnloadOfAbsentRoot_DoesNothing()
    {
        _manager.Unload(SceneName.Result);
        _manager.UnloadAll();

        Assert.Null(_manager.GetScript<TestRoot>(SceneName.Result));
        Assert.Empty(_manager.ShownScenes);
    }

    /// <summary>
    /// Month 3, day 5, hour 9 and minute 7 would expose padding, which would give "03", "05", "09"
    /// and "07".
    /// </summary>
    [Fact]
    public void MaintenanceText_ShowsReopeningTimeWithoutLeadingZeros() =>
        Assert.Equal("서버 점검중입니다. \n2020.3.5 9시7분 까지\n 다시 시작하겠습니까?", LobbyScene.ServiceClosedText(new DateTime(2020, 3, 5, 9, 7, 0, DateTimeKind.Utc)));

    private static void Root(ContentSet content, SceneName name, List<string> contents, List<string> defaults, bool unloadBundle) =>
        Root<TestRoot>(content, name, contents, defaults, unloadBundle);

    /// <summary>A root template of class <typeparamref name="T"/> in the bundle the scene manager loads it from.</summary>
    internal static void Root<T>(ContentSet content, SceneName name, List<string> contents, List<string> defaults, bool unloadBundle)
        where T : IScene, new()
    {
        var root = ObjectNode.Root(name.ToString());
        root.Add<T>(r =>
        {
            r.sceneName = name;
            r.unloadBundle = unloadBundle;
            r.contentsList = contents;
            r.defaultContentList = defaults;
        });
        // The bundle name is the manager's prefix plus the scene name, and the template carries
        // the scene name alone. Load looks roots up by these names, so a change on either side
        // must be made on both.
        content.AddTemplate(SceneManager.RootBundlePrefix + name, name.ToString(), root);
    }
}
