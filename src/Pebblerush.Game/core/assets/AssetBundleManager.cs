using System.Collections;
using Com.Quillhaven.Pebblerush.Constants;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>
/// The registry of open bundles, keyed by name, and of the bundles first opened under each scene root.
/// </summary>
/// <remarks>
/// A bundle is opened once and closed by its first release: a repeated load finds it open and changes nothing,
/// neither the count nor the per-scene queues. Each root drains its own queue when it unloads, so every bundle
/// first opened while it was current goes with it, even when a later root also used the bundle. Names are taken
/// as given; the loader lower-cases them. Names reach the file system only through the checked bundle path.
/// </remarks>
public sealed class AssetBundleManager : Behaviour
{
    public static bool initializeComplete;
    public static SceneObject? instance;

    private static readonly Dictionary<string, LoadedAssetBundle> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    private static readonly Dictionary<SceneName, Queue<string>> m_LoadedAssetBundleNamesAtScene = [];

    /// <summary>The names of the open bundles.</summary>
    public static IReadOnlyCollection<string> LoadedAssetBundleNames => m_LoadedAssetBundles.Keys;

    /// <summary>Creates the hidden persistent object that carries the manager; once per run.</summary>
    public static void Initialize(string unused)
    {
        _ = unused;

        // An engine reset destroys the object; the registry then starts over with it.
        if (initializeComplete && instance.IsAlive())
        {
            return;
        }

        instance = new SceneObject("AssetBundleManager");
        instance.AddComponent<AssetBundleManager>();
        Scenes.KeepAcrossLoads(instance);
        initializeComplete = true;
    }

    /// <summary>The open bundle of that name, or null.</summary>
    public static LoadedAssetBundle? GetLoadedAssetBundle(string assetBundleName)
    {
        if (!m_LoadedAssetBundles.TryGetValue(assetBundleName, out var loaded))
        {
            return null;
        }

        // Closed behind the registry's back (an engine reset closes every archive): forget it, so it opens again.
        if (!loaded.m_AssetBundle.IsOpen)
        {
            m_LoadedAssetBundles.Remove(assetBundleName);
            return null;
        }

        return loaded;
    }

    /// <summary>Opens the bundle now unless it is open; null when it can't be opened.</summary>
    public static BundleArchive? LoadAssetBundle(string assetBundleName)
    {
        if (GetLoadedAssetBundle(assetBundleName) is { } loaded)
        {
            return loaded.m_AssetBundle;
        }

        var path = BundleArchive.PathOf(assetBundleName);
        var bundle = path is null ? null : BundleArchive.Open(path);
        if (bundle is null)
        {
            return null;
        }

        Register(assetBundleName, bundle);
        return bundle;
    }

    /// <summary>Opens the bundle over the next frames unless it is open; the callback receives it or null.</summary>
    public static IEnumerator LoadAssetBundleAsync(string assetBundleName, Action<BundleArchive?>? callback)
    {
        if (GetLoadedAssetBundle(assetBundleName) is { } loaded)
        {
            callback?.Invoke(loaded.m_AssetBundle);
            yield break;
        }

        var path = BundleArchive.PathOf(assetBundleName);
        if (path is null)
        {
            callback?.Invoke(null);
            yield break;
        }

        var operation = BundleArchive.OpenAsync(path);
        yield return operation;
        var bundle = operation.Bundle;
        if (bundle is not null)
        {
            // Two overlapping opens of one name: the first to finish is kept, a later copy is closed again.
            if (GetLoadedAssetBundle(assetBundleName) is { } winner)
            {
                bundle.Unload(false);
                bundle = winner.m_AssetBundle;
            }
            else
            {
                Register(assetBundleName, bundle);
            }
        }

        callback?.Invoke(bundle);
    }

    /// <summary>True when the bundle is open afterwards.</summary>
    public static bool LoadOnlyBundle(string assetBundleName) => LoadAssetBundle(assetBundleName) is not null;

    /// <summary>Opens the bundle over the next frames; the callback (may be null) says whether it is open.</summary>
    public static IEnumerator LoadOnlyBundleAsync(string assetBundleName, Action<bool>? callback)
    {
        BundleArchive? bundle = null;
        yield return LoadAssetBundleAsync(assetBundleName, opened => bundle = opened);
        callback?.Invoke(bundle is not null);
    }

