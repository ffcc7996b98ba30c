namespace Pebblerush.Engine;

/// <summary>
/// An object of a scene: a name, an active flag, a layer, a tag, a <see cref="Transform"/> (always the first component)
/// and further components in the order they were added. A new object is a root of the scene being built, else of the active scene.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    /// <summary>The tag of an object that was given none.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private string _name;
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = Untagged;
    private Scene? _rootScene;
    private bool _isDying;

    // ActiveInHierarchy is read every frame by behaviours deep in UI trees, and working it out walks every ancestor.
    // The last answer is kept with the count of hierarchy changes it was worked out at; any change that can alter any
    // object's answer (an active flag, a parent, a root's scene, a scene's loaded state, a destroy) counts one, and
    // such changes are rare within a match's frames.
    private static int s_hierarchyChanges = 1;
    private static int s_componentChanges;

    // What a search of the scenes by name finds changes with the hierarchy and also with a new object, a name or a
    // sibling order, which alter no object's active answer: counted apart, so those keep the answers above.
    private static int s_treeEdits;
    private int _activeAtChange;
    private bool _active;

    /// <summary>Creates an active root object in the scene being built, else in the active scene.</summary>
    public SceneObject(string name = "New Object")
    {
        ArgumentNullException.ThrowIfNull(name);
        _name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        // A new root changes no other object's answers, and its own has never been worked out: no change to count.
        _rootScene = Scenes.CreationTarget;
        _rootScene.AddRoot(this);
        TreeEdited();
    }

    /// <inheritdoc />
    public override string Name
    {
        get => _name;
        set
        {
            _name = value ?? throw new ArgumentNullException(nameof(value));
            TreeEdited();
        }
    }

    /// <summary>The object's pose and place in the tree.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active and its scene is loaded.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            var changes = s_hierarchyChanges;
            if (_activeAtChange != changes)
            {
                _active = WorkOutActive();
                _activeAtChange = changes;
            }

            return _active;
        }
    }

    /// <summary>Layer number 0 to 31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            Layers.Check(value);
            SetLayer(value);
        }
    }

    /// <summary>The object's tag, <see cref="Untagged"/> by default.</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The object's editor-side marks (see <see cref="SceneObjectFlags"/>).</summary>
    public SceneObjectFlags Flags { get; set; }

    /// <summary>The scene the object belongs to (its root's scene).</summary>
    public Scene Scene => Transform.Root.SceneObject.RootScene!;

    /// <summary>Number of components, the transform included.</summary>
    public int ComponentCount => _components.Count;

    // Set on roots only; children read their root's.
    internal Scene? RootScene
    {
        get => _rootScene;
        set
        {
            _rootScene = value;
            HierarchyChanged();
        }
    }

    internal bool IsDying
    {
        get => _isDying;
        set
        {
            _isDying = value;
            HierarchyChanged();
        }
    }

    internal List<Component> ComponentList => _components;

    /// <summary>True when the tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the object; the subtree gets its creation, enable or disable calls now.</summary>
    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active)
        {
            return;
        }

        var parent = Transform.Parent;
        var parentActive = parent is null ? RootScene is { IsLoaded: true } : parent.SceneObject.ActiveInHierarchy;
        _activeSelf = active;
        HierarchyChanged();
        if (parentActive)
        {
            Lifecycle.RefreshTree(this);
        }
    }

    /// <summary>Counts a change that may alter whether objects are active in the hierarchy.</summary>
    internal static void HierarchyChanged()
    {
        s_hierarchyChanges++;
        s_treeEdits++;
    }

    /// <summary>Counts a change of the tree that alters no object's active answer: a new object, a name, a sibling order.</summary>
    internal static void TreeEdited() => s_treeEdits++;

    /// <summary>
    /// Changes so far that may alter which active object a search of the scenes by name finds first: hierarchy changes,
    /// new objects, names and sibling orders. Unchanged means any such answer kept still holds.
    /// </summary>
    internal static int TreeEdits => s_treeEdits;

    /// <summary>
    /// Changes so far that may alter what a search up the tree for an active object's component finds: hierarchy
    /// changes and the component lists' adds and removes. Unchanged means any such answer kept still holds.
    /// </summary>
    internal static (int Hierarchy, int Components) TreeChanges => (s_hierarchyChanges, s_componentChanges);

    // The physics world keeps its registered colliders' layers for the queries.
    private void SetLayer(int layer)
    {
        if (layer != _layer)
        {
            _layer = layer;
            Transform.NoteLayerChanged();
        }
    }

    /// <summary>Sets the layer of this object and of every object below it.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layers.Check(layer);
        SetLayer(layer);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.SetLayerRecursively(layer);
        }
    }

    /// <summary>Adds a component; on an object active in the hierarchy its creation and enable steps run at once.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        ThrowIfDestroyed();
        var component = new T();
        Add(component);
        return component;
    }

    /// <summary>Adds a component of a type known only at run time (it needs a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ThrowIfDestroyed();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException("Not a concrete component type: " + type.FullName, nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        Add(component);
        return component;
    }

    /// <summary>The component at that index (0 is the transform).</summary>
    public Component GetComponentAt(int index) => _components[index];

    /// <summary>Counts the changes of the component list (adds and removes).</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>The behaviours that take contact calls, or null while there are none.</summary>
    internal ContactReceivers? ContactReceivers { get; private set; }

    internal void RemoveComponent(Component component)
    {
        var place = _components.IndexOf(component);
        if (place < 0)
        {
            return;
        }

        _components.RemoveAt(place);
        ComponentsVersion++;
        s_componentChanges++;
        ContactReceivers?.Removed(place);
    }

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("The scene object '" + _name + "' has been destroyed.");
        }
    }

    private bool WorkOutActive()
    {
        if (!_activeSelf || _isDying)
        {
            return false;
        }

        var parent = Transform.Parent;
        return parent is null ? _rootScene is { IsLoaded: true } : parent.SceneObject.ActiveInHierarchy;
    }

    private void Add(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("A scene object has exactly one transform.");
        }

        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        s_componentChanges++;
        if (component is Collider collider)
        {
            // Counted as it is added, not at its creation step: an object that waits switched off (a pick-up on
            // its spot) is created only when it first comes on, in the middle of a match.
            PhysicsWorld.Current.Made(collider);
        }

        if (component is Behaviour behaviour)
        {
            if (ContactReceivers.Takes(behaviour))
            {
                (ContactReceivers ??= new ContactReceivers()).Added(behaviour, _components.Count - 1);
            }

            Lifecycle.Refresh(behaviour);
        }
    }
}
