namespace Pebblerush.BackendService.Service;

/// <summary>The one check that turns a content key from outside into a path: relative, no "..", inside the content folder.</summary>
internal static class ContentPaths
{
    public static bool IsValidKey(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 260 || Path.IsPathRooted(key) || key.Contains('\\') || key.Contains(':'))
        {
            return false;
        }

        foreach (var segment in key.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.Any(char.IsControl))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The file of a valid key under the root; null when the key is invalid or would leave the root.</summary>
    public static string? Resolve(string root, string? key)
    {
        if (!IsValidKey(key))
        {
            return null;
        }

        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, key!));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
