namespace Pebblerush.Engine;

/// <summary>
/// Downloads of whole files. Two kinds of address are served: file: URLs inside the application's folders (packaged
/// streaming assets, persistent data, application data, and folders allowed with <see cref="AllowFolder"/>), read a
/// slice per frame; and http: URLs on the loopback
/// interface (the embedded services), fetched on a worker thread. Either way the result is taken over on the main
/// thread at the start of a frame; anything else fails with an error text.
/// </summary>
public static class WebDownload
{
    private static readonly List<string> s_extraFolders = [];

    /// <summary>
    /// Lets file: downloads read below one more folder (for example the embedded backend's published content, when it
    /// hands out file: addresses). Until the next engine reset.
    /// </summary>
    public static void AllowFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (!s_extraFolders.Contains(full))
        {
            s_extraFolders.Add(full);
        }
    }

    /// <summary>Starts a download; wait on the operation (or its completion event) for the outcome.</summary>
    public static DownloadOperation Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var operation = new DownloadOperation(url);
        AssetLoading.Add(operation);
        return operation;
    }

    /// <summary>The local file a file: URL names, or null with the reason when it lies outside the application's folders.</summary>
    internal static string? LocalFileOf(Uri uri, out string error)
    {
        var local = Path.GetFullPath(uri.LocalPath);
        string[] roots = [ApplicationEnvironment.StreamingAssetsPath, ApplicationEnvironment.PersistentDataPath, ApplicationEnvironment.DataPath, .. s_extraFolders];
        foreach (var root in roots)
        {
            // A file outside this root comes out with ".." segments (or rooted), which the name check refuses.
            var relative = Path.GetRelativePath(root, local).Replace(Path.DirectorySeparatorChar, '/');
            if (AssetPath.TryResolve(root, relative, out var path, out _))
            {
                error = string.Empty;
                return path;
            }
        }

        error = "The file '" + local + "' lies outside the application's folders.";
        return null;
    }

    internal static void Reset() => s_extraFolders.Clear();
}
