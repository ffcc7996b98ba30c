using System.Collections;
using System.Globalization;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>
/// The one way the game opens bundles from the local bundle folder, takes assets out of them by name, switches
/// to their engine scenes and releases them. Bundle names are lower-cased here (not for the scene loads).
/// </summary>
/// <remarks>
/// A missing bundle or asset is logged and never calls the asset callback: callers that read the asset right
/// after <see cref="Load{T}"/> see nothing and handle the absence. A caller that instead waits for the callback
/// passes an <c>onFailed</c> action to <see cref="LoadAsync{T}"/>, so that its wait ends.
/// </remarks>
public sealed class AssetBundleLoader : MonoSingleton<AssetBundleLoader>
{
    public const string kAssetBundlesPath = "/AssetBundle/";

    public bool initializeComplete;

    /// <summary>Takes an asset now and hands it to the callback before returning; no callback when it is missing.</summary>
    public void Load<T>(string assetBundleName, string assetName, Action<object>? callback)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(assetBundleName);
        ArgumentNullException.ThrowIfNull(assetName);
        LoadInternal<T>(assetBundleName.ToLowerInvariant(), assetName, callback);
    }

    /// <summary>
    /// Routine: waits for the loader's start, then takes the asset and calls <paramref name="callback"/>; on a missing
    /// bundle or asset it logs the error and calls <paramref name="onFailed"/> instead, when given.
    /// </summary>
    public IEnumerator LoadAsync<T>(string assetBundleName, string assetName, Action<object>? callback, Action? onFailed = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(assetBundleName);
        ArgumentNullException.ThrowIfNull(assetName);
        while (!initializeComplete)
        {
            yield return null;
        }

        yield return LoadAsyncInternal<T>(assetBundleName.ToLowerInvariant(), assetName, callback, onFailed);
    }

    /// <summary>Opens a bundle now; the callback says whether it is open afterwards.</summary>
    public void LoadOnlyBundle(string assetBundleName, Action<bool>? callback)
    {
        ArgumentNullException.ThrowIfNull(assetBundleName);
        var opened = AssetBundleManager.LoadOnlyBundle(assetBundleName.ToLowerInvariant());
        callback?.Invoke(opened);
    }

    /// <summary>Routine: waits for the loader's start, opens a bundle with an asynchronous read; the callback may be null.</summary>
    public IEnumerator LoadOnlyBundleAsync(string assetBundleName, Action<bool>? callback)
    {
        ArgumentNullException.ThrowIfNull(assetBundleName);
        while (!initializeComplete)
        {
            yield return null;
        }

        BundleArchive? bundle = null;
        yield return AssetBundleManager.LoadAssetBundleAsync(assetBundleName.ToLowerInvariant(), opened => bundle = opened);
        callback?.Invoke(bundle is not null);
    }

    /// <summary>Loads the engine scene named by the last '/' segment; its bundle must be open already.</summary>
    public void LoadScene(string assetBundleName, SceneLoadMode mode) =>
        AssetBundleManager.LoadScene(SceneNameOf(assetBundleName), mode);

    /// <summary>Routine: waits for the loader's start, then loads the engine scene and ends when it is loaded.</summary>
    public IEnumerator LoadSceneAsync(string assetBundleName, SceneLoadMode mode)
    {
        while (!initializeComplete)
        {
            yield return null;
        }

        var operation = AssetBundleManager.LoadSceneAsync(SceneNameOf(assetBundleName), mode);
        while (!operation.IsDone)
        {
            yield return null;
        }
    }

    /// <summary>Releases one reference to the bundle.</summary>
    public void Unload(string assetBundleName)
    {
        ArgumentNullException.ThrowIfNull(assetBundleName);
        AssetBundleManager.UnloadAssetBundle(assetBundleName.ToLowerInvariant());
    }

    protected override void OnStart()
    {
        AssetBundleManager.Initialize(string.Empty);
        initializeComplete = true;
    }

    private static string SceneNameOf(string assetBundleName)
    {
        ArgumentNullException.ThrowIfNull(assetBundleName);
        var slash = assetBundleName.LastIndexOf('/');
        return slash < 0 ? assetBundleName : assetBundleName[(slash + 1)..];
    }

    private static void LoadInternal<T>(string assetBundleName, string assetName, Action<object>? callback)
        where T : class
    {
        var operation = AssetBundleManager.LoadAsset(assetBundleName, assetName, typeof(T));
        Deliver(operation, assetName, callback, null);
    }

    private static IEnumerator LoadAsyncInternal<T>(string assetBundleName, string assetName, Action<object>? callback, Action? onFailed)
        where T : class
    {
        var operation = AssetBundleManager.LoadAssetAsync(assetBundleName, assetName, typeof(T));
        yield return operation;
        Deliver(operation, assetName, callback, onFailed);
    }

    private static void Deliver(AssetBundleLoadAssetOperation operation, string assetName, Action<object>? callback, Action? onFailed)
    {
        var asset = operation.GetAsset();
        if (asset is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} isn't loaded successfully at frame {1}", assetName, Time.FrameCount));
            onFailed?.Invoke();
            return;
        }

        callback?.Invoke(asset);
    }
}
