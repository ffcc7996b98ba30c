using Pebblerush.Engine;
using Xunit;

namespace Pebblerush.Testing;

/// <summary>
/// Base of tests that run the engine: resets every engine static before and after the test, gives it a fresh
/// persistent folder, captures the log and runs frames on the virtual clock. Derived classes must carry
/// <c>[Collection(EngineCollection.Name)]</c>.
/// </summary>
[Collection(EngineCollection.Name)]
public abstract class EngineTest : IDisposable
{
    // The engine saves its settings at the end of a frame; a folder of the test's own keeps them from the next test.
    private readonly TempFolder _persistent = new();

    protected EngineTest()
    {
        EngineRuntime.Reset();
        LocalClock.Provider = new EngineLocalTime();
        ApplicationEnvironment.PersistentDataPath = _persistent.Path;
        Logs = new LogCapture();
    }

    /// <summary>The log of this test.</summary>
    protected LogCapture Logs { get; }

    /// <summary>Runs frames of <paramref name="seconds"/> each on the virtual clock.</summary>
    protected static void RunFrames(int count, double seconds)
    {
        for (var i = 0; i < count; i++)
        {
            EngineRuntime.Frame(seconds);
        }
    }

    /// <summary>A new run of the client on the same device: every engine static is cleared, the persistent folder stays.</summary>
    protected static void RestartEngine()
    {
        var folder = ApplicationEnvironment.PersistentDataPath;
        EngineRuntime.Reset();
        LocalClock.Provider = new EngineLocalTime();
        ApplicationEnvironment.PersistentDataPath = folder;
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        EngineRuntime.Reset();
        _persistent.Dispose();
        GC.SuppressFinalize(this);
    }
}
