using Com.Quillhaven.Pebblerush.Contents;
using Pebblerush.Engine;

namespace Pebblerush.Content.Patch;

/// <summary>
/// The bundle patch the content build writes for the backend to publish, so a release-build start really patches:
/// the scene-root and content bundles rebuilt as bundle version <see cref="Version"/>, and the patch list naming
/// them. Under "Patch/" every file's path is its content key: "{version}/{version}.txt" for the list and
/// "{version}/ab/{bundle}" for each bundle.
/// </summary>
public static class BundlePatch
{
    /// <summary>The bundle version the patch brings.</summary>
    public const string Version = "0.0.2";

    /// <summary>The patch's folder in the build output.</summary>
    public const string FolderName = "Patch";

    /// <summary>The key segment between the version and the bundle's path, which the local path leaves out.</summary>
    public const string BundleSegment = "ab";

    // Same content as packaged, so patching changes nothing but the version marker: harmless whenever it runs.
    private static readonly string[] s_prefixes = ["scenes/", "contents/"];

    /// <summary>The bundles of <paramref name="content"/> the patch carries, by name.</summary>
    public static List<BundleWriter> BundlesOf(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return content.Bundles
            .Where(static bundle => s_prefixes.Any(prefix => bundle.Name.StartsWith(prefix, StringComparison.Ordinal)))
            .OrderBy(static bundle => bundle.Name, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The content key of a bundle's file in the patch.</summary>
    public static string KeyOf(string bundleName) => Version + "/" + BundleSegment + "/" + bundleName;

    /// <summary>The patch list naming <paramref name="bundleNames"/>: one "Add" entry each, paths '\'-separated.</summary>
    public static string ListOf(IEnumerable<string> bundleNames) =>
        string.Concat(bundleNames.Select(static name => "Add:" + KeyOf(name).Replace('/', '\\') + ";"));

    /// <summary>Writes the patch of <paramref name="content"/> under <paramref name="dataFolder"/>; returns the written files.</summary>
    public static IReadOnlyList<string> WriteTo(ContentSet content, string dataFolder)
    {
        var folder = Path.Combine(Path.GetFullPath(dataFolder), FolderName);
        var bundles = BundlesOf(content);
        var written = new List<string>(bundles.Count + 1);
        foreach (var bundle in bundles)
        {
            written.Add(Write(folder, KeyOf(bundle.Name), bundle.WithVersion(Version).Build()));
        }

        written.Add(Write(folder, PatchList.KeyOf(Version), System.Text.Encoding.UTF8.GetBytes(ListOf(bundles.Select(static bundle => bundle.Name)))));
        return written;
    }

    /// <summary>
    /// Publishes the patch a build wrote under <paramref name="dataFolder"/> through <paramref name="publishContent"/>
    /// (key, bytes) and then names its version through <paramref name="setBundleVersion"/>; false, with nothing
    /// published, when the folder holds no patch. The host binds these to the backend service.
    /// </summary>
    public static bool Publish(string dataFolder, Action<string, byte[]> publishContent, Action<string> setBundleVersion)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(publishContent);
        ArgumentNullException.ThrowIfNull(setBundleVersion);
        var root = Path.Combine(Path.GetFullPath(dataFolder), FolderName);
        var listKey = PatchList.KeyOf(Version);
        var list = Path.Combine(root, listKey);
        if (!File.Exists(list))
        {
            return false;
        }

        // The files before the list, and the list before the version that sends clients to it.
        var files = Path.Combine(root, Version, BundleSegment);
        var bundles = Directory.Exists(files) ? Directory.GetFiles(files, "*", SearchOption.AllDirectories) : [];
        foreach (var file in bundles.Order(StringComparer.Ordinal))
        {
            publishContent(AssetPath.NameOf(root, file), File.ReadAllBytes(file));
        }

        publishContent(listKey, File.ReadAllBytes(list));
        setBundleVersion(Version);
        return true;
    }

    private static string Write(string folder, string key, byte[] bytes)
    {
        var path = AssetPath.Resolve(folder, key) ?? throw new InvalidOperationException("The patch key '" + key + "' is not a safe file name.");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
