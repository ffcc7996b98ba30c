/*
 * Tests the settings store directly, without running the engine: typed reads and defaults, saving
 * and reloading, deletion, interrupted or failed saves and damaged files. The constructor points
 * the store at a folder unique to the test, and Restart drops the values in memory so that the
 * next read comes from the file. The BeforeReplace hook throws between writing the temporary file
 * and replacing the real one, which is how the failures are staged. Messages are checked through
 * the log capture.
 */
using System.Text;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Storage;

[Collection(EngineCollection.Name)]
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs from meeting each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pebblerush-settings-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log;

    public SettingsStoreTests()
    {
        Log.Reset();
        SettingsStore.Reset();
        ApplicationEnvironment.Reset();
        // Must follow the reset, which would put the default folder back. The folder is only named
        // here, not created, so Save has to create it.
        ApplicationEnvironment.PersistentDataPath = Path.Combine(_folder, "persistent");
        _log = new LogCapture();
    }

    public void Dispose()
    {
        _log.Dispose();
        SettingsStore.Reset();
        ApplicationEnvironment.Reset();
        Log.Reset();
        // A test that writes nothing leaves no folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Repeats the name the store gives its temporary file; the checks for a leftover file mean
    /// something only while both agree.
    /// </summary>
    private static string TemporaryPath => SettingsStore.FilePath + ".tmp";

    // A new run of the client: nothing in memory, the file is read again.
    private static void Restart() => SettingsStore.Reset();

    [Fact]
    public void AbsentKeys_ReturnTheCallersDefault()
    {
        Assert.Equal(1, SettingsStore.GetInt("PlayFabAuthType", 1));
        Assert.Equal(0.5f, SettingsStore.GetFloat("masterbgm", 0.5f));
        Assert.Equal("0.0.0", SettingsStore.GetString("BundleVersion", "0.0.0"));
        Assert.Equal(0, SettingsStore.GetInt("char"));
        Assert.Equal(string.Empty, SettingsStore.GetString("RoomName"));
        Assert.False(SettingsStore.HasKey("masterbgm"));
        // No file exists yet, and that is a normal start, not something to report.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void GetOfAnotherKind_ReturnsTheDefault_AndSetReplacesTheKind()
    {
        SettingsStore.SetFloat("masterbgm", 0.42f);

        Assert.True(SettingsStore.HasKey("masterbgm"));
        // Numbers are not converted between kinds: the stored float 0.42 gives the caller's 7, not
        // 0.
        Assert.Equal(7, SettingsStore.GetInt("masterbgm", 7));
        Assert.Equal("none", SettingsStore.GetString("masterbgm", "none"));
        Assert.Equal(0.42f, SettingsStore.GetFloat("masterbgm"));

        SettingsStore.SetInt("masterbgm", 1);

        Assert.Equal(0.5f, SettingsStore.GetFloat("masterbgm", 0.5f));
        Assert.Equal(1, SettingsStore.GetInt("masterbgm"));
    }

    [Fact]
    public void Save_ThenRestart_RoundTripsEveryKindAndCreatesTheFolder()
    {
        SettingsStore.SetInt("gold", -1234);
        SettingsStore.SetFloat("masterbgm", 0.1f);
        // JSON has no number form for NaN or the infinities, so these values test that the file
        // can carry them anyway.
        SettingsStore.SetFloat("nan", float.NaN);
        SettingsStore.SetFloat("far", float.NegativeInfinity);
        SettingsStore.SetString("BundleVersion", "0.0.1");
        SettingsStore.SetString("RoomName", "방 \"이름\"");
        SettingsStore.SetString("empty", string.Empty);
        SettingsStore.Save();
        // Set after the save, so it must be gone after the restart.
        SettingsStore.SetInt("unsaved", 1);

        Restart();

        Assert.Equal(-1234, SettingsStore.GetInt("gold"));
        Assert.Equal(0.1f, SettingsStore.GetFloat("masterbgm"));
        Assert.True(float.IsNaN(SettingsStore.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, SettingsStore.GetFloat("far"));
        Assert.Equal("0.0.1", SettingsStore.GetString("BundleVersion"));
        Assert.Equal("방 \"이름\"", SettingsStore.GetString("RoomName"));
        // GetString gives an empty string for an absent key too, so only HasKey shows that the
        // empty value was stored.
        Assert.True(SettingsStore.HasKey("empty"));
        Assert.False(SettingsStore.HasKey("unsaved"));
        Assert.False(File.Exists(TemporaryPath));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_RemoveKeys_AndSaveKeepsTheRemoval()
    {
        SettingsStore.SetInt("PlayFabAuthType", 1);
        SettingsStore.SetString("BundleVersion", "0.2.0");
        SettingsStore.SetInt("char", 3);
        SettingsStore.Save();

        SettingsStore.DeleteKey("PlayFabAuthType");
        // Deleting a key that was never stored is allowed and does nothing.
        SettingsStore.DeleteKey("never-stored");
        Assert.False(SettingsStore.HasKey("PlayFabAuthType"));
        Assert.Equal(3, SettingsStore.GetInt("char"));

        SettingsStore.DeleteAll();
        Assert.Equal("0.0.0", SettingsStore.GetString("BundleVersion", "0.0.0"));
        SettingsStore.Save();
        Restart();

        Assert.False(SettingsStore.HasKey("char"));
        Assert.False(SettingsStore.HasKey("BundleVersion"));
    }

    [Fact]
    public void CrashBetweenTemporaryWriteAndRename_LeavesThePreviousFile_AndTheStrayTemporaryIsIgnored()
    {
        SettingsStore.SetString("BundleVersion", "0.0.1");
        SettingsStore.Save();
        var before = File.ReadAllBytes(SettingsStore.FilePath);
        SettingsStore.SetString("BundleVersion", "0.3.0");
        // Throws when the temporary file is complete but the real one has not been replaced, like
        // a process killed at that point.
        SettingsStore.BeforeReplace = () => throw new ProcessKilledException();

        Assert.Throws<ProcessKilledException>(SettingsStore.Save);

        Assert.Equal(before, File.ReadAllBytes(SettingsStore.FilePath));
        // Save does not clean up after this exception, so the stray file is there for the restart
        // to ignore.
        Assert.True(File.Exists(TemporaryPath));
        Restart();
        Assert.Equal("0.0.1", SettingsStore.GetString("BundleVersion"));
        Assert.Empty(_log.Lines);

        // The restart has also dropped the throwing hook, so this save completes and leaves no
        // temporary file.
        SettingsStore.Save();
        Assert.False(File.Exists(TemporaryPath));
    }

    [Fact]
    public void FailedSave_IsLogged_KeepsThePreviousFile_AndRemovesTheTemporary()
    {
        SettingsStore.SetInt("gold", 10);
        SettingsStore.Save();
        SettingsStore.SetInt("gold", 20);
        // Unlike the simulated kill, an IOException is caught by Save and logged, and the
        // temporary file is removed.
        SettingsStore.BeforeReplace = () => throw new IOException("disk full");

        SettingsStore.Save();

        var error = Assert.Single(_log.Of(LogType.Error));
        Assert.Contains("disk full", error, StringComparison.Ordinal);
        Assert.False(File.Exists(TemporaryPath));
        // The failed save does not undo the value in memory: it stays 20 until the restart brings
        // back the 10 from disk.
        Assert.Equal(20, SettingsStore.GetInt("gold"));
        Restart();
        Assert.Equal(10, SettingsStore.GetInt("gold"));
    }

    /// <summary>
    /// The cases go from text that is not JSON, through a missing closing brace and a wrong root,
    /// to entries with a wrong value, an unknown kind or no kind. The last one also holds a valid
    /// "ok" entry, which must be dropped too: one bad entry makes the whole file count as damaged.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("{\"gold\": {\"type\": \"int\", \"value\": 1}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"gold\": 1}")]
    [InlineData("{\"gold\": {\"type\": \"int\", \"value\": \"1\"}}")]
    [InlineData("{\"gold\": {\"type\": \"int\", \"value\": 1.5}}")]
    [InlineData("{\"gold\": {\"type\": \"double\", \"value\": 1}}")]
    [InlineData("{\"ok\": {\"type\": \"int\", \"value\": 1}, \"gold\": {\"value\": 2}}")]
    public void DamagedFile_IsReportedOnce_ReadsAsEmpty_AndTheNextSaveRepairsIt(string content)
    {
        // Nothing has been saved yet, and File.WriteAllText does not create folders.
        Directory.CreateDirectory(ApplicationEnvironment.PersistentDataPath);
        File.WriteAllText(SettingsStore.FilePath, content, Encoding.UTF8);

        Assert.Equal(-1, SettingsStore.GetInt("gold", -1));
        Assert.False(SettingsStore.HasKey("ok"));
        // A second read must not load the file and warn again; the single log line below proves
        // it.
        Assert.Equal(-1, SettingsStore.GetInt("gold", -1));
        var warning = Assert.Single(_log.Lines);
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.Contains(SettingsStore.FilePath, warning.Text, StringComparison.Ordinal);

        SettingsStore.SetInt("gold", 5);
        SettingsStore.Save();
        Restart();

        Assert.Equal(5, SettingsStore.GetInt("gold"));
        // Still the one earlier warning, so the file written by the save was read without
        // complaint.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void Reset_RereadsFromTheCurrentPersistentFolder()
    {
        SettingsStore.SetInt("char", 4);
        SettingsStore.Save();

        // The path change is followed by a reset, which makes the store forget its values and look
        // in the new folder, where no file exists.
        ApplicationEnvironment.PersistentDataPath = Path.Combine(_folder, "other");
        SettingsStore.Reset();

        Assert.False(SettingsStore.HasKey("char"));
    }

    /// <summary>
    /// Derives straight from Exception, so handling meant for I/O errors does not catch it and it
    /// leaves Save as a kill would.
    /// </summary>
    private sealed class ProcessKilledException : Exception;
}
