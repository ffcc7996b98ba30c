namespace Pebblerush.Engine;

/// <summary>
/// The client's key-value settings: int, float and string values by key, kept in memory and written to
/// one JSON file in the persistent folder by <see cref="Save"/>, at the end of every frame in which a value
/// changed, and when the engine quits.
/// </summary>
/// <remarks>
/// A phone game can be killed at any moment, so a change waits at most until the end of its frame; saving
/// once per frame rather than per write keeps a burst of writes to one file write. The file is read on first use. A key holds one kind at a time: setting another kind replaces it, and a
/// get of another kind returns the caller's default. Saving writes a temporary file beside the real one
/// and then renames it over, so a crash mid-save leaves the previous file whole. A file that cannot be read
/// is reported once and the store starts empty; the next save replaces it. Main thread only.
/// </remarks>
public static class SettingsStore
{
    /// <summary>Name of the settings file inside the persistent folder.</summary>
    public const string FileName = "settings.json";

    private const string TemporarySuffix = ".tmp";

    private static Dictionary<string, SettingValue>? s_values;

    // Changed since the last save attempt (the end of a frame saves), and not yet on disk (quitting saves, which
    // also retries a save that failed without a change since).
    private static bool s_changed;
    private static bool s_unsaved;

    /// <summary>Full path of the settings file under the current persistent folder.</summary>
    public static string FilePath => Path.Combine(ApplicationEnvironment.PersistentDataPath, FileName);

    /// <summary>Runs after the temporary file is complete and before it replaces the real one (tests only).</summary>
    internal static Action? BeforeReplace { get; set; }

    /// <summary>The int stored under <paramref name="key"/>, else <paramref name="defaultValue"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, SettingKind.Int, out var value) ? value.Int : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>, else <paramref name="defaultValue"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, SettingKind.Float, out var value) ? value.Float : defaultValue;

    /// <summary>The string stored under <paramref name="key"/>, else <paramref name="defaultValue"/>.</summary>
    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, SettingKind.String, out var value) ? value.String! : defaultValue;

    /// <summary>Stores an int under <paramref name="key"/>, replacing any value of any kind.</summary>
    public static void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    /// <summary>Stores a float under <paramref name="key"/>, replacing any value of any kind.</summary>
    public static void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));

    /// <summary>Stores a string under <paramref name="key"/>, replacing any value of any kind.</summary>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.Of(value));
    }

    /// <summary>True when <paramref name="key"/> holds a value of any kind.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/>; nothing happens when it is absent.</summary>
    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.Remove(key))
        {
            MarkChanged();
        }
    }

    /// <summary>Removes every key.</summary>
    public static void DeleteAll()
    {
        if (Values.Count > 0)
        {
            Values.Clear();
            MarkChanged();
        }
    }

    /// <summary>Writes every key to the settings file; a failure is logged and the previous file stays.</summary>
    public static void Save()
    {
        // A failed save is not retried every frame (it would log every frame); the next change tries again.
        s_changed = false;
        var path = FilePath;
        var temporary = path + TemporarySuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                SettingsFile.Write(stream, Values);
                stream.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke();
            File.Move(temporary, path, overwrite: true);
            s_unsaved = false;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error("Settings could not be saved to " + path + ": " + exception.Message);
            TryDelete(temporary);
        }
    }

    /// <summary>
    /// Forgets what was read and what was not yet saved (as a killed process would), so the next use reads the
    /// file of the current persistent folder.
    /// </summary>
    public static void Reset()
    {
        s_values = null;
        s_changed = false;
        s_unsaved = false;
        BeforeReplace = null;
    }

    /// <summary>Saves when a value changed since the last save attempt; the engine calls it at the end of each frame.</summary>
    internal static void SaveIfChanged()
    {
        if (s_changed)
        {
            Save();
        }
    }

    /// <summary>Saves when something is not yet on disk; the engine calls it when it quits.</summary>
    internal static void SaveIfUnsaved()
    {
        if (s_unsaved)
        {
            Save();
        }
    }

    private static Dictionary<string, SettingValue> Values => s_values ??= Load();

    private static bool TryGet(string key, SettingKind kind, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private static void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = value;
        MarkChanged();
    }

    private static void MarkChanged()
    {
        s_changed = true;
        s_unsaved = true;
    }

    private static Dictionary<string, SettingValue> Load()
    {
        var values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        var path = FilePath;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            return values;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            ReportDamaged(path, exception.Message);
            return values;
        }

        if (!SettingsFile.TryRead(bytes, values, out var reason))
        {
            values.Clear();
            ReportDamaged(path, reason);
        }

        return values;
    }

    private static void ReportDamaged(string path, string reason) =>
        Log.Warning("Settings file " + path + " is damaged and was ignored: " + reason);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: it is never read and the next save overwrites it.
        }
    }
}
