using System.IO.Compression;
using System.Text.Json;

namespace Pebblerush.Engine;

/// <summary>
/// An open bundle: a zip archive holding <see cref="BundleManifest.EntryName"/> and one JSON entry per asset or
/// scene. Assets are read on first request and then kept, so asking twice gives the same object. While open, the
/// bundle's scenes can be loaded by name through <see cref="Scenes"/>. Opening never throws: a missing or damaged
/// file gives null and an error in the log.
/// </summary>
public sealed class BundleArchive
{
    /// <summary>The bundle folder's name under the persistent data folder.</summary>
    public const string FolderName = "AssetBundle";

    /// <summary>The largest entry a bundle may hold; far above any table, template or scene the content writes.</summary>
    public const int MaxEntryBytes = 64 << 20;

    private static readonly List<BundleArchive> s_open = [];

    private readonly ZipArchive _zip;
    private readonly Dictionary<string, BundleManifest.Item> _assets = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, BundleManifest.Item> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _loading = new(StringComparer.OrdinalIgnoreCase);

    private BundleArchive(ZipArchive zip, BundleManifest manifest, string path)
    {
        _zip = zip;
        Manifest = manifest;
        FilePath = path;
        foreach (var item in manifest.Assets)
        {
            _assets.TryAdd(item.Name, item);
        }

        foreach (var item in manifest.Scenes)
        {
            _scenes.TryAdd(item.Name, item);
        }
    }

    /// <summary>Every bundle open now, in opening order.</summary>
    public static IReadOnlyList<BundleArchive> OpenArchives => s_open;

    /// <summary>The bundle's name from its manifest.</summary>
    public string Name => Manifest.Name;

    /// <summary>The bundle's content version.</summary>
    public string Version => Manifest.Version;

    /// <summary>The file it was opened from.</summary>
    public string FilePath { get; }

    /// <summary>True until <see cref="Unload"/>.</summary>
    public bool IsOpen { get; private set; } = true;

    /// <summary>What the bundle holds.</summary>
    public BundleManifest Manifest { get; }

    /// <summary>
    /// The file of a bundle in the persistent bundle folder ("{persistent}/AssetBundle/{name}"), or null when the
    /// name is not a safe relative name (see <see cref="AssetPath"/>).
    /// </summary>
    public static string? PathOf(string bundleName) =>
        AssetPath.Resolve(Path.Combine(ApplicationEnvironment.PersistentDataPath, FolderName), bundleName);

