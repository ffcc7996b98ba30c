using System.Text.Json;

namespace Pebblerush.Engine;

/// <summary>
/// Writes trees of scene objects (a template's one root, a scene's roots) as JSON nodes. Every object and every
/// component but the transform gets a local id, depth-first in child order, so that fields can refer to objects of
/// the same tree (a transform is referred to by its object's id). A node:
/// <c>{"id", "name", "active", "layer", "tag", "position", "rotation", "scale", "components": [{"id", "type",
/// "enabled", "fields"}], "children": [...]}</c>; defaults (active, layer 0, untagged, enabled, empty lists) are left out.
/// </summary>
internal static class ObjectTreeWriter
{
    public static void WriteRoots(Utf8JsonWriter writer, IReadOnlyList<SceneObject> roots, string label)
    {
        var ids = new Dictionary<EngineObject, int>(ReferenceEqualityComparer.Instance);
        foreach (var root in roots)
        {
            AssignIds(root, ids);
        }

        var context = new WriteContext(label) { LocalIds = ids };
        writer.WriteStartArray();
        foreach (var root in roots)
        {
            WriteNode(writer, root, context);
        }

        writer.WriteEndArray();
    }

    public static void WriteRoot(Utf8JsonWriter writer, SceneObject root, string label, List<object>? shared = null)
    {
        var ids = new Dictionary<EngineObject, int>(ReferenceEqualityComparer.Instance);
        AssignIds(root, ids);
        WriteNode(writer, root, new WriteContext(label) { LocalIds = ids, Shared = shared });
    }

    private static void AssignIds(SceneObject obj, Dictionary<EngineObject, int> ids)
    {
        ids[obj] = ids.Count + 1;
        for (var i = 1; i < obj.ComponentCount; i++)
        {
            ids[obj.GetComponentAt(i)] = ids.Count + 1;
        }

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            AssignIds(transform.GetChild(i).SceneObject, ids);
        }
    }

    private static void WriteNode(Utf8JsonWriter writer, SceneObject obj, WriteContext context)
    {
        var ids = context.LocalIds!;
        var transform = obj.Transform;
        writer.WriteStartObject();
        writer.WriteNumber("id", ids[obj]);
        writer.WriteString("name", obj.Name);
        if (!obj.ActiveSelf)
        {
            writer.WriteBoolean("active", false);
        }

        if (obj.Layer != 0)
        {
            writer.WriteNumber("layer", obj.Layer);
        }

        if (!obj.CompareTag(SceneObject.Untagged))
        {
            writer.WriteString("tag", obj.Tag);
        }

        writer.WritePropertyName("position");
        ValueWriter.WriteValue(writer, typeof(System.Numerics.Vector3), transform.LocalPosition, context, 0);
        writer.WritePropertyName("rotation");
        ValueWriter.WriteValue(writer, typeof(System.Numerics.Quaternion), transform.LocalRotation, context, 0);
        writer.WritePropertyName("scale");
        ValueWriter.WriteValue(writer, typeof(System.Numerics.Vector3), transform.LocalScale, context, 0);

        if (obj.ComponentCount > 1)
        {
            writer.WriteStartArray("components");
            for (var i = 1; i < obj.ComponentCount; i++)
            {
                var component = obj.GetComponentAt(i);
                writer.WriteStartObject();
                writer.WriteNumber("id", ids[component]);
                writer.WriteString("type", TypeNames.Of(component.GetType()));
                if (component is Behaviour { Enabled: false })
                {
                    writer.WriteBoolean("enabled", false);
                }

                writer.WriteStartObject("fields");
                ValueWriter.WriteMembers(writer, component, context);
                writer.WriteEndObject();
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
        }

        if (transform.ChildCount > 0)
        {
            writer.WriteStartArray("children");
            for (var i = 0; i < transform.ChildCount; i++)
            {
                WriteNode(writer, transform.GetChild(i).SceneObject, context);
            }

            writer.WriteEndArray();
        }

        writer.WriteEndObject();
    }
}
