namespace Pebblerush.Engine;

/// <summary>
/// Writes the packaged resources and packaged scenes of a data folder ("{data}/Resources/{path}.asset",
/// "{data}/Scenes/{name}.scene"). Like <see cref="BundleWriter"/>: add everything, then write.
/// </summary>
public sealed class ResourceWriter
{
    private readonly List<(string Path, object Asset)> _resources = [];
    private readonly List<(string Name, IReadOnlyList<SceneObject> Roots)> _scenes = [];

    /// <summary>Adds a resource at a path such as "LoadingPage/LoadingContent"; returns it.</summary>
    public T Add<T>(string path, T asset)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        if (asset is Template template)
        {
            template.Name = System.IO.Path.GetFileName(path);
        }

        _resources.Add((path, asset));
        AssetAddresses.Set(asset, AssetAddress.Resource(path));
        return asset;
    }

    /// <summary>Adds the tree below <paramref name="root"/> as a template resource.</summary>
    public Template AddTemplate(string path, SceneObject root) => Add(path, Template.FromObject(root));

    /// <summary>Adds a packaged engine scene made of these root trees.</summary>
    public void AddScene(string sceneName, params IReadOnlyList<SceneObject> roots)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        _scenes.Add((sceneName, roots));
    }

    /// <summary>Writes every resource and scene under <paramref name="dataFolder"/>; returns the files written.</summary>
    public IReadOnlyList<string> WriteTo(string dataFolder)
    {
        var written = new List<string>();
        foreach (var (path, asset) in _resources)
        {
            var name = System.IO.Path.GetFileName(path);
            written.Add(Write(System.IO.Path.Combine(dataFolder, PackagedResources.FolderName), path + PackagedResources.FileExtension, BundleWriter.Json(writer => AssetEntries.Write(writer, name, asset))));
        }

        foreach (var (name, roots) in _scenes)
        {
            written.Add(Write(System.IO.Path.Combine(dataFolder, PackagedResources.ScenesFolderName), name + PackagedResources.SceneExtension, BundleWriter.Json(writer => AssetEntries.WriteScene(writer, name, roots))));
        }

        return written;
    }

    private static string Write(string root, string name, byte[] bytes)
    {
        var file = AssetPath.Resolve(root, name) ?? throw new InvalidOperationException("'" + name + "' is not a safe file name.");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }
}
