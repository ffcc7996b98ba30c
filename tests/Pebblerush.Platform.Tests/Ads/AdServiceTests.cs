/*
 * Tests the scripted ad service without an engine loop: DeliverPending is called by hand and
 * stands for the start of a frame. Outcomes are set per ad unit, then an ad is loaded or shown,
 * and its events wait in the service until the next delivery. The ads from Rewarded write their
 * events into _events, so one list shows which events came and in what order. Service and log are
 * static and are reset around each test.
 */
using Pebblerush.Engine;
using Pebblerush.Platform.Ads;
using Pebblerush.Testing;

namespace Pebblerush.Platform.Tests.Ads;

/// <summary>
/// The tests share static state, and xUnit does not run the tests of one collection in parallel.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AdServiceTests : IDisposable
{
    private readonly List<string> _events = [];

    public AdServiceTests()
    {
        AdService.Reset();
        Log.Reset();
    }

    public void Dispose()
    {
        AdService.Reset();
        Log.Reset();
    }

    [Fact]
    public void Initialize_CompletesInALaterFrame()
    {
        var done = false;
        // IsInitialized is true as soon as the call returns; only the callback waits for the
        // delivery.
        AdService.Initialize("app-1", () => done = true);

        Assert.True(AdService.IsInitialized);
        Assert.Equal("app-1", AdService.ApplicationId);
        Assert.False(done);
        AdService.DeliverPending();
        Assert.True(done);
    }

    [Fact]
    public void Load_Filled_IsLoadedOnlyAfterTheNextDelivery()
    {
        var ad = Rewarded();

        ad.Load(new AdRequest());

        Assert.False(ad.IsLoaded());
        Assert.Empty(_events);
        AdService.DeliverPending();
        Assert.True(ad.IsLoaded());
        Assert.Equal(["loaded"], _events);
    }

    [Theory]
    [InlineData(AdLoadOutcome.NoFill, AdErrorCode.NoFill)]
    [InlineData(AdLoadOutcome.Failure, AdErrorCode.Internal)]
    public void Load_Unfilled_RaisesFailedToLoad(AdLoadOutcome outcome, AdErrorCode code)
    {
        // The outcome belongs to the unit id, so it is set before the load and applies to any ad
        // made for "unit-r".
        AdService.SetLoadOutcome("unit-r", outcome);
        var ad = Rewarded();

        ad.Load(new AdRequest());
        AdService.DeliverPending();

        Assert.False(ad.IsLoaded());
        Assert.Equal(["failed to load " + code], _events);
    }

    /// <summary>
    /// A reward comes only with RewardThenClose, and between opening and closing. Failing to show
    /// replaces the whole sequence with one event.
    /// </summary>
    [Theory]
    [InlineData(AdShowOutcome.RewardThenClose, new[] { "opening", "reward", "closed" })]
    [InlineData(AdShowOutcome.CloseBeforeReward, new[] { "opening", "closed" })]
    [InlineData(AdShowOutcome.LeaveApplication, new[] { "opening", "closed" })]
    [InlineData(AdShowOutcome.FailToShow, new[] { "failed to show NotReady" })]
    public void Show_Rewarded_RaisesTheScriptedEvents(AdShowOutcome outcome, string[] expected)
    {
        AdService.SetShowOutcome("unit-r", outcome);
        var ad = LoadedRewarded();

        ad.Show();

        // Show uses the ad up at once, while its events still wait for the delivery.
        // LoadedRewarded has emptied the list, so "loaded" does not appear in it.
        Assert.False(ad.IsLoaded());
        Assert.Empty(_events);
        AdService.DeliverPending();
        Assert.Equal(expected, _events);
        Assert.Equal(outcome == AdShowOutcome.FailToShow ? 0 : 1, AdService.ShownUnits.Count);
    }

    /// <summary>
    /// The same outcomes as for a rewarded ad, but without a reward event. No failure handler is
    /// attached here, so FailToShow is expected to leave the list empty.
    /// </summary>
    [Theory]
    [InlineData(AdShowOutcome.RewardThenClose, new[] { "opening", "closed" })]
    [InlineData(AdShowOutcome.CloseBeforeReward, new[] { "opening", "closed" })]
    [InlineData(AdShowOutcome.LeaveApplication, new[] { "opening", "leaving", "closed" })]
    [InlineData(AdShowOutcome.FailToShow, new string[0])]
    public void Show_Interstitial_RaisesTheScriptedEvents(AdShowOutcome outcome, string[] expected)
    {
        AdService.SetShowOutcome("unit-i", outcome);
        var ad = new InterstitialAd("unit-i");
        ad.Opening += () => _events.Add("opening");
        ad.Closed += () => _events.Add("closed");
        ad.LeavingApplication += () => _events.Add("leaving");
        ad.Load(new AdRequest());
        AdService.DeliverPending();

        ad.Show();
        AdService.DeliverPending();

        Assert.Equal(expected, _events);
    }

    [Fact]
    public void Show_NotLoaded_RewardedRaisesFailedToShowAndNothingIsShown()
    {
        var ad = Rewarded();

        ad.Show();
        AdService.DeliverPending();

        Assert.Equal(["failed to show NotReady"], _events);
        Assert.Empty(AdService.ShownUnits);
    }

    /// <summary>
    /// Both calls come before any delivery. The second fails although the first has not yet raised
    /// its events, and its failure is queued behind them.
    /// </summary>
    [Fact]
    public void Show_UsesTheAdUp_SecondShowFails()
    {
        var ad = LoadedRewarded();
        ad.Show();
        ad.Show();

        AdService.DeliverPending();

        Assert.Equal(["opening", "reward", "closed", "failed to show NotReady"], _events);
    }

    [Fact]
    public void ReloadFromAHandler_WaitsForTheNextFrame()
    {
        AdService.SetLoadOutcome("unit-r", AdLoadOutcome.NoFill);
        var ad = Rewarded();
        // Each failure asks for the next load, and the unit stays on NoFill, so this would go on
        // without end if a delivery also handled events queued while it runs.
        ad.FailedToLoad += _ => ad.Load(new AdRequest());
        ad.Load(new AdRequest());

        AdService.DeliverPending();
        Assert.Single(_events);
        // One event was delivered and its handler queued one more. The second delivery repeats
        // this, giving two events in the list and again one pending.
        Assert.Equal(1, AdService.PendingEventCount);
        AdService.DeliverPending();

        Assert.Equal(2, _events.Count);
        Assert.Equal(1, AdService.PendingEventCount);
    }

    [Fact]
    public void Load_WhilePending_IsIgnored()
    {
        var ad = Rewarded();

        ad.Load(new AdRequest());
        // A second request while the first is pending adds no event of its own, so a single
        // "loaded" arrives.
        ad.Load(new AdRequest());
        AdService.DeliverPending();

        Assert.Equal(["loaded"], _events);
    }

    [Fact]
    public void ThrowingHandler_IsLogged_AndLaterEventsStillArrive()
    {
        using var log = new LogCapture();
        var first = new RewardedAd("unit-a");
        // This ad is loaded first, so its handler throws before the second ad's event is handled.
        // The exception must end up in the log and not stop the delivery.
        first.Loaded += () => throw new InvalidOperationException("boom");
        var second = Rewarded();
        first.Load(new AdRequest());
        second.Load(new AdRequest());

        AdService.DeliverPending();

        Assert.Single(log.Of(LogType.Exception));
        Assert.True(second.IsLoaded());
    }

    [Fact]
    public void Reset_DropsPendingEventsAndScripts()
    {
        AdService.SetLoadOutcome("unit-r", AdLoadOutcome.Failure);
        // Leaves both a pending event and a failure script behind. Both ads write to the same
        // list, so a surviving event or script would show up as "failed to load" beside the one
        // "loaded".
        Rewarded().Load(new AdRequest());

        AdService.Reset();
        AdService.DeliverPending();
        var ad = Rewarded();
        ad.Load(new AdRequest());
        AdService.DeliverPending();

        Assert.Equal(["loaded"], _events);
        Assert.False(AdService.IsInitialized);
    }

    /// <summary>
    /// Attaches the recording handlers before the ad is used, so nothing it raises is missed.
    /// Handlers that a test adds later run after these.
    /// </summary>
    private RewardedAd Rewarded()
    {
        var ad = new RewardedAd("unit-r");
        ad.Loaded += () => _events.Add("loaded");
        ad.FailedToLoad += error => _events.Add("failed to load " + error.Code);
        ad.Opening += () => _events.Add("opening");
        ad.FailedToShow += error => _events.Add("failed to show " + error.Code);
        ad.UserEarnedReward += _ => _events.Add("reward");
        ad.Closed += () => _events.Add("closed");
        return ad;
    }

    /// <summary>
    /// Clears the list after loading, so a test sees only what Show causes.
    /// </summary>
    private RewardedAd LoadedRewarded()
    {
        var ad = Rewarded();
        ad.Load(new AdRequest());
        AdService.DeliverPending();
        _events.Clear();
        return ad;
    }
}
