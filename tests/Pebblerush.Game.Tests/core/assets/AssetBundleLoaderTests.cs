/*
 * Tests loading assets and scenes from bundles through AssetBundleLoader, and the bookkeeping in
 * the static AssetBundleManager. Plain loads call back before they return, while the Async
 * versions are routines that need a RoutineHost and running frames. The manager tracks open
 * bundles under lower-case names and also keeps a queue of names for each scene root, which
 * decides what a scene unload releases. Both are static, so each test starts and ends with a
 * reset.
 */
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core.Assets;

[Collection(EngineCollection.Name)]
public sealed class AssetBundleLoaderTests : GameTest
{
    private readonly TestBundles _bundles;

    /// <summary>
    /// The reset comes first so that no bundle of an earlier test counts as open. The mixed-case
    /// names let the tests look them up in other spellings.
    /// </summary>
    public AssetBundleLoaderTests()
    {
        AssetBundleManager.Reset();
        _bundles = new TestBundles();
        _bundles.Write("Tables/Words", ("Words", new TextAsset("Words", "hello")), ("Icon", new Texture { Name = "Icon", Width = 4, Height = 4 }));
        _bundles.Write("Other", ("Thing", new TextAsset("Thing", "x")));
    }

    public override void Dispose()
    {
        AssetBundleManager.Reset();
        base.Dispose();
        _bundles.Dispose();
    }

    /// <summary>
    /// Works only because Load calls back before it returns; null means that the callback never
    /// ran.
    /// </summary>
    private static object? LoadNow(string bundle, string asset)
    {
        object? loaded = null;
        AssetBundleLoader.Instance.Load<object>(bundle, asset, value => loaded = value);
        return loaded;
    }

