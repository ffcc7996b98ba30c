using System.Buffers;
using System.Globalization;
using System.IO.Compression;
using System.Text.Json;

namespace Pebblerush.Engine;

/// <summary>
/// Writes a bundle file: collect assets and scenes, then <see cref="Build"/> or <see cref="WriteTo"/>. Every added
/// asset is known by its address at once, so assets written afterwards (in this or another bundle) refer to it by
/// bundle and name. Add everything before writing anything.
/// </summary>
public sealed class BundleWriter
{
    // Fixed entry times keep the same content byte-identical from build to build.
    private static readonly DateTimeOffset s_entryTime = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<(string Name, object Asset)> _assets = [];
    private readonly List<(string Name, IReadOnlyList<SceneObject> Roots)> _scenes = [];

    /// <summary>A writer for the bundle of that name (stored lower case, as bundle files are named).</summary>
    public BundleWriter(string name, string version = "0.0.1")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name.ToLowerInvariant();
        Version = version;
    }

    /// <summary>The bundle's lower-case name.</summary>
    public string Name { get; }

    /// <summary>The content version written into the manifest.</summary>
    public string Version { get; }

    /// <summary>Adds a data asset, a template or a text; returns it.</summary>
    public T Add<T>(string assetName, T asset)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        ArgumentNullException.ThrowIfNull(asset);
        if (asset is SceneObject)
        {
            throw new ArgumentException("Add a scene object as a template with AddTemplate.", nameof(asset));
        }

        if (asset is DataAsset data)
        {
            data.Name = assetName;
        }
        else if (asset is Template template)
        {
            template.Name = assetName;
        }

        _assets.Add((assetName, asset));
        AssetAddresses.Set(asset, new AssetAddress(Name, assetName));
        return asset;
    }

    /// <summary>Adds the tree below <paramref name="root"/> as a template asset and returns the template.</summary>
    public Template AddTemplate(string assetName, SceneObject root) => Add(assetName, Template.FromObject(root));

    /// <summary>Adds an engine scene made of these root trees.</summary>
    public void AddScene(string sceneName, params IReadOnlyList<SceneObject> roots)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        _scenes.Add((sceneName, roots));
    }

    /// <summary>A writer of the same assets and scenes under another content version (a patch of this bundle).</summary>
    public BundleWriter WithVersion(string version)
    {
        var copy = new BundleWriter(Name, version);
        copy._assets.AddRange(_assets);
        copy._scenes.AddRange(_scenes);
        return copy;
    }

    /// <summary>The manifest of what has been added.</summary>
    public BundleManifest Manifest
    {
        get
        {
            var manifest = new BundleManifest { Name = Name, Version = Version };
            for (var i = 0; i < _assets.Count; i++)
            {
                var (name, asset) = _assets[i];
                var kind = AssetEntries.KindOf(asset);
                manifest.Assets.Add(new BundleManifest.Item
                {
                    Name = name,
                    Kind = kind,
                    Type = kind == AssetKind.Data ? TypeNames.Of(asset.GetType()) : null,
                    Entry = "assets/" + i.ToString(CultureInfo.InvariantCulture) + ".json",
                });
            }

            for (var i = 0; i < _scenes.Count; i++)
            {
                manifest.Scenes.Add(new BundleManifest.Item
                {
                    Name = _scenes[i].Name,
                    Kind = AssetKind.Scene,
                    Entry = "scenes/" + i.ToString(CultureInfo.InvariantCulture) + ".json",
                });
            }

            return manifest;
        }
    }

    /// <summary>The bundle file's bytes.</summary>
    public byte[] Build()
    {
        var manifest = Manifest;
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            AddEntry(zip, BundleManifest.EntryName, System.Text.Encoding.UTF8.GetBytes(manifest.ToJson()));
            for (var i = 0; i < _assets.Count; i++)
            {
                var (name, asset) = _assets[i];
                AddEntry(zip, manifest.Assets[i].Entry, Json(writer => AssetEntries.Write(writer, name, asset)));
            }

            for (var i = 0; i < _scenes.Count; i++)
            {
                var (name, roots) = _scenes[i];
                AddEntry(zip, manifest.Scenes[i].Entry, Json(writer => AssetEntries.WriteScene(writer, name, roots)));
            }
        }

        return output.ToArray();
    }

    /// <summary>
    /// Writes the bundle to "{folder}/{name}" and its manifest beside it as "{folder}/{name}.manifest"; returns the
    /// bundle file's path.
    /// </summary>
    public string WriteTo(string folder)
    {
        var path = AssetPath.Resolve(folder, Name) ?? throw new InvalidOperationException("The bundle name '" + Name + "' is not a safe file name.");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Build());
        File.WriteAllText(path + ".manifest", Manifest.ToJson());
        return path;
    }

    internal static byte[] Json(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            write(writer);
        }

        return buffer.WrittenSpan.ToArray();
    }

    private static void AddEntry(ZipArchive zip, string name, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = s_entryTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
