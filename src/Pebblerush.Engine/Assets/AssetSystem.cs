namespace Pebblerush.Engine;

/// <summary>The asset side of the engine reset: closes bundles, forgets loaded resources and pending loads.</summary>
public static class AssetSystem
{
    /// <summary>Clears every asset static; part of <see cref="EngineRuntime.Reset"/>.</summary>
    public static void Reset()
    {
        AssetLoading.Reset();
        BundleArchive.Reset();
        PackagedResources.Reset();
        AssetAddresses.Reset();
        AuthoringObjects.Reset();
        WebDownload.Reset();
    }
}