    /// <summary>The asset of that name in the bundle, opening it if needed; null when either is missing.</summary>
    public static object? GetAsset(string assetBundleName, string assetName)
    {
        var bundle = LoadAssetBundle(assetBundleName);
        return bundle?.LoadAsset(assetName);
    }

    /// <summary>Takes the asset now; the type plays no part in the lookup.</summary>
    public static AssetBundleLoadAssetOperation LoadAsset(string assetBundleName, string assetName, Type type)
    {
        _ = type;
        return new AssetBundleLoadAssetOperationSimulation(GetAsset(assetBundleName, assetName));
    }

    /// <summary>The same as <see cref="LoadAsset"/>: the asset is taken at once, the operation is done.</summary>
    public static AssetBundleLoadAssetOperation LoadAssetAsync(string assetBundleName, string assetName, Type type) =>
        LoadAsset(assetBundleName, assetName, type);

    /// <summary>Loads an engine scene of an open bundle (or a packaged one) now.</summary>
    public static void LoadScene(string sceneName, SceneLoadMode mode) => Scenes.Load(sceneName, mode);

    /// <summary>Starts loading an engine scene; the operation completes at a later frame start.</summary>
    public static SceneLoadOperation LoadSceneAsync(string sceneName, SceneLoadMode mode) => Scenes.LoadAsync(sceneName, mode);

    /// <summary>Releases one reference; the first release closes the bundle.</summary>
    public static void UnloadAssetBundle(string assetBundleName) => UnloadAssetBundleInternal(assetBundleName);

    /// <summary>Releases one reference and returns the references left (0 when closed or not open).</summary>
    public static int UnloadAssetBundleInternal(string assetBundleName)
    {
        if (!m_LoadedAssetBundles.TryGetValue(assetBundleName, out var loaded))
        {
            return 0;
        }

        if (--loaded.m_ReferencedCount > 0)
        {
            return loaded.m_ReferencedCount;
        }

        // Assets already taken stay usable: tables and templates outlive the root that opened their bundle.
        loaded.m_AssetBundle.Unload(false);
        m_LoadedAssetBundles.Remove(assetBundleName);
        return 0;
    }

    /// <summary>Queues a bundle name under the scene root current now.</summary>
    public static void AddLoadedAssetBundleNamesAtScene(string assetBundleName)
    {
        // Read without creating the scene manager: creating it would start the whole application.
        var scene = SceneManager.isAlive ? SceneManager.Instance.nowScene : SceneName.None;
        if (!m_LoadedAssetBundleNamesAtScene.TryGetValue(scene, out var names))
        {
            names = new Queue<string>();
            m_LoadedAssetBundleNamesAtScene[scene] = names;
        }

        names.Enqueue(assetBundleName);
    }

    /// <summary>Releases, once each, every bundle first opened while that root was current.</summary>
    public static void UnloadSceneLoadedBundles(SceneName sceneName)
    {
        if (!m_LoadedAssetBundleNamesAtScene.TryGetValue(sceneName, out var names))
        {
            return;
        }

        while (names.Count > 0)
        {
            UnloadAssetBundle(names.Dequeue());
        }
    }

    /// <summary>Releases every open bundle once; the per-scene queues stay.</summary>
    public static void UnloadAll()
    {
        foreach (var name in m_LoadedAssetBundles.Keys.ToArray())
        {
            UnloadAssetBundle(name);
        }
    }

    /// <summary>The names queued under a root, in opening order (for diagnostics and tests).</summary>
    public static IReadOnlyCollection<string> GetLoadedAssetBundleNamesAtScene(SceneName sceneName) =>
        m_LoadedAssetBundleNamesAtScene.TryGetValue(sceneName, out var names) ? names : [];

    /// <summary>Forgets everything; used between tests and by the client sandbox.</summary>
    public static void Reset()
    {
        foreach (var loaded in m_LoadedAssetBundles.Values)
        {
            loaded.m_AssetBundle.Unload(false);
        }

        m_LoadedAssetBundles.Clear();
        m_LoadedAssetBundleNamesAtScene.Clear();
        initializeComplete = false;
        instance = null;
    }

    private static void Register(string assetBundleName, BundleArchive bundle)
    {
        m_LoadedAssetBundles[assetBundleName] = new LoadedAssetBundle(bundle);
        AddLoadedAssetBundleNamesAtScene(assetBundleName);
    }
}
