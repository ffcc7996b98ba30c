using System.Collections;
using System.Globalization;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.Contents;

/// <summary>
/// Loads contents from their bundles "Contents/{name}", keeps each under its own persistent object by name,
/// reports each one's completion to whoever asked, and unloads them again.
/// </summary>
/// <remarks>
/// One completion flag serves every load, so the scene roots load their contents strictly one after another: a
/// load waits until some content completes. A content whose bundle or template is missing never completes; its
/// load ends at once with a logged error instead of waiting for ever, and the next content can load.
/// </remarks>
public sealed class ContentsLoader : MonoSingleton<ContentsLoader>
{
    private const string BundleFormat = "Contents/{0}";

    private Dictionary<string, IContent> _contentsMap = [];
    private List<string> _inLoadProgressing = [];
    private Dictionary<string, OnComplete> _completeEventMap = [];
    private bool _loadComplete;

    /// <summary>Called with a content's scene object once it has finished loading.</summary>
    public delegate void OnComplete(SceneObject content);

    /// <summary>Routine: loads the content unless it is loaded (then calls back at once) or loading (then queues the callback).</summary>
    public IEnumerator Load(string contentName, OnComplete? loadComplete)
    {
        ArgumentNullException.ThrowIfNull(contentName);
        if (_contentsMap.TryGetValue(contentName, out var loaded) && loaded.IsAlive())
        {
            loadComplete?.Invoke(loaded.SceneObject);
            yield break;
        }

        if (_inLoadProgressing.Contains(contentName))
        {
            AddEvent(contentName, loadComplete);
            yield break;
        }

        // The requester's callback goes first, so callbacks queued while the bundle loads run after it, in request order.
        _inLoadProgressing.Add(contentName);
        _loadComplete = false;
        AddEvent(contentName, loadComplete);
        var setUp = false;
        yield return AssetBundleLoader.Instance.LoadAsync<Template>(
            BundleName(contentName), contentName, template => setUp = SetupContent(template, contentName), null);
        if (!setUp)
        {
            Log.Error(contentName + " content could not be loaded; skipped.");
            _inLoadProgressing.Remove(contentName);
            _completeEventMap.Remove(contentName);
            yield break;
        }

        while (!_loadComplete)
        {
            yield return null;
        }

        _inLoadProgressing.Remove(contentName);
    }

    /// <summary>Unloads and destroys the content unless it is marked dontDestroy; releases its bundle.</summary>
    public void Unload(string contentName)
    {
        if (!_contentsMap.TryGetValue(contentName, out var content) || !content.IsAlive() || content.dontDestroy)
        {
            return;
        }

        Remove(contentName, content);
        if (AssetBundleLoader.isAlive)
        {
            AssetBundleLoader.Instance.Unload(BundleName(contentName));
        }
    }

    /// <summary>As <see cref="Unload"/>, also for dontDestroy contents.</summary>
    public void ForceUnload(string contentName)
    {
        if (!_contentsMap.TryGetValue(contentName, out var content) || !content.IsAlive())
        {
            return;
        }

        Remove(contentName, content);
        AssetBundleLoader.Instance.Unload(BundleName(contentName));
    }

    /// <summary>Unloads and destroys every loaded content; releases no bundle.</summary>
    public void UnloadAll()
    {
        foreach (var content in _contentsMap.Values)
        {
            if (content.IsAlive())
            {
                content.Unload();
                Destroy(content.SceneObject);
            }
        }

        _contentsMap.Clear();
    }

    /// <summary>True when the content named after <typeparamref name="T"/> is loaded and active.</summary>
    public bool IsActiveContent<T>()
        where T : IContent =>
        _contentsMap.TryGetValue(typeof(T).Name, out var content) && content.IsAlive() && content.isActive;

    protected override void Init()
    {
        _contentsMap = [];
        _inLoadProgressing = [];
        _completeEventMap = [];
    }

    private static string BundleName(string contentName) =>
        string.Format(CultureInfo.InvariantCulture, BundleFormat, contentName);

    private void Remove(string contentName, IContent content)
    {
        content.Unload();
        Destroy(content.SceneObject);
        _contentsMap.Remove(contentName);
    }

    private bool SetupContent(object asset, string contentName)
    {
        if (_contentsMap.ContainsKey(contentName))
        {
            return true;
        }

        if (asset is not Template template)
        {
            Log.Error(contentName + " is not a content template.");
            return false;
        }

        var obj = template.Instantiate();
        if (obj is null)
        {
            return false;
        }

        obj.Name = contentName;
        obj.Transform.SetParent(Transform, keepWorldPose: true);
        var content = obj.GetComponent<IContent>();
        if (content is null)
        {
            Log.Error(contentName + " has no content component.");
            Destroy(obj);
            return false;
        }

        content.Load(OnLoadComplete);
        _contentsMap[contentName] = content;
        return true;
    }

    private void AddEvent(string contentName, OnComplete? loadComplete)
    {
        if (loadComplete is null)
        {
            return;
        }

        _completeEventMap[contentName] = _completeEventMap.TryGetValue(contentName, out var existing) ? existing + loadComplete : loadComplete;
    }

    private void OnLoadComplete(SceneObject content)
    {
        _loadComplete = true;
        RaiseEvent(content);
    }

    private void RaiseEvent(SceneObject content)
    {
        if (_completeEventMap.Remove(content.Name, out var callback))
        {
            callback(content);
        }
    }
}
