/*
 * Checks that scenes load by name from an open bundle or from the packaged resources. WriteArena
 * writes a bundle with one scene of two root objects and hands back its path without opening it,
 * so each test decides whether the bundle is open when Scenes is asked for the scene. The Holder
 * component writes to a shared static journal, which shows the order of its callbacks and what it
 * had been given by then.
 */
using Pebblerush.Engine.Tests.Serialization;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Assets;

[Collection(EngineCollection.Name)]
public sealed class AssetScenesTests : EngineTest
{
    private readonly AssetFolders _folders;

    public AssetScenesTests()
    {
        _folders = new AssetFolders();
        // The journal outlives a single test, so lines from an earlier one have to go first.
        Holder.Journal.Clear();
    }

    public override void Dispose()
    {
        // The engine's own clean-up runs while the folders still exist, and they are removed after
        // it.
        base.Dispose();
        _folders.Dispose();
    }

    [Fact]
    public void SceneOfAnOpenBundle_LoadsByNameWithReferencesAcrossRoots()
    {
        BundleArchive.Open(WriteArena())!.Unload(false);
        // The bundle was written as "Scenes/Arena" and is opened again under the lower-case path.
        var bundle = BundleArchive.Open(Path.Combine(_folders.BundleFolder, "scenes", "arena"))!;

        var scene = Scenes.Load("lobby_map");

        Assert.NotNull(scene);
        Assert.Same(scene, Scenes.ActiveScene);
        Assert.Equal(["Floor", "Spawner"], scene.GetRootObjects().Select(root => root.Name));
        var spawner = scene.GetRoot(1).GetComponent<Holder>()!;
        Assert.Same(scene.GetRoot(0), spawner.Other);
        // Count and target are already filled in when Create runs, and Enabled comes after it.
        Assert.Equal(["Spawner.Create count=2 target=Floor", "Spawner.Enabled"], Holder.Journal);
        Assert.Same(bundle, BundleArchive.FindOpen("scenes/arena"));
        Logs.AssertNoErrors();
    }

    [Fact]
    public void SceneOfAnUnloadedBundle_IsNotFound()
    {
        // Opening and unloading makes the bundle known and then closes it, and a closed bundle's
        // scene must no longer be found.
        BundleArchive.Open(WriteArena())!.Unload(false);

        Assert.Null(Scenes.Load("lobby_map"));
        Assert.True(Logs.Contains(LogType.Error, "lobby_map"));
    }

    [Fact]
    public void AsyncLoadOfABundleScene_FinishesOnTheNextFrame()
    {
        BundleArchive.Open(WriteArena());

        var operation = Scenes.LoadAsync("lobby_map", SceneLoadMode.Additive);
        // The load needs one frame to finish, so the result is read only after this step.
        EngineRuntime.Frame(0.02);

        Assert.True(operation.IsDone);
        Assert.Equal(2, operation.Scene!.RootCount);
    }

    [Fact]
    public void PackagedScene_LoadsWithoutABundle()
    {
        var resources = new ResourceWriter();
        resources.AddScene("None", AuthoringObjects.Create("Empty"));
        resources.WriteTo(ApplicationEnvironment.DataPath);
        AssetAddresses.Reset();

        var scene = Scenes.Load("None");

        Assert.Equal("Empty", scene!.GetRoot(0).Name);
    }

    /// <summary>
    /// Floor is the first root and Spawner the second, and the holder on Spawner points at Floor,
    /// which gives the scene references from one root to another.
    /// </summary>
    private string WriteArena()
    {
        var floor = AuthoringObjects.Create("Floor");
        var spawner = AuthoringObjects.Create("Spawner");
        var holder = spawner.AddComponent<Holder>();
        holder.Other = floor;
        holder.Target = floor.Transform;
        holder.Count = 2;
        var writer = new BundleWriter("Scenes/Arena");
        writer.AddScene("lobby_map", floor, spawner);
        var path = writer.WriteTo(_folders.BundleFolder);
        AssetAddresses.Reset();
        return path;
    }
}
