namespace Pebblerush.Engine;

/// <summary>
/// The one way a name taken from data (tables, sound rows, patch lists, downloads) becomes a file path. Such names are
/// outside input: a bundle called "../../settings.json" or "/etc/passwd" must never reach the file system, so every
/// asset and content file access resolves its name here, under a fixed root.
/// </summary>
public static class AssetPath
{
    /// <summary>
    /// The full path of <paramref name="name"/> ('/'-separated, relative) under <paramref name="root"/>, or null (and a
    /// warning in the log) when the name is empty, rooted, has a drive letter, a '\', an empty, "." or ".." segment, a
    /// control character, or would otherwise leave the root.
    /// </summary>
    public static string? Resolve(string root, string? name)
    {
        if (TryResolve(root, name, out var path, out var reason))
        {
            return path;
        }

        Log.Warning("Rejected the file name '" + name + "': " + reason + ".");
        return null;
    }

    /// <summary>The same check without logging: true and the full path, or false and the reason.</summary>
    public static bool TryResolve(string root, string? name, out string path, out string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        path = string.Empty;
        reason = Check(name);
        if (reason.Length > 0)
        {
            return false;
        }

        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Combine(fullRoot, name!.Replace('/', Path.DirectorySeparatorChar)));

        // The segment rules already keep the name inside; this is the last line should they ever miss a case.
        if (!full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            reason = "it leaves its folder";
            return false;
        }

        path = full;
        return true;
    }

    /// <summary>The '/'-separated name of <paramref name="path"/> relative to <paramref name="root"/>: what <see cref="Resolve"/> turns back into it.</summary>
    public static string NameOf(string root, string path) => Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');

    private static string Check(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "it is empty";
        }

        foreach (var c in name)
        {
            if (char.IsControl(c))
            {
                return "it holds a control character";
            }

            if (c is '\\' or ':')
            {
                return "it holds '" + c + "'";
            }
        }

        if (Path.IsPathRooted(name))
        {
            return "it is rooted";
        }

        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0)
            {
                return "it has an empty segment";
            }

            if (segment is "." or "..")
            {
                return "it has a '" + segment + "' segment";
            }
        }

        return string.Empty;
    }
}
