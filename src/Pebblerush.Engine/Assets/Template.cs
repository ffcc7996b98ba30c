using System.Numerics;
using System.Text.Json;

namespace Pebblerush.Engine;

/// <summary>
/// A serialized tree of scene objects, loaded from a bundle or the packaged resources (or captured from live
/// objects by the content builder). Each instantiation builds a new tree; placed in an active parent or scene, its
/// behaviours run their creation and enable steps at once, with every field already set.
/// </summary>
public sealed class Template
{
    private readonly Dictionary<AssetAddress, object> _resolved = [];
    private SceneObject? _source;
    private JsonElement _root;

    internal Template(string name, JsonElement root)
    {
        Name = name;
        _root = root;
    }

    private Template(SceneObject source)
    {
        Name = source.Name;
        _source = source;
    }

    /// <summary>The template's asset name.</summary>
    public string Name { get; internal set; }

    /// <summary>False once its bundle was unloaded together with its assets; it then instantiates nothing.</summary>
    public bool IsLoaded { get; private set; } = true;

    /// <summary>
    /// A template of the tree below <paramref name="root"/>, written when it is first needed (so references to assets
    /// declared later are written as their addresses). Build authoring trees under <see cref="AuthoringObjects"/>
    /// so that none of their behaviours runs.
    /// </summary>
    public static Template FromObject(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return new Template(root);
    }

    /// <summary>
    /// A copy of a live object and everything below it, as a new instance would be made from a template of it: under
    /// <paramref name="parent"/> in the original's local pose, or without a parent at the original's world pose.
    /// References inside the copied tree point into the copy; references to other objects and to assets stay shared
    /// with the original; plain values (lists, records) are copied.
    /// </summary>
    public static SceneObject? Clone(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        return parent is null
            ? Clone(original, new ObjectTreeReader.Placement(null, original.Transform.Position, original.Transform.Rotation))
            : Clone(original, new ObjectTreeReader.Placement(parent, null, null));
    }

    /// <summary>A new instance under <paramref name="parent"/> (or as a root of the active scene), in its authored local pose.</summary>
    public SceneObject? Instantiate(Transform? parent = null) => Build(new ObjectTreeReader.Placement(parent, null, null));

    /// <summary>A new instance at a world pose, under <paramref name="parent"/> when given.</summary>
    public SceneObject? Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(new ObjectTreeReader.Placement(parent, position, rotation));

    /// <summary>
    /// Reads the template as an asset (its components and their values) without placing it: the tree is built below
    /// a hidden, inactive holder, so none of its behaviours runs, handed to <paramref name="read"/> and destroyed at
    /// once. Keep values and shared assets from it, never its objects. Default when the template builds nothing.
    /// </summary>
    public T? Read<T>(Func<SceneObject, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var holder = new SceneObject("[template read]");
        holder.SetActive(false);
        try
        {
            var root = Build(new ObjectTreeReader.Placement(holder.Transform, null, null));
            return root is null ? default : read(root);
        }
        finally
        {
            EngineObject.DestroyImmediate(holder);
        }
    }

    public override string ToString() => Name + " (Template)";

    /// <summary>The tree as JSON, capturing the source objects on first use.</summary>
    internal JsonElement Root
    {
        get
        {
            if (_source is not null)
            {
                using var document = Capture(_source, Name, null);
                _root = document.RootElement.Clone();
                _source = null;
            }

            return _root;
        }
    }

    internal void MarkUnloaded() => IsLoaded = false;

    private static JsonDocument Capture(SceneObject root, string label, List<object>? shared)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            ObjectTreeWriter.WriteRoot(writer, root, label, shared);
        }

        return JsonDocument.Parse(buffer.WrittenMemory);
    }

    private static SceneObject? Clone(SceneObject original, ObjectTreeReader.Placement placement)
    {
        if (!original.IsAlive())
        {
            throw new ArgumentException("A destroyed object can't be copied.", nameof(original));
        }

        var shared = new List<object>();
        using var document = Capture(original, original.Name, shared);
        var context = new ReadContext(original.Name, AssetResolver.Resolve) { Locals = [], Shared = shared };
        return ObjectTreeReader.InstantiateRoot(document.RootElement, placement, context);
    }

    private SceneObject? Build(ObjectTreeReader.Placement placement)
    {
        if (!IsLoaded)
        {
            Log.Error("The template '" + Name + "' was unloaded with its bundle and can't be instantiated.");
            return null;
        }

        var context = new ReadContext(Name, Resolve) { Locals = [] };
        return ObjectTreeReader.InstantiateRoot(Root, placement, context);
    }

    // Other assets are looked up once per template, not once per instance.
    private object? Resolve(AssetAddress address)
    {
        if (_resolved.TryGetValue(address, out var known))
        {
            return known;
        }

        var found = AssetResolver.Resolve(address);
        if (found is not null)
        {
            _resolved[address] = found;
        }

        return found;
    }
}
