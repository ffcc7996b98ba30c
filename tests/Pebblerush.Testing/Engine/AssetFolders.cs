using Pebblerush.Engine;

namespace Pebblerush.Testing;

/// <summary>
/// Fresh persistent, data and streaming-assets folders under the temporary folder, set as the application's folders
/// (after the engine reset); deleted on dispose.
/// </summary>
public sealed class AssetFolders : IDisposable
{
    public AssetFolders()
    {
        RootPath = Path.Combine(Path.GetTempPath(), "pebblerush-tests", Guid.NewGuid().ToString("N"));
        ApplicationEnvironment.PersistentDataPath = Directory.CreateDirectory(Path.Combine(RootPath, "Persistent")).FullName;
        ApplicationEnvironment.DataPath = Directory.CreateDirectory(Path.Combine(RootPath, "Data")).FullName;
        ApplicationEnvironment.StreamingAssetsPath = Directory.CreateDirectory(Path.Combine(RootPath, "Data", "StreamingAssets")).FullName;
    }

    /// <summary>The folder holding all three.</summary>
    public string RootPath { get; }

    /// <summary>The persistent bundle folder ("{persistent}/AssetBundle").</summary>
    public string BundleFolder => Path.Combine(ApplicationEnvironment.PersistentDataPath, BundleArchive.FolderName);

    public void Dispose()
    {
        try
        {
            Directory.Delete(RootPath, recursive: true);
        }
        catch (IOException)
        {
            // A file still open by a failed test; the temporary folder is cleaned by the system.
        }
    }
}
