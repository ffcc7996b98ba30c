/*
 * Checks when ad events arrive within the engine's frame loop, using a component that loads a
 * rewarded ad in its first update and notes frame numbers. The static AdService is reset before
 * and after, so no pending event crosses into another test.
 */
using Pebblerush.Engine;
using Pebblerush.Platform.Ads;
using Pebblerush.Testing;

namespace Pebblerush.Platform.Tests.Ads;

[Collection(EngineCollection.Name)]
public sealed class AdDeliveryTests : EngineTest
{
    public AdDeliveryTests() => AdService.Reset();

    public override void Dispose()
    {
        AdService.Reset();
        base.Dispose();
    }

    [Fact]
    public void Events_ArriveAtTheStartOfTheNextFrame_BeforeUpdates()
    {
        var probe = new SceneObject("probe").AddComponent<LoadProbe>();
        RunFrames(1, 0.1);
        // Frame 1 only asks for the ad. Frame 2 must deliver the event first and then run the
        // update.
        Assert.Equal(1, probe.LoadedAtFrame);
        Assert.False(probe.Ad!.IsLoaded());

        RunFrames(1, 0.1);

        Assert.Equal(2, probe.EventFrame);
        Assert.True(probe.SeenLoadedInUpdate);
    }

    private sealed class LoadProbe : Behaviour
    {
        public RewardedAd? Ad { get; private set; }

        public int LoadedAtFrame { get; private set; }

        public int EventFrame { get; private set; }

        public bool SeenLoadedInUpdate { get; private set; }

        protected override void OnUpdate()
        {
            // The first update takes this branch. The second can reach the IsLoaded branch only if
            // the event was delivered before it, which proves the order.
            if (Ad is null)
            {
                Ad = new RewardedAd(AdService.TestRewardedUnitId);
                Ad.Loaded += () => EventFrame = Time.FrameCount;
                Ad.Load(new AdRequest());
                LoadedAtFrame = Time.FrameCount;
            }
            else if (Ad.IsLoaded())
            {
                SeenLoadedInUpdate = true;
            }
        }
    }
}
