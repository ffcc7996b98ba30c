using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Pebblerush.Engine;

/// <summary>
/// Builds scene objects from the nodes <see cref="ObjectTreeWriter"/> wrote. Each root is created inactive, its
/// objects and components are created, then every field is filled (so references inside the tree resolve), and
/// only then is the root placed and given its own active flag: in an active parent (or scene) its behaviours run
/// their creation and enable steps at that moment, with every field already set. An unknown component type is
/// reported and skipped; so are fields that do not fit.
/// </summary>
internal static class ObjectTreeReader
{
    /// <summary>Where an instantiated root goes: a parent (local pose from the data) and optionally a world pose.</summary>
    public readonly record struct Placement(Transform? Parent, Vector3? Position, Quaternion? Rotation);

    /// <summary>A new tree from one root node, placed and activated; null (and an error) when the node is damaged.</summary>
    public static SceneObject? InstantiateRoot(JsonElement node, Placement placement, ReadContext context)
    {
        var pending = new List<(Component Component, JsonElement Fields)>();
        var created = new List<SceneObject>(1);
        SceneObject root;
        try
        {
            root = Create(node, null, context, pending, created);
            Fill(pending, context);
        }
        catch (Exception exception) when (IsDamage(exception))
        {
            Log.Error(context.Label + ": the object tree is damaged (" + exception.Message + "); nothing was created.");
            created.ForEach(EngineObject.DestroyImmediate);
            return null;
        }

        if (placement.Parent is not null)
        {
            root.Transform.SetParent(placement.Parent, keepWorldPose: false);
        }

        if (placement.Position is { } position)
        {
            root.Transform.Position = position;
        }

        if (placement.Rotation is { } rotation)
        {
            root.Transform.Rotation = rotation;
        }

        root.SetActive(ReadBool(node, "active", true));
        return root;
    }

    /// <summary>The roots of a scene, built in the scene being loaded; false (and an error) when the nodes are damaged.</summary>
    public static bool BuildRoots(JsonElement nodes, ReadContext context)
    {
        var pending = new List<(Component Component, JsonElement Fields)>();
        var created = new List<SceneObject>();
        var active = new List<bool>();
        try
        {
            foreach (var node in nodes.EnumerateArray())
            {
                Create(node, null, context, pending, created);
                active.Add(ReadBool(node, "active", true));
            }

            Fill(pending, context);
        }
        catch (Exception exception) when (IsDamage(exception))
        {
            Log.Error(context.Label + ": the scene's objects are damaged (" + exception.Message + ").");
            created.ForEach(EngineObject.DestroyImmediate);
            return false;
        }

        for (var i = 0; i < created.Count; i++)
        {
            created[i].SetActive(active[i]);
        }

        return true;
    }

    // What a JSON document of the wrong shape throws when it is walked.
    private static bool IsDamage(Exception exception) =>
        exception is InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException;

    private static SceneObject Create(JsonElement node, Transform? parent, ReadContext context, List<(Component, JsonElement)> pending, List<SceneObject> roots)
    {
        var obj = new SceneObject(node.TryGetProperty("name", out var name) ? name.GetString() ?? string.Empty : string.Empty);
        if (parent is null)
        {
            // Nothing below may run before the whole tree has its fields.
            obj.SetActive(false);
            roots.Add(obj);
        }
        else
        {
            obj.Transform.SetParent(parent, keepWorldPose: false);
            obj.SetActive(ReadBool(node, "active", true));
        }

        Register(node, obj, context);
        if (node.TryGetProperty("layer", out var layer) && layer.TryGetInt32(out var layerNumber) && layerNumber is >= 0 and <= 31)
        {
            obj.Layer = layerNumber;
        }

        if (node.TryGetProperty("tag", out var tag) && tag.GetString() is { } tagText)
        {
            obj.Tag = tagText;
        }

        var transform = obj.Transform;
        transform.LocalPosition = ReadPose(node, "position", Vector3.Zero, context);
        transform.LocalRotation = ReadPose(node, "rotation", Quaternion.Identity, context);
        transform.LocalScale = ReadPose(node, "scale", Vector3.One, context);

        if (node.TryGetProperty("components", out var components))
        {
            foreach (var componentNode in components.EnumerateArray())
            {
                AddComponent(obj, componentNode, context, pending);
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                Create(child, transform, context, pending, roots);
            }
        }

        return obj;
    }

    private static void AddComponent(SceneObject obj, JsonElement node, ReadContext context, List<(Component, JsonElement)> pending)
    {
        var typeName = node.TryGetProperty("type", out var typeJson) ? typeJson.GetString() ?? string.Empty : string.Empty;
        var type = TypeNames.Find(typeName);
        if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform) || type.GetConstructor(Type.EmptyTypes) is null)
        {
            context.Warn("unknown component type '" + typeName + "' on '" + obj.Name + "'; skipped.");
            return;
        }

        Component component;
        try
        {
            component = obj.AddComponent(type);
        }
        catch (Exception exception) when (exception is InvalidOperationException or System.Reflection.TargetInvocationException or ArgumentException)
        {
            context.Warn("the component " + typeName + " on '" + obj.Name + "' couldn't be created (" + (exception.InnerException ?? exception).Message + "); skipped.");
            return;
        }

        if (component is Behaviour behaviour && !ReadBool(node, "enabled", true))
        {
            behaviour.Enabled = false;
        }

        Register(node, component, context);
        if (node.TryGetProperty("fields", out var fields) && fields.ValueKind == JsonValueKind.Object)
        {
            pending.Add((component, fields));
        }
    }

    private static void Fill(List<(Component Component, JsonElement Fields)> pending, ReadContext context)
    {
        foreach (var (component, fields) in pending)
        {
            ValueReader.ReadMembers(fields, component, context);
        }
    }

    private static void Register(JsonElement node, EngineObject target, ReadContext context)
    {
        if (node.TryGetProperty("id", out var id) && id.TryGetInt32(out var number) && context.Locals is not null && !context.Locals.TryAdd(number, target))
        {
            context.Warn("the local id " + number.ToString(CultureInfo.InvariantCulture) + " is used twice; the second use is not referable.");
        }
    }

    private static bool ReadBool(JsonElement node, string name, bool fallback) =>
        node.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : fallback;

    private static T ReadPose<T>(JsonElement node, string name, T fallback, ReadContext context)
    {
        if (!node.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        if (ValueReader.TryRead(value, typeof(T), context, out var pose) && pose is T typed)
        {
            return typed;
        }

        context.Warn("the " + name + " of a node can't be read; the default is used.");
        return fallback;
    }
}
