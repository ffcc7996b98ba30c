namespace Pebblerush.Engine;

/// <summary>
/// The engine's scenes: loading by name from the registered sources (single or additive), the active scene, the
/// scene-loaded event, unloading, objects kept across loads and searches over everything loaded.
/// </summary>
public static class Scenes
{
    /// <summary>Name of the scene that holds the objects kept across loads.</summary>
    public const string KeptSceneName = "KeptAcrossLoads";

    private static readonly List<Scene> s_loaded = [];
    private static readonly List<ISceneSource> s_sources = [];
    private static readonly MemorySceneSource s_memory = new();
    private static readonly List<SceneLoadOperation> s_pendingLoads = [];
    private static Scene s_kept = null!;
    private static Scene? s_building;

    static Scenes() => Reset();

    /// <summary>Raised after a scene has loaded and its objects ran their creation and enable steps.</summary>
    public static event Action<Scene, SceneLoadMode>? SceneLoaded;

    /// <summary>The scene new objects go to (unless a scene is being built).</summary>
    public static Scene ActiveScene { get; private set; } = null!;

    /// <summary>Number of loaded scenes, without the scene of kept objects.</summary>
    public static int LoadedCount => s_loaded.Count;

    /// <summary>The scene of objects kept across loads; it is always loaded.</summary>
    public static Scene KeptScene => s_kept;

    internal static Scene CreationTarget => s_building ?? ActiveScene;

    /// <summary>The loaded scene at that index, in load order.</summary>
    public static Scene GetLoaded(int index) => s_loaded[index];

    /// <summary>The first loaded scene of that name, or null.</summary>
    public static Scene? GetByName(string name) => s_loaded.Find(scene => scene.Name == name);