    /// <summary>Opens the bundle file now; null (and an error in the log) when it is missing or damaged.</summary>
    public static BundleArchive? Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("The bundle file '" + path + "' couldn't be read: " + exception.Message);
            return null;
        }

        return FromBytes(bytes, path);
    }

    /// <summary>Opens the bundle file over the next frames, reading a slice per frame; the operation reports progress.</summary>
    public static BundleOpenOperation OpenAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var operation = new BundleOpenOperation(path);
        AssetLoading.Add(operation);
        return operation;
    }

    /// <summary>The open bundle of that name (ignoring case), or null.</summary>
    public static BundleArchive? FindOpen(string name) => s_open.Find(bundle => string.Equals(bundle.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The names of the assets, in manifest order.</summary>
    public string[] GetAssetNames() => Manifest.Assets.Select(static item => item.Name).ToArray();

    /// <summary>The names of the engine scenes the bundle holds.</summary>
    public string[] GetSceneNames() => Manifest.Scenes.Select(static item => item.Name).ToArray();

    /// <summary>True when the bundle has an asset of that name.</summary>
    public bool Contains(string name) => _assets.ContainsKey(name);

    /// <summary>The asset of that name, whatever its type; null (and a warning) when there is none or it is damaged.</summary>
    public object? LoadAsset(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!IsOpen)
        {
            Log.Error("The bundle '" + Name + "' is unloaded; the asset '" + name + "' can't be taken from it.");
            return null;
        }

        if (_loaded.TryGetValue(name, out var loaded))
        {
            return loaded;
        }

        if (!_assets.TryGetValue(name, out var item))
        {
            Log.Warning("The bundle '" + Name + "' has no asset '" + name + "'.");
            return null;
        }

        // Two data assets that refer to each other would otherwise read each other for ever.
        if (!_loading.Add(name))
        {
            Log.Error("The asset '" + name + "' of the bundle '" + Name + "' refers back to itself while it loads; the reference stays empty.");
            return null;
        }

        try
        {
            var asset = ReadEntry(item.Entry, out var entry) ? AssetEntries.Read(entry, new AssetAddress(Name, item.Name)) : null;
            if (asset is not null)
            {
                _loaded[name] = asset;
            }

            return asset;
        }
        finally
        {
            _loading.Remove(name);
        }
    }

    /// <summary>The asset of that name when it is a <typeparamref name="T"/>, else null.</summary>
    public T? LoadAsset<T>(string name)
        where T : class => LoadAsset(name) as T;

    /// <summary>The asset of that name when it is of <paramref name="type"/>, else null.</summary>
    public object? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var asset = LoadAsset(name);
        return type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>Every asset of the bundle, in manifest order (damaged ones left out).</summary>
    public object[] LoadAllAssets()
    {
        var assets = new List<object>(Manifest.Assets.Count);
        foreach (var item in Manifest.Assets)
        {
            if (LoadAsset(item.Name) is { } asset)
            {
                assets.Add(asset);
            }
        }

        return assets.ToArray();
    }

    /// <summary>
    /// Closes the bundle. Assets already taken stay usable unless <paramref name="unloadLoadedAssets"/>, which also
    /// unloads them (templates then instantiate nothing). Its scenes can no longer be loaded.
    /// </summary>
    public void Unload(bool unloadLoadedAssets)
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        s_open.Remove(this);
        _zip.Dispose();
        if (unloadLoadedAssets)
        {
            foreach (var asset in _loaded.Values)
            {
                (asset as Template)?.MarkUnloaded();
            }
        }

        _loaded.Clear();
    }

    public override string ToString() => Name + " (Bundle)";

    /// <summary>The first open bundle holding a scene of that name, and its root nodes.</summary>
    internal static bool TryFindScene(string sceneName, out BundleArchive bundle, out JsonElement roots)
    {
        foreach (var open in s_open)
        {
            if (open._scenes.TryGetValue(sceneName, out var item) && open.ReadEntry(item.Entry, out var entry))
            {
                bundle = open;
                roots = AssetEntries.SceneRoots(entry);
                return true;
            }
        }

        bundle = null!;
        roots = default;
        return false;
    }

    internal static BundleArchive? FromBytes(byte[] bytes, string path)
    {
        ZipArchive? zip = null;
        try
        {
            zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            var manifestEntry = zip.GetEntry(BundleManifest.EntryName);
            var manifest = manifestEntry is null ? null : BundleManifest.FromJson(ReadAll(manifestEntry));
            if (manifest is null)
            {
                Log.Error("The bundle file '" + path + "' has no readable manifest.");
                zip.Dispose();
                return null;
            }

            var bundle = new BundleArchive(zip, manifest, path);
            s_open.Add(bundle);
            return bundle;
        }
        catch (InvalidDataException exception)
        {
            zip?.Dispose();
            Log.Error("The bundle file '" + path + "' is damaged: " + exception.Message);
            return null;
        }
    }

    /// <summary>Closes every open bundle; part of the engine reset.</summary>
    internal static void Reset()
    {
        while (s_open.Count > 0)
        {
            s_open[^1].Unload(false);
        }
    }

    /// <summary>
    /// An entry's bytes. The sizes in a zip's headers are the file's word, not a fact: a damaged or hostile file could
    /// claim gigabytes, or inflate to them, so the buffer follows what is read and an entry past the limit is refused.
    /// </summary>
    private static byte[] ReadAll(ZipArchiveEntry entry)
    {
        if (entry.Length > MaxEntryBytes)
        {
            throw new InvalidDataException("the entry '" + entry.FullName + "' claims more than " + MaxEntryBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes");
        }

        using var stream = entry.Open();
        using var copy = new MemoryStream((int)Math.Min(entry.Length, 1 << 16));
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (copy.Length + read > MaxEntryBytes)
            {
                throw new InvalidDataException("the entry '" + entry.FullName + "' holds more than " + MaxEntryBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes");
            }

            copy.Write(buffer, 0, read);
        }

        return copy.ToArray();
    }

    private bool ReadEntry(string entryName, out JsonElement entry)
    {
        entry = default;
        try
        {
            var zipEntry = _zip.GetEntry(entryName);
            if (zipEntry is null)
            {
                Log.Error("The bundle '" + Name + "' lacks its entry '" + entryName + "'.");
                return false;
            }

            using var document = JsonDocument.Parse(ReadAll(zipEntry));
            entry = document.RootElement.Clone();
            return true;
        }
        catch (Exception exception) when (exception is InvalidDataException or JsonException or IOException)
        {
            Log.Error("The entry '" + entryName + "' of the bundle '" + Name + "' is damaged: " + exception.Message);
            return false;
        }
    }
}
