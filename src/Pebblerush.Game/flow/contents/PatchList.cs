using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.Contents;

/// <summary>
/// The server's list of bundle files of a version: ';'-separated "kind:version\part\path\in\bundle\folder" entries.
/// Only entries newer than the installed version are kept; the list names local paths, so every one is checked.
/// </summary>
public sealed class PatchList
{
    /// <summary>Content keys ('/'-joined paths) to download, in list order.</summary>
    public List<string> DownloadKeys { get; } = [];

    /// <summary>Content keys listed for deletion (collected only).</summary>
    public List<string> DeleteKeys { get; } = [];

    /// <summary>The content key of the list of bundle version <paramref name="version"/>.</summary>
    public static string KeyOf(string version) => version + "/" + version + ".txt";

    /// <summary>Reads <paramref name="text"/>, keeping entries newer than <paramref name="localVersion"/> whose file stays inside the bundle folder.</summary>
    public static PatchList Parse(string text, string localVersion)
    {
        var list = new PatchList();
        foreach (var entry in text.Split(';'))
        {
            if (entry.Length == 0)
            {
                continue;
            }

            var parts = entry.Split(':');
            if (parts.Length != 2)
            {
                continue;
            }

            var segments = parts[1].Split('\\');
            if (!SceneManager.CheckLowPatchVersion(localVersion, segments[0]))
            {
                continue;
            }

            var key = string.Join('/', segments);
            if (LocalPathOf(key) is null)
            {
                Log.Warning("Patch entry refused: " + entry);
                continue;
            }

            (parts[0].Contains("Del", StringComparison.Ordinal) ? list.DeleteKeys : list.DownloadKeys).Add(key);
        }

        return list;
    }

    /// <summary>
    /// The file of content key <paramref name="key"/> in the bundle folder (its segments from the third on), or null
    /// when the key names no file there.
    /// </summary>
    public static string? LocalPathOf(string key)
    {
        var segments = key.Split('/');
        if (segments.Length < 3)
        {
            return null;
        }

        return BundleArchive.PathOf(string.Join('/', segments, 2, segments.Length - 2));
    }
}