    /// <summary>Registers an in-memory scene: <paramref name="build"/> creates its root objects.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        s_memory.Builders[name] = build;
    }

    /// <summary>Adds a source of scenes (bundles, packaged scenes); sources are asked in the order added, after the in-memory scenes.</summary>
    public static void AddSource(ISceneSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        s_sources.Add(source);
    }

    /// <summary>
    /// Loads a scene now. Single unloads every loaded scene first and makes the new one active. The new objects run
    /// their creation and enable steps depth-first, then <see cref="SceneLoaded"/> is raised. Null (and an error in
    /// the log) when no source has the scene.
    /// </summary>
    public static Scene? Load(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        ArgumentNullException.ThrowIfNull(name);

        // The new scene is built before the old ones go, so a missing scene leaves everything as it was; its objects
        // stay inactive until the build ends and the old scenes are gone.
        var scene = new Scene(name);
        bool built;
        s_building = scene;
        try
        {
            built = Build(name, scene);
        }
        finally
        {
            s_building = null;
        }

        if (!built)
        {
            Log.Error("Scene '" + name + "' couldn't be loaded: no scene of that name is registered.");
            return null;
        }

        if (mode == SceneLoadMode.Single)
        {
            while (s_loaded.Count > 0)
            {
                UnloadCore(s_loaded[^1]);
            }
        }

        scene.IsLoaded = true;
        s_loaded.Add(scene);
        if (mode == SceneLoadMode.Single || !ActiveScene.IsLoaded)
        {
            ActiveScene = scene;
        }

        if (mode == SceneLoadMode.Single)
        {
            Time.MarkSceneLoaded();
        }

        // A creation step may move its root out of the scene (kept across loads), so walk a copy of the roots.
        foreach (var root in scene.RootTransforms.ToArray())
        {
            Lifecycle.RefreshTree(root.SceneObject);
        }

        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>Queues a load that runs at the start of the next frame; a routine can wait on the returned operation.</summary>
    public static SceneLoadOperation LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        ArgumentNullException.ThrowIfNull(name);
        var operation = new SceneLoadOperation(name, mode);
        s_pendingLoads.Add(operation);
        return operation;
    }

    /// <summary>Unloads the first loaded scene of that name; false when none is loaded.</summary>
    public static bool Unload(string name)
    {
        var scene = GetByName(name);
        return scene is not null && Unload(scene);
    }

    /// <summary>Unloads a scene: its objects are destroyed now. False when it is not loaded (or is the scene of kept objects).</summary>
    public static bool Unload(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!s_loaded.Contains(scene))
        {
            return false;
        }

        UnloadCore(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = s_loaded.Count > 0 ? s_loaded[0] : CreateEmptyScene();
        }

        return true;
    }

    /// <summary>Makes a loaded scene the active one; false when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (!s_loaded.Contains(scene))
        {
            return false;
        }

        ActiveScene = scene;
        return true;
    }

    /// <summary>Keeps the object's whole tree (from its root) alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var root = target.Transform.Root.SceneObject;
        if (root.RootScene == s_kept)
        {
            return;
        }

        root.RootScene?.RemoveRoot(root);
        root.RootScene = s_kept;
        s_kept.AddRoot(root);
    }

    /// <summary>
    /// The first component of the type in the loaded scenes (in load order, then the kept objects), depth-first in
    /// child order; only objects active in the hierarchy unless <paramref name="includeInactive"/>.
    /// </summary>
    public static T? FindFirstOfType<T>(bool includeInactive = false)
        where T : class
    {
        for (var s = 0; s <= s_loaded.Count; s++)
        {
            var roots = (s < s_loaded.Count ? s_loaded[s] : s_kept).RootTransforms;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = roots[i].SceneObject.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of the type in the loaded scenes, in the order of <see cref="FindFirstOfType{T}"/>, into <paramref name="results"/> (cleared first).</summary>
    public static void FindAllOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var s = 0; s <= s_loaded.Count; s++)
        {
            var roots = (s < s_loaded.Count ? s_loaded[s] : s_kept).RootTransforms;
            for (var i = 0; i < roots.Count; i++)
            {
                roots[i].SceneObject.AppendInChildren(results, includeInactive);
            }
        }
    }

    internal static void RunPendingLoads()
    {
        if (s_pendingLoads.Count == 0)
        {
            return;
        }

        // Loads queued while these run wait for the next frame.
        var count = s_pendingLoads.Count;
        for (var i = 0; i < count; i++)
        {
            s_pendingLoads[i].Run();
        }

        s_pendingLoads.RemoveRange(0, count);
    }

    /// <summary>Destroys every object of every scene, kept ones included (application quit).</summary>
    internal static void DestroyAll()
    {
        for (var i = s_loaded.Count - 1; i >= 0; i--)
        {
            DestroyRoots(s_loaded[i]);
        }

        DestroyRoots(s_kept);
    }

    internal static void Reset()
    {
        // Objects of the previous run count as empty from now on, without running any of their steps.
        foreach (var scene in s_loaded)
        {
            MarkDestroyed(scene);
        }

        if (s_kept is not null)
        {
            MarkDestroyed(s_kept);
        }

        s_loaded.Clear();
        s_sources.Clear();

        // Scenes stored in open bundles and packaged with the application are always loadable.
        s_sources.Add(AssetSceneSource.Instance);
        s_memory.Builders.Clear();
        s_pendingLoads.Clear();
        s_building = null;
        SceneLoaded = null;
        s_kept = new Scene(KeptSceneName) { IsLoaded = true };
        ActiveScene = CreateEmptyScene();
    }

    private static Scene CreateEmptyScene()
    {
        var scene = new Scene("Untitled") { IsLoaded = true };
        s_loaded.Add(scene);
        return scene;
    }

    private static bool Build(string name, Scene scene)
    {
        if (s_memory.TryBuild(name, scene))
        {
            return true;
        }

        foreach (var source in s_sources)
        {
            if (source.TryBuild(name, scene))
            {
                return true;
            }
        }

        return false;
    }

    private static void UnloadCore(Scene scene)
    {
        DestroyRoots(scene);
        scene.IsLoaded = false;
        s_loaded.Remove(scene);
    }

    private static void DestroyRoots(Scene scene)
    {
        var roots = scene.RootTransforms;
        while (roots.Count > 0)
        {
            Destruction.Immediate(roots[^1].SceneObject);
        }
    }

    private static void MarkDestroyed(Scene scene)
    {
        foreach (var root in scene.RootTransforms)
        {
            Destruction.MarkTree(root.SceneObject);
        }

        scene.IsLoaded = false;
    }

    private sealed class MemorySceneSource : ISceneSource
    {
        public Dictionary<string, Action<Scene>> Builders { get; } = new(StringComparer.Ordinal);

        public bool TryBuild(string name, Scene scene)
        {
            if (!Builders.TryGetValue(name, out var build))
            {
                return false;
            }

            build(scene);
            return true;
        }
    }
}
