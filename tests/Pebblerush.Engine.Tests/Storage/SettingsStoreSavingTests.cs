/*
 * Checks at which moments a changed setting reaches the disk without an explicit save. A test
 * changes a value, ends the run by a frame, a quit or neither, and then restarts the engine so
 * that the value has to come from the file. Further tests cover runs without a change, a change
 * made during the quit itself and a save that fails.
 */
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Storage;

/// <summary>When the engine writes the settings file: at the end of a frame that changed a value, and on quit.</summary>
[Collection(EngineCollection.Name)]
public sealed class SettingsStoreSavingTests : EngineTest
{
    public enum Ending
    {
        /// <summary>The process is killed before the frame of the change ends.</summary>
        KilledAtOnce,

        /// <summary>One frame ends, then the process is killed.</summary>
        KilledAfterAFrame,

        /// <summary>The engine quits without running a frame.</summary>
        Quit,
    }

    /// <summary>
    /// KilledAtOnce matches neither branch, so nothing gets a chance to save before the restart.
    /// The restart follows in all three cases and must not save by itself, or the cases that expect
    /// a loss would fail.
    /// </summary>
    private static void End(Ending ending)
    {
        if (ending == Ending.KilledAfterAFrame)
        {
            EngineRuntime.Frame(0.02);
        }
        else if (ending == Ending.Quit)
        {
            EngineRuntime.Quit();
        }

        RestartEngine();
    }

    [Theory]
    [InlineData("int", Ending.KilledAfterAFrame, true)]
    [InlineData("float", Ending.KilledAfterAFrame, true)]
    [InlineData("string", Ending.KilledAfterAFrame, true)]
    [InlineData("delete", Ending.KilledAfterAFrame, true)]
    [InlineData("delete all", Ending.KilledAfterAFrame, true)]
    [InlineData("int", Ending.Quit, true)]
    [InlineData("delete", Ending.Quit, true)]
    [InlineData("int", Ending.KilledAtOnce, false)]
    [InlineData("delete", Ending.KilledAtOnce, false)]
    public void Change_IsOnDiskAfterItsFrameOrAQuit(string change, Ending ending, bool kept)
    {
        // Puts the value 1 on disk first, so a lost change can be told from a kept one: it reads
        // as 1 again.
        SettingsStore.SetInt("char", 1);
        SettingsStore.Save();

        switch (change)
        {
            case "int":
                SettingsStore.SetInt("char", 4);
                break;
            case "float":
                SettingsStore.SetFloat("char", 0.25f);
                break;
            case "string":
                SettingsStore.SetString("char", "4");
                break;
            case "delete":
                SettingsStore.DeleteKey("char");
                break;
            default:
                SettingsStore.DeleteAll();
                break;
        }

        End(ending);

        // The last arm serves both "delete" and "delete all", since the key has to be gone after
        // either.
        var changed = change switch
        {
            "int" => SettingsStore.GetInt("char") == 4,
            "float" => SettingsStore.GetFloat("char") == 0.25f,
            "string" => SettingsStore.GetString("char") == "4",
            _ => !SettingsStore.HasKey("char"),
        };
        Assert.Equal(kept, changed);
        // Guards against a third outcome. A lost change must give back exactly 1; a kept one gives
        // 4, or the default 0 when the key is deleted or holds another kind.
        Assert.Equal(!kept, SettingsStore.GetInt("char") == 1);
    }

    [Fact]
    public void FramesAndQuit_WithoutAChange_WriteNoFile()
    {
        // Reading an absent key and deleting what is not there must not count as changes.
        Assert.Equal(0, SettingsStore.GetInt("char"));
        SettingsStore.DeleteKey("char");
        SettingsStore.DeleteAll();

        RunFrames(3, 0.02);
        EngineRuntime.Quit();

        Assert.False(File.Exists(SettingsStore.FilePath));
    }

    [Fact]
    public void ChangeMadeWhileQuitting_IsSaved()
    {
        // The component writes its value in OnApplicationQuit, so the quit has to save after that
        // callback has run.
        new SceneObject("Writer").AddComponent<QuitWriter>();
        RunFrames(1, 0.02);

        EngineRuntime.Quit();
        RestartEngine();

        Assert.Equal("bye", SettingsStore.GetString("last"));
    }

    [Fact]
    public void FailedFrameSave_IsLoggedOnce_AndTheQuitSavesAgain()
    {
        SettingsStore.SetInt("gold", 20);
        SettingsStore.BeforeReplace = () => throw new IOException("disk full");
        // The hook would fail a save in any of the three frames, yet only one error is expected.
        RunFrames(3, 0.02);
        // With the hook removed, the save made by the quit can succeed.
        SettingsStore.BeforeReplace = null;

        EngineRuntime.Quit();
        var errors = Logs.Of(LogType.Error);
        RestartEngine();

        Assert.Contains("disk full", Assert.Single(errors), StringComparison.Ordinal);
        // The frame's save failed, so the 20 can only come from the save on quit.
        Assert.Equal(20, SettingsStore.GetInt("gold"));
    }

    private sealed class QuitWriter : Behaviour
    {
        protected internal override void OnApplicationQuit() => SettingsStore.SetString("last", "bye");
    }
}
