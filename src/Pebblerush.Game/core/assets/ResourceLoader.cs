using System.Collections;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>Loads assets packaged with the application by path and keeps them, counting the loads.</summary>
public sealed class ResourceLoader : MonoSingleton<ResourceLoader>
{
    private readonly Dictionary<string, LoadedResource> loadedResources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ResourceLoadOperation> inProgressOperations = new(StringComparer.Ordinal);

    /// <summary>Loads now (or takes the kept one) and calls the callback; logs when there is nothing.</summary>
    public void Load<T>(string path, Action<object>? callback)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        if (loadedResources.ContainsKey(path))
        {
            DeliverLoaded(path, callback);
            return;
        }

        if (PackagedResources.Load<T>(path) is not { } resource)
        {
            Log.Error("loaded resource is null. Name: " + path);
            return;
        }

        // A pending asynchronous load of the same path finds this entry when it ends and adds no second one.
        loadedResources[path] = new LoadedResource(resource);
        callback?.Invoke(resource);
    }

    /// <summary>Routine: waits for a pending load of the path, then loads over the next frames and calls back.</summary>
    public IEnumerator LoadAsync<T>(string path, Action<object>? callback)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        while (inProgressOperations.ContainsKey(path))
        {
            yield return null;
        }

        if (loadedResources.ContainsKey(path))
        {
            DeliverLoaded(path, callback);
            yield break;
        }

        var operation = PackagedResources.LoadAsync(path);
        inProgressOperations[path] = operation;
        yield return operation;
        inProgressOperations.Remove(path);
        if (loadedResources.ContainsKey(path))
        {
            DeliverLoaded(path, callback);
            yield break;
        }

        if (operation.Asset is not T resource)
        {
            Log.Error("Asynchronously loaded resource is null. Name: " + path);
            yield break;
        }

        loadedResources[path] = new LoadedResource(resource);
        callback?.Invoke(resource);
    }

    /// <summary>1 when loaded, the pending request's progress, else 0.</summary>
    public float GetProgress(string path)
    {
        if (loadedResources.ContainsKey(path))
        {
            return 1f;
        }

        return inProgressOperations.TryGetValue(path, out var operation) ? operation.Progress : 0f;
    }

    /// <summary>Does nothing: packaged resources are only released all at once.</summary>
    public void Unload(string path)
    {
        _ = path;
    }

    /// <summary>Forgets every loaded resource and lets the engine drop what nothing refers to.</summary>
    public void UnloadAll()
    {
        loadedResources.Clear();
        PackagedResources.UnloadUnused();
    }

    private void DeliverLoaded(string path, Action<object>? callback)
    {
        var loaded = loadedResources[path];
        if (loaded.m_Resource is EngineObject engineObject && !engineObject.IsAlive())
        {
            Log.Error("Resource already loaded but actual data is null. Name: " + path);
            return;
        }

        loaded.m_ReferencedCount++;
        callback?.Invoke(loaded.m_Resource);
    }

    /// <summary>A loaded packaged asset and how often it was asked for.</summary>
    public sealed class LoadedResource
    {
        public object m_Resource;
        public int m_ReferencedCount;

        public LoadedResource(object resource)
        {
            m_Resource = resource;
            m_ReferencedCount = 1;
        }
    }
}