    [Fact]
    public void Load_BeforeTheLoaderStarted_CallsBackBeforeReturning()
    {
        var asset = LoadNow("Tables/Words", "Words");

        Assert.Equal("hello", Assert.IsType<TextAsset>(asset).Text);
        // No frame has run, so the loader has not started, and the plain load does not wait for
        // it.
        Assert.False(AssetBundleLoader.Instance.initializeComplete);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void LoadTwiceReleaseOnce_ClosesTheBundle_SecondReleaseDoesNothing()
    {
        LoadNow("Tables/Words", "Words");
        LoadNow("TABLES/words", "Icon");
        var loaded = AssetBundleManager.GetLoadedAssetBundle("tables/words");
        Assert.NotNull(loaded);
        // The second load, spelled differently, finds the same bundle and does not raise the
        // count. One Unload therefore closes it, however many loads came before.
        Assert.Equal(1, loaded.m_ReferencedCount);
        Assert.Single(AssetBundleManager.LoadedAssetBundleNames);

        AssetBundleLoader.Instance.Unload("Tables/Words");

        Assert.Null(AssetBundleManager.GetLoadedAssetBundle("tables/words"));
        Assert.False(loaded.m_AssetBundle.IsOpen);
        AssetBundleLoader.Instance.Unload("tables/words");
        // A release of a bundle that is not open changes nothing and reports 0.
        Assert.Equal(0, AssetBundleManager.UnloadAssetBundleInternal("tables/words"));
    }

    [Fact]
    public void ReleasedBundle_KeepsTakenAssets_AndOpensAgainOnTheNextLoad()
    {
        var first = LoadNow("Tables/Words", "Words");
        AssetBundleLoader.Instance.Unload("Tables/Words");

        // Closing the bundle leaves assets already handed out usable.
        Assert.Equal("hello", Assert.IsType<TextAsset>(first).Text);
        Assert.NotNull(LoadNow("Tables/Words", "Words"));
        Assert.NotNull(AssetBundleManager.GetLoadedAssetBundle("tables/words"));
    }

    [Fact]
    public void SceneRootUnload_ReleasesTheBundlesFirstOpenedUnderIt_EvenIfALaterRootUsedThem()
    {
        var scenes = new SceneObject("SceneManager").AddComponent<SceneManager>();
        scenes.nowScene = SceneName.Lobby;
        LoadNow("Tables/Words", "Words");
        scenes.nowScene = SceneName.InGame;
        // The bundle is already open, so it stays in the queue of Lobby, where it was first
        // opened.
        LoadNow("Tables/Words", "Icon");
        LoadNow("Other", "Thing");

        Assert.Equal(["tables/words"], AssetBundleManager.GetLoadedAssetBundleNamesAtScene(SceneName.Lobby));
        // Closes the bundle although InGame has used it since; only "other", first opened under
        // InGame, remains.
        AssetBundleManager.UnloadSceneLoadedBundles(SceneName.Lobby);

        Assert.Equal(["other"], AssetBundleManager.LoadedAssetBundleNames);
        Assert.Empty(AssetBundleManager.GetLoadedAssetBundleNamesAtScene(SceneName.Lobby));
        AssetBundleManager.UnloadSceneLoadedBundles(SceneName.InGame);
        Assert.Empty(AssetBundleManager.LoadedAssetBundleNames);
    }

    [Fact]
    public void WithoutSceneManager_BundlesQueueUnderNone_AndNoSceneManagerIsCreated()
    {
        LoadNow("Other", "Thing");

        Assert.Equal(["other"], AssetBundleManager.GetLoadedAssetBundleNamesAtScene(SceneName.None));
        // Asking for the current scene must not create the SceneManager as a side effect.
        Assert.False(SceneManager.isAlive);
    }

    /// <summary>
    /// The rows are a missing bundle, a missing asset in an existing bundle, a path to the parent
    /// folder and an absolute path. Only the second opens a bundle, and it stays open although the
    /// asset was not found.
    /// </summary>
    [Theory]
    [InlineData("Missing/Bundle", "Words", false)]
    [InlineData("Tables/Words", "NoSuchAsset", true)]
    [InlineData("../Outside", "Words", false)]
    [InlineData("/etc/passwd", "Words", false)]
    public void MissingOrUnsafe_LogsTheAssetAndFrame_NeverCallsBack(string bundle, string asset, bool bundleOpens)
    {
        // Two frames run first so that the frame number in the message is known.
        RunFrames(2, 0.02);
        var called = false;

        AssetBundleLoader.Instance.Load<object>(bundle, asset, _ => called = true);

        Assert.False(called);
        Assert.Contains(asset + " isn't loaded successfully at frame 2", Logs.Of(LogType.Error));
        Assert.Equal(bundleOpens, AssetBundleManager.LoadedAssetBundleNames.Contains(bundle.ToLowerInvariant()));
    }

    [Fact]
    public void LoadAsync_WaitsForTheLoaderStart_ThenCallsBack()
    {
        var host = new SceneObject("host").AddComponent<RoutineHost>();
        object? loaded = null;

        var routine = host.Run(AssetBundleLoader.Instance.LoadAsync<TextAsset>("Tables/Words", "Words", asset => loaded = asset));

        // The routine waits for the loader to start, which happens in the frames below.
        Assert.Null(loaded);
        RunFrames(2, 0.02);
        Assert.True(routine.IsDone);
        Assert.IsType<TextAsset>(loaded);
        Assert.True(AssetBundleManager.initializeComplete);
    }

    [Fact]
    public void LoadAsync_OfAMissingAsset_EndsAndRunsTheFailureAction()
    {
        var host = new SceneObject("host").AddComponent<RoutineHost>();
        var called = false;
        var failed = false;

        var routine = host.Run(AssetBundleLoader.Instance.LoadAsync<TextAsset>("Tables/Words", "Nothing", _ => called = true, () => failed = true));
        RunFrames(3, 0.02);

        // A failed load must still end the routine, or whatever waits for it would hang.
        Assert.True(routine.IsDone);
        Assert.False(called);
        Assert.True(failed);
        Assert.True(Logs.Contains(LogType.Error, "Nothing isn't loaded successfully"));
    }

    [Fact]
    public void LoadOfAnotherType_ReturnsTheAssetUnconverted()
    {
        object? loaded = null;
        AssetBundleLoader.Instance.Load<Sprite>("Tables/Words", "Icon", asset => loaded = asset);

        // The type argument does not convert: asking for a Sprite hands the callback the stored
        // Texture, so callers must check what they receive.
        Assert.IsType<Texture>(loaded);
    }

    [Fact]
    public void LoadOnlyBundleAsync_OverlappingOpensOfOneName_EndWithOneOpenBundle()
    {
        var host = new SceneObject("host").AddComponent<RoutineHost>();
        var results = new List<bool>();
        // All three routines start before any frame runs, so the first two overlap on one bundle
        // under different spellings.
        host.Run(AssetBundleLoader.Instance.LoadOnlyBundleAsync("Tables/Words", results.Add));
        host.Run(AssetBundleLoader.Instance.LoadOnlyBundleAsync("tables/words", results.Add));
        host.Run(AssetBundleLoader.Instance.LoadOnlyBundleAsync("Missing", results.Add));

        RunFrames(6, 0.02);

        Assert.Equal(3, results.Count);
        // Both overlapping requests report success, and only the missing bundle reports false. A
        // single archive is open, and its name is queued once.
        Assert.Equal(2, results.Count(static result => result));
        Assert.Single(BundleArchive.OpenArchives, static bundle => string.Equals(bundle.Name, "Tables/Words", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(["tables/words"], AssetBundleManager.GetLoadedAssetBundleNamesAtScene(SceneName.None));
    }

    [Fact]
    public void LoadOnlyBundle_ReportsWhetherTheBundleIsOpen()
    {
        var results = new List<bool>();

        AssetBundleLoader.Instance.LoadOnlyBundle("Other", results.Add);
        AssetBundleLoader.Instance.LoadOnlyBundle("OTHER", results.Add);
        AssetBundleLoader.Instance.LoadOnlyBundle("Missing", results.Add);

        // The second call is true because the bundle is already open under its lower-case name.
        Assert.Equal([true, true, false], results);
    }

    [Theory]
    [InlineData("Scenes/Lobby")]
    [InlineData("Lobby")]
    public void LoadScene_LoadsTheSceneNamedByTheLastSegment_OfAnOpenBundle(string name)
    {
        // The scene name differs from the bundle name, so the lookup must go by the scenes inside
        // open bundles. For "Scenes/Lobby" only the part after the last slash counts.
        _bundles.WriteScene("Scenes/LobbyMap", "Lobby", "LobbyRoot");
        // The bundle has to be opened first, as LoadScene is given only a scene name.
        AssetBundleLoader.Instance.LoadOnlyBundle("Scenes/LobbyMap", null);

        AssetBundleLoader.Instance.LoadScene(name, SceneLoadMode.Single);

        Assert.Equal("Lobby", Scenes.ActiveScene.Name);
        Assert.Equal("LobbyRoot", Scenes.ActiveScene.GetRoot(0).Name);
    }

    [Fact]
    public void LoadSceneAsync_WaitsForTheStart_AndEndsOnceTheSceneIsLoaded()
    {
        _bundles.WriteScene("Scenes/LobbyMap", "lobby_map", "Root");
        AssetBundleLoader.Instance.LoadOnlyBundle("Scenes/LobbyMap", null);
        var host = new SceneObject("host").AddComponent<RoutineHost>();
        // The host runs the routine, so it is kept across scene loads.
        Scenes.KeepAcrossLoads(host.SceneObject);

        var routine = host.Run(AssetBundleLoader.Instance.LoadSceneAsync("lobby_map", SceneLoadMode.Additive));
        RunFrames(4, 0.02);

        Assert.True(routine.IsDone);
        Assert.NotNull(Scenes.GetByName("lobby_map"));
    }

    [Fact]
    public void UnloadAll_ReleasesEveryBundle_AndKeepsTheQueues()
    {
        LoadNow("Other", "Thing");
        LoadNow("Tables/Words", "Words");

        AssetBundleManager.UnloadAll();

        Assert.Empty(AssetBundleManager.LoadedAssetBundleNames);
        // The queues still list both names after everything is closed, so a queue entry does not
        // prove that its bundle is open.
        Assert.Equal(2, AssetBundleManager.GetLoadedAssetBundleNamesAtScene(SceneName.None).Count);
    }

    [Fact]
    public void Initialize_CreatesOneHiddenKeptManagerObject()
    {
        AssetBundleManager.Initialize("ignored");
        var first = AssetBundleManager.instance;
        // A second call must find the existing object and not create another.
        AssetBundleManager.Initialize("ignored");

        Assert.Same(first, AssetBundleManager.instance);
        Assert.Equal("AssetBundleManager", first!.Name);
        Assert.NotNull(first.GetComponent<AssetBundleManager>());
        // Being in the kept scene lets the manager object survive scene loads.
        Assert.Same(Scenes.KeptScene, first.Scene);
    }
}
