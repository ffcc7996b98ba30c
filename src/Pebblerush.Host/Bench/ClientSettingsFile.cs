/*
 * Merges one typed entry into a JSON settings file by reading it whole, replacing that key and
 * writing everything back, so other keys survive.
 */
using System.Text.Json.Nodes;
using Pebblerush.Engine;

namespace Pebblerush.Host.Bench;

/// <summary>Stores a setting in a client's settings file before it starts, as a player's saved option would be.</summary>
public static class ClientSettingsFile
{
    public static void SetFloat(string persistentDataPath, string key, float value) => Set(persistentDataPath, key, "float", value);

    public static void SetInt(string persistentDataPath, string key, int value) => Set(persistentDataPath, key, "int", value);

    private static void Set(string persistentDataPath, string key, string type, JsonNode value)
    {
        var path = Path.Combine(persistentDataPath, SettingsStore.FileName);
        // A missing file or a root that is not an object starts empty; malformed JSON throws
        // before anything is written.
        var root = File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject existing ? existing : [];
        // SetInt with 30 stores {"type":"int","value":30} under the key, replacing any earlier
        // entry.
        root[key] = new JsonObject { ["type"] = type, ["value"] = value };
        // WriteAllText does not create missing folders.
        Directory.CreateDirectory(persistentDataPath);
        File.WriteAllText(path, root.ToJsonString());
    }
}
