using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Backend;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>A backend client test on the built starter content, with a persistent folder of its own.</summary>
public abstract class StarterContentTest : BackendClientTest, IClassFixture<BuiltStarterContent>
{
    private readonly TempFolder _persistent = new();

    protected StarterContentTest(BuiltStarterContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        ApplicationEnvironment.DataPath = content.Folder;
        ApplicationEnvironment.StreamingAssetsPath = Path.Combine(content.Folder, "StreamingAssets");
        ApplicationEnvironment.PersistentDataPath = _persistent.Path;
        AssetBundleManager.Reset();
    }

    /// <summary>The persistent data folder of the test.</summary>
    protected string PersistentPath => _persistent.Path;

    public override void Dispose()
    {
        AssetBundleManager.Reset();
        base.Dispose();
        _persistent.Dispose();
    }
}
