/*
 * Reads the scene roots, their contents and the packaged engine scenes out of a finished build.
 * Instantiate opens a bundle through the Open cache, loads a template from it and creates the
 * object whose components the tests inspect. Bundle and asset names are derived from SceneName
 * members and content class names, so these tests hold the naming scheme together: renaming a
 * member or class on one side alone breaks them.
 */
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.Scene;
using Pebblerush.Content.Core;
using Pebblerush.Content.Flow;
using Pebblerush.Content.Tests.Core;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Content.Tests.Flow;

/// <summary>The scene roots, start-up contents and engine scenes as the content builder writes them.</summary>
[Collection(EngineCollection.Name)]
public sealed class SceneRootsTests : EngineTest, IClassFixture<BuiltContent>
{
    private readonly BuiltContent _content;
    /// <summary>
    /// Archives opened by the current test, keyed by the bundle name as requested, so asking again
    /// returns the same archive. The test class is created anew for each test, so nothing is
    /// carried over.
    /// </summary>
    private readonly Dictionary<string, BundleArchive> _open = [];

    public SceneRootsTests(BuiltContent content)
    {
        _content = content;
        ApplicationEnvironment.DataPath = content.Folder;
    }

    /// <summary>
    /// The last two columns are the lists joined with commas, so order counts and an empty text
    /// stands for an empty list.
    /// </summary>
    [Theory]
    [InlineData(SceneName.None, false, "", "")]
    [InlineData(SceneName.Main, false, "GlobalContent", "")]
    [InlineData(SceneName.Login, false, "PatchContent,LoadingContent,LoginContent", "LoginContent")]
    [InlineData(SceneName.Lobby, false, "LobbyContent,LobbyStoreContent", "LobbyContent")]
    [InlineData(SceneName.InGame, true, "InGameContent", "InGameContent")]
    [InlineData(SceneName.Result, true, "ResultContent", "ResultContent")]
    [InlineData(SceneName.Tutorial, false, "TutorialContent", "TutorialContent")]
    public void EveryRoot_IsRegisteredUnderTheMemberItIsRequestedAs(SceneName name, bool unloadBundle, string contents, string defaults)
    {
        var root = Instantiate(SceneManager.RootBundlePrefix + name, name.ToString());

        var scene = root.GetComponent<IScene>()!;
        // The component's class is the member name plus "Scene": Login must carry LoginScene.
        Assert.Equal(name + "Scene", scene.GetType().Name);
        Assert.Equal(name, scene.sceneName);
        Assert.Equal(unloadBundle, scene.unloadBundle);
        Assert.Equal(contents, string.Join(",", scene.contentsList));
        Assert.Equal(defaults, string.Join(",", scene.defaultContentList));
    }

    [Fact]
    public void EveryRootsContents_AreBuiltAsContentTemplatesOfTheirClass()
    {
        var names = Enum.GetValues<SceneName>().SelectMany(name => Instantiate(SceneManager.RootBundlePrefix + name, name.ToString()).GetComponent<IScene>()!.contentsList).ToList();

        // Guards the check below, which would pass on an empty list.
        Assert.NotEmpty(names);
        // One name serves as bundle suffix, asset name and class name, so all three must agree for
        // each content.
        Assert.All(names, name => Assert.Equal(name, Instantiate(FlowContent.ContentsPrefix + name, name).GetComponent<IContent>()!.GetType().Name));
    }

    [Fact]
    public void InGameRoot_LeavesTheMatchScenesToTheRun()
    {
        var scene = Instantiate(SceneManager.RootBundlePrefix + SceneName.InGame, nameof(SceneName.InGame)).GetComponent<InGameScene>()!;

        // A scene name stored in the built template would fail here; both lists must stay empty
        // until the match is run.
        Assert.Empty(scene.m_activeSceneName);
        Assert.Empty(scene.m_additiveSceneName);
    }

    [Fact]
    public void LoadingContent_PreloadsBuiltBundles_AmongThemTheLobbyScenes()
    {
        var loading = Instantiate(FlowContent.ContentsPrefix + nameof(LoadingContent), nameof(LoadingContent)).GetComponent<LoadingContent>()!;

        // ToList makes Open run for each entry right away, so a preload entry whose bundle was not
        // built throws with that bundle's name.
        var bundles = loading.ContentLoadingList.Select(entry => Open(entry.BundleName)).ToList();

        Assert.All(loading.ContentLoadingList, entry => Assert.NotEmpty(entry.DisplayName));
        Assert.Contains(CharacterTableContent.SkinIconBundle, loading.ContentLoadingList.Select(entry => entry.BundleName));
        var scenes = bundles.SelectMany(bundle => bundle.GetSceneNames()).ToList();
        Assert.Contains(LobbyScene.LobbySceneName, scenes);
        Assert.Contains(LobbyScene.LobbyMapSceneName, scenes);
    }

    [Theory]
    [InlineData("Main")]
    [InlineData("None")]
    public void FlowEngineScenes_ArePackaged(string name) =>
        Assert.True(File.Exists(Path.Combine(_content.Folder, PackagedResources.ScenesFolderName, name + PackagedResources.SceneExtension)));

    private BundleArchive Open(string bundle)
    {
        if (!_open.TryGetValue(bundle, out var archive))
        {
            // Bundle files have lower-case names while callers pass mixed case: "Scenes/Lobby" is
            // read from scenes/lobby under the bundle folder.
            var path = Path.Combine(_content.Folder, "StreamingAssets", BundleArchive.FolderName, bundle.ToLowerInvariant());
            archive = BundleArchive.Open(path) ?? throw new InvalidOperationException("no bundle " + bundle);
            _open[bundle] = archive;
        }

        return archive;
    }

    private SceneObject Instantiate(string bundle, string asset)
    {
        // A missing asset throws with both names, which tells a wrong asset name from a bundle
        // that could not be opened.
        var template = Open(bundle).LoadAsset<Template>(asset) ?? throw new InvalidOperationException("no template " + asset + " in " + bundle);
        return template.Instantiate()!;
    }
}
