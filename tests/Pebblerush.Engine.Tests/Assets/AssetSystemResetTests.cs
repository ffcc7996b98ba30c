/*
 * Checks that an engine reset closes open bundles, forgets loaded resources and their addresses,
 * and drops a load that was still waiting. One item of each kind is set up first, and then each is
 * looked for after the reset.
 */
using Pebblerush.Engine.Tests.Serialization;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Assets;

[Collection(EngineCollection.Name)]
public sealed class AssetSystemResetTests : EngineTest
{
    [Fact]
    public void EngineReset_LeavesNoBundleResourceOrPendingLoadBehind()
    {
        using var folders = new AssetFolders();
        var bundleWriter = new BundleWriter("kept");
        bundleWriter.AddScene("Arena", AuthoringObjects.Create("Floor"));
        var path = bundleWriter.WriteTo(folders.BundleFolder);
        var resources = new ResourceWriter();
        resources.Add("Icons/Star", new Picture { Name = "Star" });
        resources.WriteTo(ApplicationEnvironment.DataPath);
        var bundle = BundleArchive.Open(path)!;
        var star = PackagedResources.Load("Icons/Star");
        // No frame runs between this call and the reset, so the load is still pending then.
        var pending = BundleArchive.OpenAsync(path);
        var dataPath = ApplicationEnvironment.DataPath;

        EngineRuntime.Reset();
        // Put back after the reset so that the icon can be loaded again, which must give a new
        // object.
        ApplicationEnvironment.DataPath = dataPath;

        Assert.False(bundle.IsOpen);
        Assert.Empty(BundleArchive.OpenArchives);
        Assert.Null(Scenes.Load("Arena"));
        Assert.NotSame(star, PackagedResources.Load("Icons/Star"));
        // Gives the dropped load a frame in which it could have finished.
        EngineRuntime.Frame(0.02);
        Assert.False(pending.IsDone);
        Assert.False(AssetAddresses.TryGet(star!, out _));
    }
}
