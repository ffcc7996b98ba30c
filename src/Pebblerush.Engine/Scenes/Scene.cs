namespace Pebblerush.Engine;

/// <summary>An engine scene: a named, ordered set of root objects.</summary>
public sealed class Scene
{
    private readonly List<Transform> _roots = [];
    private bool _isLoaded;

    internal Scene(string name)
    {
        Name = name;
    }

    /// <summary>The scene's name (what it was loaded by).</summary>
    public string Name { get; }

    /// <summary>True from the end of its build until it is unloaded; objects of a scene that is not loaded are inactive.</summary>
    public bool IsLoaded
    {
        get => _isLoaded;
        internal set
        {
            _isLoaded = value;
            SceneObject.HierarchyChanged();
        }
    }

    /// <summary>Number of root objects.</summary>
    public int RootCount => _roots.Count;

    internal List<Transform> RootTransforms => _roots;

    /// <summary>The root object at that index.</summary>
    public SceneObject GetRoot(int index) => _roots[index].SceneObject;

    /// <summary>The root objects in order.</summary>
    public SceneObject[] GetRootObjects() => _roots.Select(static root => root.SceneObject).ToArray();

    public override string ToString() => Name;

    internal void AddRoot(SceneObject root) => _roots.Add(root.Transform);

    internal void RemoveRoot(SceneObject root) => _roots.Remove(root.Transform);
}
