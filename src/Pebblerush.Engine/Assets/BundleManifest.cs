using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pebblerush.Engine;

/// <summary>
/// The table of contents of a bundle, stored as its "manifest.json" entry (and beside the bundle file as
/// "{file}.manifest" for tools): its name, version, assets with their kinds and types, and scenes.
/// </summary>
public sealed class BundleManifest
{
    /// <summary>Name of the manifest entry inside the archive.</summary>
    public const string EntryName = "manifest.json";

    private static readonly JsonSerializerOptions s_options = new() { WriteIndented = true };

    /// <summary>The bundle's name (lower case, '/'-separated, as the bundle folder names it).</summary>
    [JsonPropertyName("name")]
    public string Name { get; set; } = string.Empty;

    /// <summary>The content version the bundle was built for.</summary>
    [JsonPropertyName("version")]
    public string Version { get; set; } = string.Empty;

    /// <summary>The assets, in the order they were added.</summary>
    [JsonPropertyName("assets")]
    public List<Item> Assets { get; set; } = [];

    /// <summary>The engine scenes.</summary>
    [JsonPropertyName("scenes")]
    public List<Item> Scenes { get; set; } = [];

    /// <summary>The manifest as JSON text.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, s_options);

    /// <summary>A manifest read from JSON; null when the text is no manifest.</summary>
    public static BundleManifest? FromJson(ReadOnlySpan<byte> json)
    {
        try
        {
            var manifest = JsonSerializer.Deserialize<BundleManifest>(json, s_options);
            return manifest is not null && manifest.IsWellFormed() ? manifest : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private bool IsWellFormed() =>
        Name.Length > 0 && Assets is not null && Scenes is not null
        && Assets.TrueForAll(static item => item is { Name.Length: > 0, Entry.Length: > 0 })
        && Scenes.TrueForAll(static item => item is { Name.Length: > 0, Entry.Length: > 0 });

    /// <summary>One asset or scene of the bundle.</summary>
    public sealed class Item
    {
        /// <summary>The asset's or scene's name.</summary>
        [JsonPropertyName("name")]
        public string Name { get; set; } = string.Empty;

        /// <summary>How it is stored.</summary>
        [JsonPropertyName("kind")]
        [JsonConverter(typeof(JsonStringEnumConverter<AssetKind>))]
        public AssetKind Kind { get; set; }

        /// <summary>The data type's full name, for data assets.</summary>
        [JsonPropertyName("type")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public string? Type { get; set; }

        /// <summary>The archive entry holding it.</summary>
        [JsonPropertyName("entry")]
        public string Entry { get; set; } = string.Empty;
    }
}
