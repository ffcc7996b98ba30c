using System.Collections;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Contents.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Scene;

/// <summary>
/// Base of every scene root: prepares what the root needs, loads its contents one after another, enters the
/// default ones and reports back to the scene manager.
/// </summary>
public abstract class IScene : Behaviour
{
    /// <summary>Frame rate while a root loads: the platform's default.</summary>
    public const int LoadingFrameRate = -1;

    /// <summary>Frame rate once a root is entered.</summary>
    public const int EnteredFrameRate = 60;

    public SceneName sceneName;
    public bool unloadBundle;
    public List<string> contentsList = [];
    public List<string> defaultContentList = [];

    protected bool _resourceLoadComplete;
    protected int _loadingContentsCount;

    // Kept as handed over; the root always loads its own contentsList.
    private List<string>? _enterContentList;
    private Action? _onLoadComplete;

    /// <summary>Starts loading <paramref name="enterContentList"/>; <paramref name="onComplete"/> runs once all are loaded and the defaults entered.</summary>
    public void LoadAssets(List<string> enterContentList, Action? onComplete)
    {
        _enterContentList = enterContentList;
        _onLoadComplete = onComplete;
        StartRoutine(LoadContents());
    }

    /// <summary>Enters the default contents by message; a content that is not loaded hears nothing.</summary>
    public void EnterContents()
    {
        foreach (var name in defaultContentList)
        {
            MessageBus.Send(new EnterContentMsg(), name);
        }
    }

    /// <summary>Marks the root's own preparation done.</summary>
    public void SetResourceLoadComplete() => _resourceLoadComplete = true;

    /// <summary>Unloads the root's contents, optionally its bundles, and destroys the root.</summary>
    public void Unload()
    {
        OnUnload();
        if (ContentsLoader.isAlive)
        {
            foreach (var name in contentsList)
            {
                ContentsLoader.Instance.Unload(name);
            }
        }

        if (unloadBundle)
        {
            AssetBundleManager.UnloadSceneLoadedBundles(sceneName);
        }

        Destroy(SceneObject);
    }

    /// <summary>The root's preparation; an override that skips the base must call <see cref="SetResourceLoadComplete"/> when done.</summary>
    protected virtual void OnLoadStart() => _resourceLoadComplete = true;

    protected virtual void OnLoadComplete()
    {
    }

    protected virtual void OnContentLoadComplete(SceneObject content)
    {
    }

    protected virtual void OnUnload()
    {
    }

    private IEnumerator LoadContents()
    {
        OnLoadStart();
        EngineRuntime.TargetFrameRate = LoadingFrameRate;
        while (!_resourceLoadComplete)
        {
            yield return null;
        }

        _loadingContentsCount = contentsList.Count;
        foreach (var name in contentsList)
        {
            yield return ContentsLoader.Instance.Load(name, content =>
            {
                _loadingContentsCount--;
                OnContentLoadComplete(content);
            });
        }

        EnterContents();
        OnLoadComplete();
        EngineRuntime.TargetFrameRate = EnteredFrameRate;
        _onLoadComplete?.Invoke();
    }
}
