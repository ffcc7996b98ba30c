namespace Pebblerush.Engine;

/// <summary>
/// Finds the asset a reference names: a packaged resource, or an asset of an open bundle. A bundle that is not open
/// is read from the persistent bundle folder just for the asset and closed again (the asset stays usable).
/// </summary>
internal static class AssetResolver
{
    public static object? Resolve(AssetAddress address)
    {
        if (address.IsResource)
        {
            return PackagedResources.Load(address.Name);
        }

        var open = BundleArchive.FindOpen(address.Bundle!);
        if (open is not null)
        {
            return open.LoadAsset(address.Name);
        }

        var path = BundleArchive.PathOf(address.Bundle!.ToLowerInvariant());
        var bundle = path is null ? null : BundleArchive.Open(path);
        if (bundle is null)
        {
            return null;
        }

        var asset = bundle.LoadAsset(address.Name);
        bundle.Unload(false);
        return asset;
    }
}
