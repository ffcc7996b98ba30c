/*
 * Checks loading of packaged resources by path, directly and over a frame. The constructor writes
 * a template and a picture into the data folder before each test, and the tests then ask
 * PackagedResources for them. Both ways of loading share one cache, so they give the same object
 * until UnloadUnused empties it.
 */
using Pebblerush.Engine.Tests.Serialization;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Assets;

[Collection(EngineCollection.Name)]
public sealed class PackagedResourcesTests : EngineTest
{
    private readonly AssetFolders _folders;

    public PackagedResourcesTests()
    {
        // The folders are made before DataPath is read, and the addresses are reset only once the
        // resources are written.
        _folders = new AssetFolders();
        var writer = new ResourceWriter();
        writer.AddTemplate("LoadingPage/LoadingContent", AuthoringObjects.Create("LoadingContent"));
        writer.Add("Icons/Star", new Picture { Name = "Star", Width = 16 });
        writer.WriteTo(ApplicationEnvironment.DataPath);
        AssetAddresses.Reset();
    }

    public override void Dispose()
    {
        base.Dispose();
        _folders.Dispose();
    }

    [Fact]
    public void Load_GivesTheSameObjectUntilUnloaded()
    {
        var first = PackagedResources.Load<Template>("LoadingPage/LoadingContent");

        Assert.NotNull(first);
        Assert.Equal("LoadingContent", first.Instantiate()!.Name);
        Assert.Same(first, PackagedResources.Load("LoadingPage/LoadingContent"));
        // The picture exists, but it isn't a Template, so the typed load gives null without
        // logging an error.
        Assert.Null(PackagedResources.Load<Template>("Icons/Star"));

        // The test still holds the template in a local variable, yet the next load builds a new
        // one: a plain reference doesn't count as use.
        PackagedResources.UnloadUnused();
        Assert.NotSame(first, PackagedResources.Load("LoadingPage/LoadingContent"));
        Logs.AssertNoErrors();
    }

    /// <summary>
    /// The second path ends in that of an existing asset but climbs through a parent folder, and
    /// the third is rooted. Both end like the absent one, with null and a warning.
    /// </summary>
    [Theory]
    [InlineData("Icons/Moon")]
    [InlineData("../Resources/Icons/Star")]
    [InlineData("/etc/passwd")]
    public void MissingOrRefusedPath_IsNullAndReported(string path)
    {
        Assert.Null(PackagedResources.Load(path));
        Assert.NotEmpty(Logs.Of(LogType.Warning));
    }

    [Fact]
    public void LoadAsync_FinishesOnALaterFrameWithTheAsset()
    {
        // Even a resource that is there isn't delivered within the call: the operation stays at 0
        // until a frame runs.
        var operation = PackagedResources.LoadAsync("Icons/Star");
        Assert.False(operation.IsDone);
        Assert.Equal(0f, operation.Progress);

        EngineRuntime.Frame(0.02);

        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.Equal(16, Assert.IsType<Picture>(operation.Asset).Width);
        Assert.Same(operation.Asset, PackagedResources.Load("Icons/Star"));
    }

    [Fact]
    public void LoadAsyncOfAMissingPath_FinishesWithNull()
    {
        var operation = PackagedResources.LoadAsync("Icons/Moon");

        EngineRuntime.Frame(0.02);

        Assert.True(operation.IsDone);
        Assert.Null(operation.Asset);
    }
}
