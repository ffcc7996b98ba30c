/*
 * Turns reference objects in the JSON into live objects: a local id is looked up in
 * context.Locals, an address goes to context.ResolveAsset. Both happen at once with no later pass,
 * so Locals must hold the whole tree before its fields are read. A missing target yields true with
 * null, so the field is emptied rather than left at its default.
 */
using System.Globalization;
using System.Text.Json;

namespace Pebblerush.Engine;

/// <summary>The references among read values: objects of the same tree by local id, and other assets by address.</summary>
internal static partial class ValueReader
{
    private static bool TryReadLocalReference(JsonElement json, Type declared, ReadContext context, out object? value)
    {
        value = null;
        if (context.Locals is null)
        {
            return false;
        }

        var id = json.GetProperty(JsonNames.LocalReference).GetInt32();
        if (!context.Locals.TryGetValue(id, out var target))
        {
            context.Warn("reference " + id.ToString(CultureInfo.InvariantCulture) + " names no object of the tree (its type may be unknown).");
            return true;
        }

        // A transform is referred to by its object's id, so id 3 read into a transform field finds
        // scene object 3 and is swapped for that object's transform.
        if (target is SceneObject sceneObject && declared != typeof(SceneObject) && !declared.IsInstanceOfType(sceneObject))
        {
            target = sceneObject.Transform;
        }
        else if (target is Component component && declared == typeof(SceneObject))
        {
            target = component.SceneObject;
        }

        // Checked after the conversions above; false makes the caller skip the value.
        if (!declared.IsInstanceOfType(target))
        {
            return false;
        }

        value = target;
        return true;
    }

    private static bool TryReadAssetReference(JsonElement json, Type declared, ReadContext context, out object? value)
    {
        AssetAddress address;
        if (json.TryGetProperty(JsonNames.Resource, out var path))
        {
            address = AssetAddress.Resource(path.GetString() ?? string.Empty);
        }
        else
        {
            var asset = json.GetProperty(JsonNames.Asset);
            address = new AssetAddress(asset.GetProperty(JsonNames.Bundle).GetString() ?? string.Empty, asset.GetProperty(JsonNames.Name).GetString() ?? string.Empty);
        }

        value = context.ResolveAsset(address);
        if (value is null)
        {
            // The lookup has said what was missing; the field stays empty, as a missing asset leaves it in the game.
            return true;
        }

        if (declared.IsInstanceOfType(value))
        {
            return true;
        }

        context.Warn("the asset " + address + " is a " + value.GetType().Name + ", not a " + declared.Name + ".");
        // Cleared so that the misfitting asset does not reach the field's setter.
        value = null;
        return true;
    }
}
