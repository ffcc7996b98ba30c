/*
 * Exercises AdManager against the simulated ad service: loading, showing, rewarding, and reloading
 * after failures. Tests set a load or show outcome, call Initialize, then run frames, because the
 * service delivers its results during frames and not inside the calls. A closed or failed rewarded
 * ad is replaced by a new object, while the interstitial object is kept and loaded again. Tests
 * therefore keep the old rewarded ad in a local before showing it.
 */
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform;
using Pebblerush.Platform.Ads;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core.Ads;

[Collection(EngineCollection.Name)]
public sealed class AdManagerTests : GameTest
{
    private const string Rewarded = AdService.TestRewardedUnitId;
    private const string Interstitial = AdService.TestInterstitialUnitId;

    /// <summary>
    /// Development mode makes Initialize choose the test units, whose ids the outcome settings in
    /// these tests refer to.
    /// </summary>
    public AdManagerTests()
    {
        PlatformLibraries.Reset();
        ApplicationEnvironment.IsDevelopmentBuild = true;
    }

    public override void Dispose()
    {
        base.Dispose();
        PlatformLibraries.Reset();
    }

    /// <summary>
    /// Read through a property, so the instance is looked up at each use, after the constructor has
    /// reset the libraries.
    /// </summary>
    private static AdManager Ads => AdManager.Instance;

    [Fact]
    public void Initialize_LoadsBothAdvertisementsFromTheTestUnits()
    {
        Ads.Initialize();
        RunFrames(2, 0.1);

        Assert.True(AdService.IsInitialized);
        Assert.Equal(Rewarded, Ads.rewardedAd!.UnitId);
        Assert.Equal(Interstitial, Ads.interstitial!.UnitId);
        Assert.True(Ads.rewardedAd.IsLoaded());
        Assert.True(Ads.interstitial.IsLoaded());
    }

    [Fact]
    public void ReleaseBuild_UsesTheConfiguredUnits()
    {
        // The flag has to change before Initialize, which creates the ads with their unit ids.
        ApplicationEnvironment.IsDevelopmentBuild = false;

        Ads.Initialize();

        Assert.Equal(AdManager.RewardedUnitId, Ads.rewardedAd!.UnitId);
        Assert.Equal(AdManager.InterstitialUnitId, Ads.interstitial!.UnitId);
    }

    [Fact]
    public void PlayRewardAd_BeforeLoad_ReturnsFalseAndForgetsTheAction()
    {
        var rewards = 0;
        Ads.Initialize();

        // No frame has run since Initialize, so nothing is loaded. The refused action must not be
        // kept, or it could run with a later showing; the frames that follow give it the chance.
        Assert.False(Ads.PlayRewardAd(() => rewards++));
        Assert.False(Ads.PlayInterstitialAd());
        RunFrames(3, 0.1);

        Assert.Equal(0, rewards);
        Assert.Empty(AdService.ShownUnits);
    }

    [Fact]
    public void TwoShowingsInARow_EachRunOnlyItsOwnAction()
    {
        var first = 0;
        var second = 0;
        Ads.Initialize();
        RunFrames(2, 0.1);

        Assert.True(Ads.PlayRewardAd(() => first++));
        // These two frames cover the reward, the close and the loading of the replacement, so the
        // next showing can start at once.
        RunFrames(2, 0.1);
        Assert.True(Ads.PlayRewardAd(() => second++));
        RunFrames(2, 0.1);

        // A first action left in place would run again with the second showing and make this 2.
        Assert.Equal(1, first);
        Assert.Equal(1, second);
        Assert.Equal([Rewarded, Rewarded], AdService.ShownUnits);
        Assert.True(Ads.rewardedAd!.IsLoaded());
    }

    [Fact]
    public void ClosedBeforeReward_NeverRunsTheActionAndLoadsANewAd()
    {
        var rewards = 0;
        AdService.SetShowOutcome(Rewarded, AdShowOutcome.CloseBeforeReward);
        Ads.Initialize();
        RunFrames(2, 0.1);
        var shown = Ads.rewardedAd;

        Assert.True(Ads.PlayRewardAd(() => rewards++));
        // One frame brings the close, which already swaps in a new ad; that ad needs another frame
        // to load.
        RunFrames(1, 0.1);

        Assert.Equal(0, rewards);
        Assert.NotSame(shown, Ads.rewardedAd);
        RunFrames(1, 0.1);
        Assert.True(Ads.rewardedAd!.IsLoaded());
    }

    [Fact]
    public void RewardArrivingAfterTheClose_StillRunsTheActionOnce()
    {
        var rewards = 0;
        Ads.Initialize();
        RunFrames(2, 0.1);
        var shown = Ads.rewardedAd!;
        Assert.True(Ads.PlayRewardAd(() => rewards++));

        // The service reports the close first, then the reward, then (wrongly) the reward again.
        Ads.HandleRewardedAdClosed(shown);
        Assert.NotSame(shown, Ads.rewardedAd);
        // The close has already replaced the current ad, so the reward is matched by the ad passed
        // in. The action is used up by the first reward, and the second finds nothing to run.
        Ads.HandleUserEarnedReward(shown, RewardedAd.Reward);
        Ads.HandleUserEarnedReward(shown, RewardedAd.Reward);

        Assert.Equal(1, rewards);
    }

