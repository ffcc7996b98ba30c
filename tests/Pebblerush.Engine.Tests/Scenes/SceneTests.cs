/*
 * Checks how scenes are loaded, added, unloaded and kept across loads. Most scenes here are a name
 * tied to a builder callback; loading runs the builder, and the objects it creates become that
 * scene's content. The constructor registers Lobby, a root with a child, and Map, a lone root, and
 * some tests register their own. Creation order is read from Recorder.Journal, a static list
 * shared between tests, while other tests look at scene state, logs or the SceneLoaded event.
 */
using System.Collections;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class SceneTests : EngineTest
{
    public SceneTests()
    {
        // xUnit builds a new instance for each test, so this clears entries that earlier tests
        // left in the static journal.
        Recorder.Journal.Clear();
        Scenes.Register("Lobby", _ => Build("lobbyRoot", "lobbyChild"));
        Scenes.Register("Map", _ => Build("mapRoot", null));
    }

    [Fact]
    public void SingleLoad_ReplacesScenes_KeepsMarkedObjects()
    {
        var kept = new SceneObject("kept");
        kept.AddComponent<Recorder>();
        Scenes.KeepAcrossLoads(kept);
        var lobby = Scenes.Load("Lobby")!;
        var lobbyRoot = lobby.GetRoot(0);

        Scenes.Load("Map");

        Assert.False(lobbyRoot.IsAlive());
        Assert.True(kept.IsAlive());
        Assert.Equal("Map", Scenes.ActiveScene.Name);
        // The kept scene is not counted: kept lives in KeptScene, yet only Map adds to the total.
        Assert.Equal(1, Scenes.LoadedCount);
        Assert.Same(Scenes.KeptScene, kept.Scene);
    }

    [Fact]
    public void KeepingAChild_KeepsItsWholeTree()
    {
        var lobby = Scenes.Load("Lobby")!;
        var root = lobby.GetRoot(0);
        // The child is passed, not the root, yet the root has to move along with it.
        Scenes.KeepAcrossLoads(root.Transform.GetChild(0).SceneObject);
        Scenes.Load("Map");
        Assert.True(root.IsAlive());
        Assert.Same(Scenes.KeptScene, root.Scene);
        Assert.True(root.ActiveInHierarchy);
    }

    [Fact]
    public void AdditiveLoad_RaisesLoadedWithItsMode()
    {
        var seen = new List<string>();
        Scenes.SceneLoaded += (scene, mode) => seen.Add(scene.Name + " " + mode);
        Scenes.Load("Lobby");
        Scenes.Load("Map", SceneLoadMode.Additive);
        Assert.Equal(["Lobby Single", "Map Additive"], seen);
    }

    [Fact]
    public void Load_BuildsFirst_ThenCreatesDepthFirst_ThenRaisesLoaded()
    {
        Scenes.SceneLoaded += (scene, mode) => Recorder.Journal.Add("loaded " + scene.Name + " " + mode);
        Scenes.Load("Lobby");
        Assert.Equal(["lobbyRoot.Create", "lobbyRoot.Enabled", "lobbyChild.Create", "lobbyChild.Enabled", "loaded Lobby Single"], Recorder.Journal);
    }

    [Fact]
    public void CreationStep_SeesLaterObjectsOfTheSceneNotYetCreated()
    {
        Recorder? found = null;
        Scenes.Register("Pair", _ =>
        {
            var first = new SceneObject("first").AddComponent<Recorder>();
            new SceneObject("second").AddComponent<Recorder>();
            // The action is assigned after AddComponent has returned, so it runs only because
            // creation steps wait until the builder has finished. By then second exists, but its
            // creation step is still to come, and the search finds first.
            first.OnCreateAction = self => found = Scenes.FindFirstOfType<Recorder>();
        });
        Scenes.Load("Pair");
        Assert.Equal("first", found!.Name);
    }

    [Fact]
    public void RootKeptByItsCreationStep_DoesNotSkipTheNextRoot()
    {
        Scenes.Register("Managers", _ =>
        {
            // Keeping first moves it out of the scene while the load is still going through the
            // roots; a plain index walk would then step over second, which takes its place.
            new SceneObject("first").AddComponent<Recorder>().OnCreateAction = self => Scenes.KeepAcrossLoads(self.SceneObject);
            new SceneObject("second").AddComponent<Recorder>();
        });

        Scenes.Load("Managers");

        Assert.Equal(["first.Create", "first.Enabled", "second.Create", "second.Enabled"], Recorder.Journal);
    }

    [Fact]
    public void AdditiveLoad_KeepsActiveScene_UnloadDestroysItsObjects()
    {
        Scenes.Load("Lobby");
        var map = Scenes.Load("Map", SceneLoadMode.Additive)!;
        Assert.Equal("Lobby", Scenes.ActiveScene.Name);
        Assert.Equal(2, Scenes.LoadedCount);
        var mapRoot = map.GetRoot(0);

        Assert.True(Scenes.SetActiveScene(map));
        // Map is active when unloaded, so the active role has to pass back to Lobby. The second
        // Unload below returns false because Map is no longer loaded.
        Assert.True(Scenes.Unload("Map"));

        Assert.False(mapRoot.IsAlive());
        Assert.Equal("Lobby", Scenes.ActiveScene.Name);
        Assert.False(Scenes.Unload("Map"));
    }

    [Fact]
    public void UnknownScene_IsReported_AndNothingIsUnloaded()
    {
        Scenes.Load("Lobby");
        Assert.Null(Scenes.Load("Nowhere"));
        Assert.Equal("Lobby", Scenes.ActiveScene.Name);
        Assert.True(Logs.Contains(LogType.Error, "Nowhere"));
    }

    [Fact]
    public void TimeSinceSceneLoad_RestartsOnSingleLoad()
    {
        RunFrames(3, 0.5);
        Scenes.Load("Lobby");
        EngineRuntime.Frame(0.25);
        // Only the 0.25 frame follows the load, while GameTime runs on: 3 x 0.5 + 0.25 = 1.75.
        // These values are exact in binary, so no tolerance is needed.
        Assert.Equal(0.25f, Time.TimeSinceSceneLoad);
        Assert.Equal(1.75f, Time.GameTime);
    }

    [Fact]
    public void LoadAsync_CompletesNextFrame_AndRoutinesCanWaitOnIt()
    {
        var host = new SceneObject("host");
        var plain = host.AddComponent<Plain>();
        // The routine runs on this host, which must outlive a load that replaces the current
        // scene.
        Scenes.KeepAcrossLoads(host);
        var operation = Scenes.LoadAsync("Map");
        var routine = plain.StartRoutine(WaitFor(operation));
        Assert.False(operation.IsDone);

        EngineRuntime.Frame(0.01);

        Assert.True(operation.IsDone);
        Assert.Equal("Map", operation.Scene!.Name);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void ExternalSource_IsAskedForUnknownNames()
    {
        Scenes.AddSource(new OneSceneSource());
        var scene = Scenes.Load("FromBundle")!;
        Assert.Equal("bundled", scene.GetRoot(0).Name);
    }

    private static IEnumerator WaitFor(IAsyncOperation operation)
    {
        yield return operation;
    }

    private static void Build(string root, string? child)
    {
        var rootObj = new SceneObject(root);
        rootObj.AddComponent<Recorder>();
        if (child is not null)
        {
            var childObj = new SceneObject(child);
            childObj.Transform.SetParent(rootObj.Transform);
            childObj.AddComponent<Recorder>();
        }
    }

    private sealed class OneSceneSource : ISceneSource
    {
        public bool TryBuild(string name, Scene scene)
        {
            if (name != "FromBundle")
            {
                return false;
            }

            // The scene argument goes unused; the new object still lands in the scene being built,
            // where the test finds it as root 0.
            _ = new SceneObject("bundled");
            return true;
        }
    }
}
