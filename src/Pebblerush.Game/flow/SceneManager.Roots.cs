using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Scene;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>Scene root switching: every root is a template from the bundle "Scenes/{name}", kept under this manager.</summary>
public partial class SceneManager
{
    /// <summary>Bundle folder of the scene roots.</summary>
    public const string RootBundlePrefix = "Scenes/";

    private readonly List<SceneObject> _inSettingsScenes = [];
    private readonly Dictionary<SceneName, SceneObject> _scenes = [];
    private readonly LinkedList<SceneName> _showList = new();
    private int _inSettingsScenesCount;

    /// <summary>Roots that finished setting up, top root first.</summary>
    public IEnumerable<SceneName> ShownScenes => _showList;

    /// <summary>The first of <see cref="ShownScenes"/>, or None while no root has finished setting up.</summary>
    public SceneName TopScene => _showList.First?.Value ?? SceneName.None;

    /// <summary>Switches to <paramref name="sceneName"/>; false and nothing else when it is the root requested last.</summary>
    public bool Load(SceneName sceneName, bool unload)
    {
        if (sceneName == nowScene)
        {
            return false;
        }

        LoadRoot(sceneName, unload);
        return true;
    }

    /// <summary>Switches to a root: unloads the shown ones first when <paramref name="unload"/>, then sets it up again or loads it.</summary>
    public void LoadRoot(SceneName sceneName, bool unload)
    {
        if (unload)
        {
            UnloadAll();
        }

        nowScene = sceneName;
        LoadOrSetUp(sceneName);
    }

    /// <summary>Loads the root of <see cref="startScene"/> unless it is None or already there.</summary>
    public void LoadStartScene()
    {
        if (startScene == SceneName.None)
        {
            return;
        }

        nowScene = startScene;
        if (!_scenes.ContainsKey(startScene))
        {
            LoadOrSetUp(startScene);
        }
    }

    /// <summary>Unloads one root and releases its bundle.</summary>
    public void Unload(SceneName sceneName)
    {
        if (!_scenes.TryGetValue(sceneName, out var root))
        {
            return;
        }

        var name = root.Name;
        root.GetComponent<IScene>()?.Unload();
        _scenes.Remove(sceneName);
        _showList.Remove(sceneName);
        if (AssetBundleLoader.isAlive)
        {
            AssetBundleLoader.Instance.Unload(RootBundlePrefix + name);
        }
    }

    /// <summary>Unloads every shown root; roots still setting up stay.</summary>
    public void UnloadAll()
    {
        while (_showList.First is { } first)
        {
            Unload(first.Value);
        }
    }

    /// <summary>The root object of <paramref name="sceneName"/>, or null.</summary>
    public SceneObject? GetRoot(SceneName sceneName) => _scenes.TryGetValue(sceneName, out var root) && root.IsAlive() ? root : null;

    /// <summary>The component <typeparamref name="T"/> of that root, or null when the root is absent.</summary>
    public T? GetScript<T>(SceneName sceneName)
        where T : class => GetRoot(sceneName)?.GetComponent<T>();

    /// <summary>The root component <typeparamref name="T"/>, its root named by the class name without "Scene".</summary>
    public T? GetScript<T>()
        where T : class
    {
        var parsed = Enum.TryParse<SceneName>(typeof(T).Name.Replace("Scene", string.Empty, StringComparison.Ordinal), ignoreCase: true, out var name)
            && Enum.IsDefined(name) ? name : SceneName.None;
        return GetScript<T>(parsed);
    }

    /// <summary>Makes the root the top one: first in the shown list and first child of the manager.</summary>
    public void BringToTop(SceneName sceneName)
    {
        _showList.Remove(sceneName);
        _showList.AddFirst(sceneName);
        GetRoot(sceneName)?.Transform.SetAsFirstSibling();
    }

    /// <summary>Same as <see cref="BringToTop"/>.</summary>
    public void Show(SceneName sceneName) => BringToTop(sceneName);

    private void LoadOrSetUp(SceneName sceneName)
    {
        if (_scenes.TryGetValue(sceneName, out var root))
        {
            SetupScene(root, root.GetComponent<IScene>()!.contentsList);
            return;
        }

        var member = sceneName.ToString();
        StartRoutine(AssetBundleLoader.Instance.LoadAsync<Template>(RootBundlePrefix + member, member, asset => OnPostLoadProcess((Template)asset)));
    }

    private void OnPostLoadProcess(Template template)
    {
        var root = template.Instantiate(Transform);
        var scene = root?.GetComponent<IScene>();
        if (root is null || scene is null)
        {
            Log.Error("Scene root without its scene component: " + template);
            return;
        }

        root.Name = scene.sceneName.ToString();
        _scenes[scene.sceneName] = root;
        SetupScene(root, scene.contentsList);
    }

    private void SetupScene(SceneObject root, List<string> enterContentList)
    {
        var scene = root.GetComponent<IScene>()!;
        _inSettingsScenes.Add(root);
        _inSettingsScenesCount++;
        root.SetActive(true);
        scene.LoadAssets(enterContentList, () =>
        {
            BringToTop(scene.sceneName);
            _inSettingsScenes.Remove(root);
        });
    }
}
