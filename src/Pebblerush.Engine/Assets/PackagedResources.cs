using System.Text.Json;

namespace Pebblerush.Engine;

/// <summary>
/// Assets packaged with the application, by path ("LoadingPage/LoadingContent"): each is the file
/// "{data}/Resources/{path}.asset" holding one asset entry. A loaded path is kept, so loading it again gives the same
/// object until <see cref="UnloadUnused"/>. The application's own engine scenes live beside them in "{data}/Scenes".
/// </summary>
public static class PackagedResources
{
    /// <summary>Folder of the resources under the data folder.</summary>
    public const string FolderName = "Resources";

    /// <summary>Extension of a resource file.</summary>
    public const string FileExtension = ".asset";

    /// <summary>Folder of the packaged engine scenes under the data folder.</summary>
    public const string ScenesFolderName = "Scenes";

    /// <summary>Extension of a packaged scene file.</summary>
    public const string SceneExtension = ".scene";

    private static readonly Dictionary<string, object> s_loaded = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_loading = new(StringComparer.Ordinal);

    /// <summary>The resources folder.</summary>
    public static string RootPath => Path.Combine(ApplicationEnvironment.DataPath, FolderName);

    /// <summary>The packaged scenes folder.</summary>
    public static string ScenesPath => Path.Combine(ApplicationEnvironment.DataPath, ScenesFolderName);

    /// <summary>The resource at that path, or null (and a warning) when there is none.</summary>
    public static object? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (s_loaded.TryGetValue(path, out var loaded))
        {
            return loaded;
        }

        var file = FileOf(path);
        if (file is null || !File.Exists(file))
        {
            Log.Warning("There is no packaged resource '" + path + "'.");
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error("The packaged resource '" + path + "' couldn't be read: " + exception.Message);
            return null;
        }

        return Decode(path, bytes);
    }

    /// <summary>The resource at that path when it is a <typeparamref name="T"/>, else null.</summary>
    public static T? Load<T>(string path)
        where T : class => Load(path) as T;

    /// <summary>Loads the resource over the next frames; the operation reports progress and then the asset.</summary>
    public static ResourceLoadOperation LoadAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var operation = new ResourceLoadOperation(path, s_loaded.GetValueOrDefault(path), FileOf(path));
        AssetLoading.Add(operation);
        return operation;
    }

    /// <summary>Forgets the loaded resources; objects still referred to stay usable, later loads read the files again.</summary>
    public static void UnloadUnused() => s_loaded.Clear();

    internal static string? FileOf(string path) => AssetPath.Resolve(RootPath, path + FileExtension);

    internal static object? Decode(string path, byte[] bytes)
    {
        if (s_loaded.TryGetValue(path, out var loaded))
        {
            return loaded;
        }

        if (!s_loading.Add(path))
        {
            Log.Error("The packaged resource '" + path + "' refers back to itself while it loads; the reference stays empty.");
            return null;
        }

        object? asset;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            asset = AssetEntries.Read(document.RootElement, AssetAddress.Resource(path));
        }
        catch (JsonException exception)
        {
            Log.Error("The packaged resource '" + path + "' is damaged: " + exception.Message);
            return null;
        }
        finally
        {
            s_loading.Remove(path);
        }

        if (asset is not null)
        {
            s_loaded[path] = asset;
        }

        return asset;
    }

    internal static void Reset()
    {
        s_loaded.Clear();
        s_loading.Clear();
    }
}
