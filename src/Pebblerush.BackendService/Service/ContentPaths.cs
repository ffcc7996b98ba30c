using Pebblerush.Engine;

namespace Pebblerush.BackendService.Service;

/// <summary>A content key comes from outside: it becomes a path only through the engine's one file-name check.</summary>
internal static class ContentPaths
{
    private const int MaxKeyLength = 260;

    /// <summary>The file of the key under the root; null when the key is too long, malformed or would leave the root.</summary>
    public static string? Resolve(string root, string? key)
        => key is { Length: <= MaxKeyLength } && AssetPath.TryResolve(root, key, out var path, out _) ? path : null;
}
