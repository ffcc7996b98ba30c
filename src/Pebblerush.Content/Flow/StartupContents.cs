using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Scene;
using Pebblerush.Content.Arena.Maps;
using Pebblerush.Content.Core;

namespace Pebblerush.Content.Flow;

/// <summary>
/// The contents of the sign-in root: patching, loading and the name check. They have no dialogs of their own;
/// everything they show goes to the boot overlay by message.
/// </summary>
public static class StartupContents
{
    /// <summary>The bundle of the lobby's engine scene; preloaded, since the lobby root only switches to it.</summary>
    public const string LobbySceneBundle = EngineScenes.BundlePrefix + LobbyScene.LobbySceneName;

    /// <summary>The bundle of the lobby's (and the tutorial's) map scene; preloaded for the same reason.</summary>
    public const string LobbyMapBundle = EngineScenes.BundlePrefix + LobbyScene.LobbyMapSceneName;

    /// <summary>The bundles loaded first, in order, with the names they carry.</summary>
    public static IReadOnlyList<LoadingList> Preloads() =>
    [
        new LoadingList { BundleName = LobbySceneBundle, DisplayName = "로비" },
        new LoadingList { BundleName = LobbyMapBundle, DisplayName = "로비 맵" },
        new LoadingList { BundleName = CharacterTableContent.CharacterIconBundle, DisplayName = "캐릭터 아이콘" },
        new LoadingList { BundleName = CharacterTableContent.SkinIconBundle, DisplayName = "스킨 아이콘" },
        .. MapContent.Preloads(),
        .. Match.ModeScenes.Names.Select(static name => new LoadingList { BundleName = Match.ModeScenes.BundleOf(name), DisplayName = name }),
    ];

    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        Add<PatchContent>(content);
        Add<LoadingContent>(content, loading => loading.ContentLoadingList.AddRange(Preloads()));
        Add<LoginContent>(content);
    }

    private static void Add<T>(ContentSet content, Action<T>? configure = null)
        where T : IContent, new()
    {
        var name = typeof(T).Name;
        var root = ObjectNode.Root(name);
        root.Add(configure);
        content.AddTemplate(FlowContent.ContentsPrefix + name, name, root);
    }
}
