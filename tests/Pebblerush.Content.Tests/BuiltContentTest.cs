using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Content.Tests;

/// <summary>Engine test over the whole starter content built into the test's own folder, with the packaged layers applied.</summary>
public abstract class BuiltContentTest : EngineTest
{
    private readonly TempFolder _temp = new();

    protected BuiltContentTest()
    {
        Assert.Empty(Program.Build(_temp.Path).Problems);
        ApplicationEnvironment.DataPath = _temp.Path;
        ApplicationEnvironment.StreamingAssetsPath = Path.Combine(_temp.Path, "StreamingAssets");
        ApplicationEnvironment.PersistentDataPath = ApplicationEnvironment.StreamingAssetsPath;
        LayerSettings.ApplyPackaged();
    }

    public override void Dispose()
    {
        base.Dispose();
        _temp.Dispose();
        RealtimeNetwork.Reset();
        GC.SuppressFinalize(this);
    }
}
