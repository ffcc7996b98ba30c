namespace Pebblerush.Engine;

/// <summary>
/// Where the client keeps its files and what kind of build it is. The host sets the folders before the
/// engine starts; tests point them at temporary folders.
/// </summary>
public static class ApplicationEnvironment
{
    private static string? s_persistentDataPath;
    private static string? s_dataPath;
    private static string? s_streamingAssetsPath;

    /// <summary>Writable folder that survives restarts: settings, downloaded bundles.</summary>
    public static string PersistentDataPath
    {
        get => s_persistentDataPath ??= Path.Combine(AppContext.BaseDirectory, "PersistentData");
        set => s_persistentDataPath = FullPath(value);
    }

    /// <summary>Folder of the installed application's own data.</summary>
    public static string DataPath
    {
        get => s_dataPath ??= Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        set => s_dataPath = FullPath(value);
    }

    /// <summary>Read-only folder of the files packaged with the application.</summary>
    public static string StreamingAssetsPath
    {
        get => s_streamingAssetsPath ??= Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set => s_streamingAssetsPath = FullPath(value);
    }

    /// <summary>True in development builds: debug dumps, bundle seeding from the package, test ad units.</summary>
    public static bool IsDevelopmentBuild { get; set; }

    /// <summary>Back to the default folders and a release build; used between tests and by the client sandbox.</summary>
    public static void Reset()
    {
        s_persistentDataPath = null;
        s_dataPath = null;
        s_streamingAssetsPath = null;
        IsDevelopmentBuild = false;
    }

    private static string FullPath(string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(value);
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(value));
    }
}
