namespace Pebblerush.Engine.Tests;

/// <summary>Closes every open bundle between the writing and the reading half of a test.</summary>
internal static class BundleArchiveTestAccess
{
    public static void CloseAll()
    {
        foreach (var bundle in BundleArchive.OpenArchives.ToArray())
        {
            bundle.Unload(false);
        }
    }
}