    [Fact]
    public void LateRewardOfAClosedShowing_IsDroppedWhenTheNextShowingBegins()
    {
        var first = 0;
        AdService.SetShowOutcome(Rewarded, AdShowOutcome.CloseBeforeReward);
        Ads.Initialize();
        RunFrames(2, 0.1);
        var shown = Ads.rewardedAd!;
        Assert.True(Ads.PlayRewardAd(() => first++));
        RunFrames(3, 0.1);

        // A new showing takes over the pending action, so the old ad's reward must no longer reach
        // the first one.
        Assert.True(Ads.PlayRewardAd(() => { }));
        Ads.HandleUserEarnedReward(shown, RewardedAd.Reward);

        Assert.Equal(0, first);
    }

    [Fact]
    public void FailedToShow_ReplacesTheRewardedAdWithoutReward()
    {
        var rewards = 0;
        AdService.SetShowOutcome(Rewarded, AdShowOutcome.FailToShow);
        Ads.Initialize();
        RunFrames(2, 0.1);
        var shown = Ads.rewardedAd;

        // The result is true because the ad was loaded; the failure to show is reported only in a
        // later frame.
        Assert.True(Ads.PlayRewardAd(() => rewards++));
        RunFrames(2, 0.1);

        Assert.Equal(0, rewards);
        Assert.NotSame(shown, Ads.rewardedAd);
        Assert.True(Ads.rewardedAd!.IsLoaded());
    }

    [Fact]
    public void CheckAndLoadAd_KeepsALoadedAdAndReplacesAnUnloadedOne()
    {
        AdService.SetLoadOutcome(Rewarded, AdLoadOutcome.NoFill);
        Ads.Initialize();
        var unloaded = Ads.rewardedAd;
        Ads.CheckAndLoadAd();
        // The replacement is immediate, with no frame in between.
        Assert.NotSame(unloaded, Ads.rewardedAd);

        AdService.SetLoadOutcome(Rewarded, AdLoadOutcome.Fill);
        Ads.CheckAndLoadAd();
        RunFrames(2, 0.1);
        var loaded = Ads.rewardedAd;
        // The ad is loaded by now, so this call must leave it alone; replacing it would waste a
        // ready ad.
        Ads.CheckAndLoadAd();

        Assert.Same(loaded, Ads.rewardedAd);
        Assert.True(loaded!.IsLoaded());
    }

    [Fact]
    public void Interstitial_ShowsWhenLoadedAndLoadsAgainAfterTheClose()
    {
        AdService.SetShowOutcome(Interstitial, AdShowOutcome.LeaveApplication);
        Ads.Initialize();
        RunFrames(2, 0.1);
        var ad = Ads.interstitial;

        Assert.True(Ads.PlayInterstitialAd());
        // The ad is already showing, so a second request is refused, and ShownUnits holds one
        // entry at the end.
        Assert.False(Ads.PlayInterstitialAd());
        RunFrames(3, 0.1);

        Assert.Same(ad, Ads.interstitial);
        Assert.True(ad!.IsLoaded());
        Assert.Equal([Interstitial], AdService.ShownUnits);
    }

    [Theory]
    [InlineData(Rewarded)]
    [InlineData(Interstitial)]
    public void FailingLoads_ReloadAfterGrowingCappedDelays(string unit)
    {
        AdService.SetLoadOutcome(unit, AdLoadOutcome.Failure);
        Ads.Initialize();

        // This is 120 seconds. The waits 1, 2, 4, 8, 16, 32 and 32 add up to 95, so an eighth
        // warning appears shortly after that and a ninth would need about 127.
        RunFrames(1200, 0.1);

        // Takes the text after the last "in " and drops the closing " s", so "reloading in 4 s"
        // gives "4". The word filter selects the warnings of the failing unit's kind.
        var delays = Logs.Of(LogType.Warning).Where(line => line.Contains(unit == Rewarded ? "rewarded" : "interstitial", StringComparison.Ordinal))
            .Select(line => line[(line.LastIndexOf("in ", StringComparison.Ordinal) + 3)..^2]).ToList();
        Assert.Equal(["1", "2", "4", "8", "16", "32", "32"], delays.Take(7));
        Assert.InRange(delays.Count, 8, 10);
    }

    [Fact]
    public void LoadSucceedingAfterFailures_StartsTheDelaysOver()
    {
        AdService.SetLoadOutcome(Rewarded, AdLoadOutcome.Failure);
        Ads.Initialize();
        // Four seconds hold three failures, at roughly 0, 1 and 3 seconds, and the last one starts
        // a wait of 4.
        RunFrames(40, 0.1);
        AdService.SetLoadOutcome(Rewarded, AdLoadOutcome.Fill);
        // Six more seconds cover the rest of that wait and the successful load.
        RunFrames(60, 0.1);
        Assert.True(Ads.rewardedAd!.IsLoaded());
        Logs.Clear();

        AdService.SetLoadOutcome(Rewarded, AdLoadOutcome.Failure);
        Ads.CreateAndLoadRewardedAd();
        RunFrames(2, 0.1);

        // Without the restart, this fourth failure would announce 8 seconds.
        Assert.Contains(Logs.Of(LogType.Warning), line => line.EndsWith("reloading in 1 s", StringComparison.Ordinal));
    }

    /// <summary>
    /// The delay doubles from one second, 2 to the power of failures minus one, and reaches the cap
    /// at six failures. The row with 1000 shows that a huge count stays at 32 and does not
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(6, 32f)]
    [InlineData(1000, 32f)]
    public void DelayAfter_GrowsAndIsCapped(int failures, float seconds) =>
        Assert.Equal(seconds, ReloadLadder.DelayAfter(failures));
}
