namespace Pebblerush.Engine;

/// <summary>
/// The read-only folder of files packaged with the application (<see cref="ApplicationEnvironment.StreamingAssetsPath"/>):
/// list its files and read them by '/'-separated relative path. Names go through <see cref="AssetPath"/>.
/// </summary>
public static class StreamingAssets
{
    /// <summary>The folder as a file: URL ending in '/', for the web download.</summary>
    public static string BaseUrl => new Uri(Path.TrimEndingDirectorySeparator(ApplicationEnvironment.StreamingAssetsPath) + "/").AbsoluteUri;

    /// <summary>
    /// Every file below <paramref name="folder"/>, recursively, as paths relative to the packaged folder ("AssetBundle/tables/soundtable"),
    /// in ordinal order; empty when the folder is missing or its name is refused.
    /// </summary>
    public static string[] List(string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(ApplicationEnvironment.StreamingAssetsPath);
        var directory = AssetPath.Resolve(root, folder.TrimEnd('/'));
        if (directory is null || !Directory.Exists(directory))
        {
            return [];
        }

        var files = Directory.GetFiles(directory, "*", SearchOption.AllDirectories)
            .Select(file => AssetPath.NameOf(root, file))
            .ToArray();
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>The bytes of the packaged file, or null (and a warning) when it is missing or its name is refused.</summary>
    public static byte[]? ReadAllBytes(string relativePath)
    {
        var file = PathOf(relativePath);
        if (file is null)
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The packaged file '" + relativePath + "' couldn't be read: " + exception.Message);
            return null;
        }
    }

    /// <summary>The packaged file's text (UTF-8), or null.</summary>
    public static string? ReadAllText(string relativePath) =>
        ReadAllBytes(relativePath) is { } bytes ? System.Text.Encoding.UTF8.GetString(bytes) : null;

    /// <summary>The full path of a packaged file, or null when the name is refused.</summary>
    public static string? PathOf(string relativePath) => AssetPath.Resolve(ApplicationEnvironment.StreamingAssetsPath, relativePath);
}
