/*
 * Loads the proof arena scene out of freshly built content and checks the values and references it
 * must carry. The base class builds all content into a temporary folder and applies the packaged
 * layers before the test body runs. The test then opens the scene's bundle, loads the scene by
 * name and reaches its objects through the realtime network by their fixed view ids.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Content.Tests.Arena;

[Collection(EngineCollection.Name)]
public sealed class ArenaProofContentTests : BuiltContentTest
{
    [Fact]
    public void ProofArena_LoadsFromItsBundleWithItsFixedViewsAndWiring()
    {
        Assert.NotNull(BundleArchive.Open(BundleArchive.PathOf(ArenaProofContent.SceneBundle.ToLowerInvariant())!));

        var scene = Scenes.Load(ArenaProofContent.SceneName)!;

        int[] ids =
        [
            ArenaProofContent.HazardViewId, ArenaProofContent.HazardBoxViewId, ArenaProofContent.DummyViewId, ArenaProofContent.ForceDummyViewId,
            ArenaProofContent.PushCycleViewId, ArenaProofContent.PushBoxViewId, ArenaProofContent.SlowCycleViewId, ArenaProofContent.SlowZoneViewId,
            ArenaProofContent.WellCycleViewId, ArenaProofContent.WellViewId,
        ];
        // A view that the load did not register makes this fail as well, since FindView must
        // return one for each id; owner 0 means that no player's actor number is on it.
        Assert.All(ids, id => Assert.Equal(0, RealtimeNetwork.FindView(id)!.OwnerActorNumber));
        var dummy = RealtimeNetwork.FindView(ArenaProofContent.DummyViewId)!.SceneObject;
        var hp = dummy.GetComponent<HPBody>()!;
        var sender = dummy.GetComponent<PUNDamageEventSender>()!;
        Assert.Equal((10, CallTarget.AllViaServer), (hp.HP, sender.RpcTarget));
        // Assert.Single hands back the lone listener, so a second one wired to the damage event
        // fails the test just as a wrong target does.
        Assert.Same(hp, Assert.Single(sender.OnDamageUnityEvent.Listeners).Target);
        var hazard = RealtimeNetwork.FindView(ArenaProofContent.HazardViewId)!.GetComponent<AffectorIntervalController>()!;
        Assert.Equal((2f, 3f), (hazard.AffectTime, hazard.WaitTime));
        Assert.IsType<HPAffector>(Assert.Single(hazard.AffectorContainers!.m_iAffectors));
        Assert.Equal("WindObject", Layers.LayerToName(scene.GetRootObjects().Single(static root => root.Name == "Wind").Layer));
        Assert.Equal("Floor", Layers.LayerToName(scene.GetRootObjects().Single(static root => root.Name == "Floor").Layer));
        Logs.AssertNoErrors();
    }
}
