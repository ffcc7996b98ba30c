using System.Text.Json;

namespace Pebblerush.Engine;

/// <summary>
/// One asset as JSON, the same in a bundle entry and in a packaged resource file:
/// <c>{"name", "kind", "type" (data only), "data"}</c>, where data is the object's fields, a template's root node,
/// a scene's root nodes or the text.
/// </summary>
internal static class AssetEntries
{
    public static AssetKind KindOf(object asset) => asset switch
    {
        Template or SceneObject => AssetKind.Template,
        TextAsset => AssetKind.Text,
        _ => AssetKind.Data,
    };

    public static void Write(Utf8JsonWriter writer, string name, object asset)
    {
        var kind = KindOf(asset);
        writer.WriteStartObject();
        writer.WriteString("name", name);
        writer.WriteString("kind", kind.ToString());
        switch (asset)
        {
            case Template template:
                writer.WritePropertyName("data");
                template.Root.WriteTo(writer);
                break;
            case SceneObject root:
                writer.WritePropertyName("data");
                ObjectTreeWriter.WriteRoot(writer, root, name);
                break;
            case TextAsset text:
                writer.WriteString("data", text.Text);
                break;
            default:
                writer.WriteString("type", TypeNames.Of(asset.GetType()));
                writer.WriteStartObject("data");
                ValueWriter.WriteMembers(writer, asset, new WriteContext(name));
                writer.WriteEndObject();
                break;
        }

        writer.WriteEndObject();
    }

    public static void WriteScene(Utf8JsonWriter writer, string name, IReadOnlyList<SceneObject> roots)
    {
        writer.WriteStartObject();
        writer.WriteString("name", name);
        writer.WriteString("kind", nameof(AssetKind.Scene));
        writer.WritePropertyName("data");
        ObjectTreeWriter.WriteRoots(writer, roots, name);
        writer.WriteEndObject();
    }

    /// <summary>The asset of an entry, or null with an error in the log when the entry can't be read.</summary>
    public static object? Read(JsonElement entry, AssetAddress address)
    {
        var label = address.ToString();
        try
        {
            var kind = Enum.Parse<AssetKind>(entry.GetProperty("kind").GetString() ?? string.Empty);
            var data = entry.GetProperty("data");
            object? asset = kind switch
            {
                AssetKind.Template => new Template(address.Name, data.Clone()),
                AssetKind.Text => new TextAsset(address.Name, data.GetString() ?? string.Empty),
                AssetKind.Data => ReadData(entry, data, address),
                _ => null,
            };

            if (asset is null)
            {
                Log.Error("The asset " + label + " is not an asset that can be taken (" + kind + ").");
                return null;
            }

            AssetAddresses.Set(asset, address);
            return asset;
        }
        catch (Exception exception) when (exception is KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            Log.Error("The asset " + label + " is damaged: " + exception.Message);
            return null;
        }
    }

    /// <summary>The root nodes of a scene entry.</summary>
    public static JsonElement SceneRoots(JsonElement entry) => entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("data", out var data) ? data : default;

    private static object? ReadData(JsonElement entry, JsonElement data, AssetAddress address)
    {
        var typeName = entry.GetProperty("type").GetString() ?? string.Empty;
        var type = TypeNames.Find(typeName);
        if (type is null || !Instances.CanCreate(type))
        {
            Log.Error("The asset " + address + " has the unknown type '" + typeName + "'.");
            return null;
        }

        var asset = Instances.Create(type);
        ValueReader.ReadMembers(data, asset, new ReadContext(address.ToString(), AssetResolver.Resolve));
        if (asset is DataAsset dataAsset)
        {
            dataAsset.Name = address.Name;
            try
            {
                dataAsset.OnEnabled();
            }
            catch (Exception exception)
            {
                // A table whose enable step throws still loads, as it would in the engine; the fault is logged.
                Log.Exception(exception);
            }
        }

        return asset;
    }
}
