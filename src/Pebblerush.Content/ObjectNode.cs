using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Content;

/// <summary>
/// Builds the object trees of templates and scenes in code. Nodes are authored objects (see
/// <see cref="AuthoringObjects"/>), so no behaviour runs while content is built.
/// </summary>
public sealed class ObjectNode
{
    private ObjectNode(SceneObject target)
    {
        Object = target;
    }

    /// <summary>The scene object being built.</summary>
    public SceneObject Object { get; }

    /// <summary>Its transform, for references from fields.</summary>
    public Transform Transform => Object.Transform;

    /// <summary>A new root of a template or scene.</summary>
    public static ObjectNode Root(string name) => new(AuthoringObjects.Create(name));

    /// <summary>Adds a child and returns it.</summary>
    public ObjectNode Child(string name) => new(AuthoringObjects.CreateChild(Object, name));

    /// <summary>Adds a child, lets <paramref name="build"/> fill it, and returns this node (for nesting).</summary>
    public ObjectNode Child(string name, Action<ObjectNode> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        build(Child(name));
        return this;
    }

    /// <summary>Adds a component, sets it up and returns it.</summary>
    public T Add<T>(Action<T>? configure = null)
        where T : Component, new()
    {
        var component = Object.AddComponent<T>();
        configure?.Invoke(component);
        return component;
    }

    /// <summary>Adds a component, sets it up and returns this node.</summary>
    public ObjectNode With<T>(Action<T>? configure = null)
        where T : Component, new()
    {
        Add(configure);
        return this;
    }

    /// <summary>Sets the local pose (rotation as Euler degrees).</summary>
    public ObjectNode At(Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null)
    {
        Transform.LocalPosition = position;
        Transform.LocalEulerAngles = eulerDegrees ?? Vector3.Zero;
        Transform.LocalScale = scale ?? Vector3.One;
        return this;
    }

    /// <summary>Makes the object start inactive.</summary>
    public ObjectNode Inactive()
    {
        Object.SetActive(false);
        return this;
    }

    /// <summary>Puts the object on a layer.</summary>
    public ObjectNode OnLayer(int layer)
    {
        Object.Layer = layer;
        return this;
    }

    /// <summary>Tags the object.</summary>
    public ObjectNode Tagged(string tag)
    {
        Object.Tag = tag;
        return this;
    }

    /// <summary>The transform at a '/'-separated path below this node; throws when it does not exist (a content bug).</summary>
    public Transform Find(string path) => Transform.Find(path) ?? throw new InvalidOperationException("'" + Object.Name + "' has no '" + path + "'.");
}
