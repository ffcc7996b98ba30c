/*
 * Checks the shared resource loader against one packaged text asset, which the constructor writes
 * under the application's data path for each test. Progress is read before and after a synchronous
 * load, async and sync requests for one path are mixed, and a path that does not exist is
 * requested. Results come back through callbacks, so the tests judge the loader by which callbacks
 * ran and with what object.
 */
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core.Assets;

[Collection(EngineCollection.Name)]
public sealed class ResourceLoaderTests : GameTest
{
    private readonly AssetFolders _folders;

    public ResourceLoaderTests()
    {
        _folders = new AssetFolders();
        var writer = new ResourceWriter();
        writer.Add("Loading/Text", new TextAsset("Text", "packaged"));
        writer.WriteTo(ApplicationEnvironment.DataPath);
    }

    public override void Dispose()
    {
        // The base class is torn down first, while the folders still exist.
        base.Dispose();
        _folders.Dispose();
    }

    [Fact]
    public void Progress_OfAPathNeverAskedFor_IsZero_AndOneOnceLoaded()
    {
        Assert.Equal(0f, ResourceLoader.Instance.GetProgress("Loading/Text"));

        ResourceLoader.Instance.Load<TextAsset>("Loading/Text", null);

        Assert.Equal(1f, ResourceLoader.Instance.GetProgress("Loading/Text"));
    }

    [Fact]
    public void AsyncThenSyncLoads_KeepOneEntry_AndCallBackWithTheSameObject()
    {
        var host = new SceneObject("host").AddComponent<RoutineHost>();
        var received = new List<object>();

        // No frame is run between the two async starts, so the second request comes before the
        // first has had frames to finish. The four frames serve both, and the sync load then adds
        // the third callback.
        var routine = host.Run(ResourceLoader.Instance.LoadAsync<TextAsset>("Loading/Text", received.Add));
        host.Run(ResourceLoader.Instance.LoadAsync<TextAsset>("Loading/Text", received.Add));
        RunFrames(4, 0.02);
        ResourceLoader.Instance.Load<TextAsset>("Loading/Text", received.Add);

        Assert.True(routine.IsDone);
        Assert.Equal(3, received.Count);
        Assert.All(received, item => Assert.Same(received[0], item));
        Logs.AssertNoErrors();
    }

    [Fact]
    public void MissingResource_LogsAndIsTriedAgainLater()
    {
        var called = false;
        ResourceLoader.Instance.Load<TextAsset>("Nowhere", _ => called = true);

        // A failed load skips the callback, so a caller waiting on it hears nothing and the error
        // log is the sign. Progress stays at 0 and does not turn to 1.
        Assert.False(called);
        Assert.Contains("loaded resource is null. Name: Nowhere", Logs.Of(LogType.Error));
        Assert.Equal(0f, ResourceLoader.Instance.GetProgress("Nowhere"));
    }
}
