using System.Collections;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>First-run seeding: the bundles packaged with the application are copied into the persistent bundle folder.</summary>
public partial class SceneManager
{
    /// <summary>Packaged folder (and persistent sub-folder) of the bundles.</summary>
    public const string BundleFolder = BundleArchive.FolderName;

    /// <summary>True when the last seeding copied every packaged bundle.</summary>
    public bool LastSeedingComplete { get; private set; }

    /// <summary>True for packaged paths that are not bundles themselves (sidecar manifests, editor metadata).</summary>
    public static bool IsSeedingSkipped(string path) =>
        path.Contains("meta", StringComparison.Ordinal) || path.Contains("manifest", StringComparison.Ordinal);

    /// <summary>
    /// Copies every packaged bundle into the persistent bundle folder, one per frame, with its progress on the boot
    /// overlay. A file that cannot be read or written is left out and makes <see cref="LastSeedingComplete"/> false.
    /// </summary>
    public IEnumerator CapyAndCreateData()
    {
        LoadingDialog?.VisibleResoueceCheck(true);
        var entries = StreamingAssets.List(BundleFolder);
        var complete = true;
        for (var i = 0; i < entries.Length; i++)
        {
            LoadingDialog?.ShowResoueceCheckProgress(i, entries.Length);
            var entry = entries[i];
            if (IsSeedingSkipped(entry))
            {
                continue;
            }

            var target = BundleArchive.PathOf(entry[(BundleFolder.Length + 1)..]);
            var fetch = WebDownload.Get(new Uri(new Uri(StreamingAssets.BaseUrl), entry).AbsoluteUri);
            yield return fetch;
            if (target is null || !fetch.IsSuccess || !TryWriteFile(target, fetch.Bytes))
            {
                Log.Warning("Packaged bundle not copied: " + entry + " " + fetch.Error);
                complete = false;
            }

            yield return null;
        }

        LoadingDialog?.VisibleResoueceCheck(false);
        LastSeedingComplete = complete;
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="target"/>, creating its folder; false (and a warning) when that fails.</summary>
    internal static bool TryWriteFile(string target, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("File not written: " + target + " " + e.Message);
            return false;
        }
    }
}
