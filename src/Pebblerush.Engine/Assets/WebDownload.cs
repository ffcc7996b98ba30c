namespace Pebblerush.Engine;

/// <summary>
/// Downloads of whole files. Two kinds of address are served: file: URLs inside the application's folders (packaged
/// streaming assets, persistent data, application data), read a slice per frame; and http: URLs on the loopback
/// interface (the embedded services), fetched on a worker thread. Either way the result is taken over on the main
/// thread at the start of a frame; anything else fails with an error text.
/// </summary>
public static class WebDownload
{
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
        string[] roots = [ApplicationEnvironment.StreamingAssetsPath, ApplicationEnvironment.PersistentDataPath, ApplicationEnvironment.DataPath];
        foreach (var root in roots)
        {
            var relative = Path.GetRelativePath(root, local);
            if (relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative))
            {
                continue;
            }

            if (AssetPath.TryResolve(root, relative.Replace(Path.DirectorySeparatorChar, '/'), out var path, out _))
            {
                error = string.Empty;
                return path;
            }
        }

        error = "The file '" + local + "' lies outside the application's folders.";
        return null;
    }
}
