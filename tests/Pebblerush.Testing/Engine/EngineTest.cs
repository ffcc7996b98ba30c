using Pebblerush.Engine;
using Xunit;

namespace Pebblerush.Testing;

/// <summary>
/// Base of tests that run the engine: resets every engine static before and after the test, captures the log and
/// runs frames on the virtual clock. Derived classes must carry <c>[Collection(EngineCollection.Name)]</c>.
/// </summary>
[Collection(EngineCollection.Name)]
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        EngineRuntime.Reset();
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

    public virtual void Dispose()
    {
        Logs.Dispose();
        EngineRuntime.Reset();
        GC.SuppressFinalize(this);
    }
}
