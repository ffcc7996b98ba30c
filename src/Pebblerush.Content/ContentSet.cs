using Pebblerush.Engine;

namespace Pebblerush.Content;

/// <summary>
/// The packaged content being built: bundles of tables, templates, scenes and other assets, plus the packaged
/// resources and scenes. Declare everything, then <see cref="WriteTo"/> a data folder, which receives
/// "StreamingAssets/AssetBundle/{bundle}" (with "{bundle}.manifest"), "Resources/{path}.asset", "Scenes/{name}.scene"
/// and the bundle patch under "Patch/".
/// </summary>
public sealed class ContentSet
{
    /// <summary>The version of the bundles packaged with the application (the one first-run seeding records).</summary>
    public const string PackagedVersion = "0.0.1";

    /// <summary>Name of the list of written files kept in the data folder, so a rebuild removes what is gone.</summary>
    public const string ListingFileName = "content.files";

    /// <summary>The prefix of every table's bundle name.</summary>
    public const string TablesPrefix = "Tables/";

    private readonly Dictionary<string, BundleWriter> _bundles = new(StringComparer.OrdinalIgnoreCase);

    public ContentSet(string version = PackagedVersion)
    {
        Version = version;
    }

    /// <summary>The content version written into every bundle's manifest.</summary>
    public string Version { get; }

    /// <summary>The packaged resources and scenes.</summary>
    public ResourceWriter Resources { get; } = new();

    /// <summary>The bundles declared so far.</summary>
    public IEnumerable<BundleWriter> Bundles => _bundles.Values;

    /// <summary>The bundle of that name, created on first use.</summary>
    public BundleWriter Bundle(string name)
    {
        if (!_bundles.TryGetValue(name, out var bundle))
        {
            bundle = new BundleWriter(name, Version);
            _bundles[name] = bundle;
        }

        return bundle;
    }

    /// <summary>Adds a data asset, template or text to a bundle; returns it.</summary>
    public T Add<T>(string bundle, string assetName, T asset)
        where T : class => Bundle(bundle).Add(assetName, asset);

    /// <summary>Adds a table as the asset of its name in the bundle "Tables/" plus its name.</summary>
    public T AddTable<T>(string tableName, T table)
        where T : DataAsset => Add(TablesPrefix + tableName, tableName, table);

    /// <summary>Adds a template built from <paramref name="root"/>.</summary>
    public Template AddTemplate(string bundle, string assetName, ObjectNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return Bundle(bundle).AddTemplate(assetName, root.Object);
    }

    /// <summary>Adds an engine scene of these roots to a bundle.</summary>
    public void AddScene(string bundle, string sceneName, params ObjectNode[] roots) =>
        Bundle(bundle).AddScene(sceneName, roots.Select(static root => root.Object).ToArray());

    /// <summary>
    /// Writes everything under <paramref name="dataFolder"/> and removes the files an earlier build wrote that this one
    /// does not; returns the written files relative to the folder, '/'-separated.
    /// </summary>
    public IReadOnlyList<string> WriteTo(string dataFolder)
    {
        dataFolder = Path.GetFullPath(dataFolder);
        var bundleFolder = Path.Combine(dataFolder, "StreamingAssets", BundleArchive.FolderName);
        var written = new List<string>();
        foreach (var bundle in _bundles.Values.OrderBy(static bundle => bundle.Name, StringComparer.Ordinal))
        {
            var path = bundle.WriteTo(bundleFolder);
            written.Add(path);
            written.Add(path + ".manifest");
        }

        written.AddRange(Resources.WriteTo(dataFolder));
        written.AddRange(Patch.BundlePatch.WriteTo(this, dataFolder));
        var relative = written.Select(path => AssetPath.NameOf(dataFolder, path)).ToList();
        RemoveStale(dataFolder, relative);
        File.WriteAllLines(Path.Combine(dataFolder, ListingFileName), relative);
        return relative;
    }

    private static void RemoveStale(string dataFolder, List<string> written)
    {
        var listing = Path.Combine(dataFolder, ListingFileName);
        if (!File.Exists(listing))
        {
            return;
        }

        var current = new HashSet<string>(written, StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(listing))
        {
            // The listing is ours, but it is still a file from disk: only names inside the folder are removed.
            if (line.Length > 0 && !current.Contains(line) && AssetPath.TryResolve(dataFolder, line, out var stale, out _) && File.Exists(stale))
            {
                File.Delete(stale);
            }
        }
    }
}
