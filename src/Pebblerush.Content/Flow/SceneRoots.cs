using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.Scene;

namespace Pebblerush.Content.Flow;

/// <summary>
/// The scene roots: one template per <see cref="SceneName"/> member, the asset of that name in the bundle
/// "Scenes/{name}", with its root component and its content lists. The match and result roots release the bundles
/// opened while they were current, so a match's assets do not outlive it.
/// </summary>
public static class SceneRoots
{
    /// <summary>The bundle of a member's root.</summary>
    public static string BundleOf(SceneName name) => SceneManager.RootBundlePrefix + name;

    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        Add<NoneScene>(content, SceneName.None);

        // The global content stays loaded for the whole run; the main root only hands over to sign-in.
        Add<MainScene>(content, SceneName.Main, contents: [FlowContent.Global]);

        // Patching first, so nothing is read from a bundle before it is current; the name check runs last.
        Add<LoginScene>(content, SceneName.Login, contents: [nameof(PatchContent), nameof(LoadingContent), nameof(LoginContent)], enter: [nameof(LoginContent)]);
        // The store is loaded beside the home and entered from it.
        Add<LobbyScene>(content, SceneName.Lobby, contents: [nameof(LobbyContent), nameof(LobbyStoreContent)], enter: [nameof(LobbyContent)]);
        Add<InGameScene>(content, SceneName.InGame, unloadBundle: true, contents: [nameof(InGameContent)], enter: [nameof(InGameContent)]);
        Add<ResultScene>(content, SceneName.Result, unloadBundle: true, contents: [nameof(ResultContent)], enter: [nameof(ResultContent)]);
        Add<TutorialScene>(content, SceneName.Tutorial, contents: [nameof(TutorialContent)], enter: [nameof(TutorialContent)]);
    }

    private static void Add<T>(ContentSet content, SceneName name, bool unloadBundle = false, string[]? contents = null, string[]? enter = null)
        where T : IScene, new()
    {
        var root = ObjectNode.Root(name.ToString());
        root.Add<T>(scene =>
        {
            scene.sceneName = name;
            scene.unloadBundle = unloadBundle;
            scene.contentsList.AddRange(contents ?? []);
            scene.defaultContentList.AddRange(enter ?? []);
        });
        content.AddTemplate(BundleOf(name), name.ToString(), root);
    }
}
