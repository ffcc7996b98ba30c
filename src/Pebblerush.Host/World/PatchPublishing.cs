using Pebblerush.BackendService.Service;
using Pebblerush.Content.Patch;

namespace Pebblerush.Host.World;

/// <summary>Where the content build's bundle patch meets the backend service: only the host knows both.</summary>
public static class PatchPublishing
{
    /// <summary>
    /// Publishes the patch a build wrote under <paramref name="dataFolder"/> and names its version in the build title
    /// data; false, with nothing changed, when the folder holds no patch or <paramref name="backend"/> publishes no content.
    /// </summary>
    public static bool Publish(BackendServer backend, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        return backend.Options.ContentRoot is not null
            && BundlePatch.Publish(dataFolder, backend.PublishContent, backend.SetAssetBundleVersion);
    }
}
