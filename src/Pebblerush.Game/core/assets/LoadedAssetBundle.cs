using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>One open bundle archive in the registry of <see cref="AssetBundleManager"/>.</summary>
public sealed class LoadedAssetBundle
{
    public BundleArchive m_AssetBundle;

    /// <summary>1 once opened; a repeated load of the same name does not raise it, so one release closes it.</summary>
    public int m_ReferencedCount;

    public LoadedAssetBundle(BundleArchive assetBundle)
    {
        m_AssetBundle = assetBundle;
        m_ReferencedCount = 1;
    }
}
