using System.Collections;
using Pebblerush.Engine;
using Pebblerush.Platform.Ads;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>
/// Keeps one rewarded and one interstitial advertisement loaded. Each reloads by itself after a showing; after a
/// failed load it waits a little longer each time before asking again, so a service that fails at once is not
/// asked every frame. Whether an advertisement is ready is asked at the moment of showing.
/// </summary>
public sealed partial class AdManager : MonoSingleton<AdManager>
{
    private const string DefaultApplicationId = "pebblerush-ads-app";
    private const string DefaultRewardedUnitId = "pebblerush-rewarded";
    private const string DefaultInterstitialUnitId = "pebblerush-interstitial";

    /// <summary>The advertising application id of the game's account.</summary>
    public static string ApplicationId { get; set; } = DefaultApplicationId;

    /// <summary>The rewarded ad-unit id used by release builds.</summary>
    public static string RewardedUnitId { get; set; } = DefaultRewardedUnitId;

    /// <summary>The interstitial ad-unit id used by release builds.</summary>
    public static string InterstitialUnitId { get; set; } = DefaultInterstitialUnitId;

    /// <summary>Back to the account's ids; for <see cref="GameStatics.Reset"/>.</summary>
    internal static void ResetIds()
    {
        ApplicationId = DefaultApplicationId;
        RewardedUnitId = DefaultRewardedUnitId;
        InterstitialUnitId = DefaultInterstitialUnitId;
    }

    public RewardedAd? rewardedAd;
    public InterstitialAd? interstitial;
    private Action? m_rewardCallBack;

    private readonly ReloadLadder _rewardedReload = new();
    private readonly ReloadLadder _interstitialReload = new();

    private static string CurrentRewardedUnitId =>
        ApplicationEnvironment.IsDevelopmentBuild ? AdService.TestRewardedUnitId : RewardedUnitId;

    private static string CurrentInterstitialUnitId =>
        ApplicationEnvironment.IsDevelopmentBuild ? AdService.TestInterstitialUnitId : InterstitialUnitId;

    public void Initialize()
    {
        AdService.Initialize(ApplicationId);
        CreateAndLoadRewardedAd();
        RequestInterstitial();
        LoadInterstitialAd();
    }

    public void CreateAndLoadRewardedAd()
    {
        CancelReload(_rewardedReload);
        var ad = new RewardedAd(CurrentRewardedUnitId);
        ad.Loaded += () => HandleRewardedAdLoaded(ad);
        ad.FailedToLoad += error => HandleRewardedAdFailedToLoad(ad, error);
        ad.Opening += () => HandleRewardedAdOpening(ad);
        ad.FailedToShow += error => HandleRewardedAdFailedToShow(ad, error);
        ad.UserEarnedReward += reward => HandleUserEarnedReward(ad, reward);
        ad.Closed += () => HandleRewardedAdClosed(ad);
        rewardedAd = ad;
        m_rewardCallBack = null;
        LoadRewardAd();
    }

    public void RequestInterstitial()
    {
        var ad = new InterstitialAd(CurrentInterstitialUnitId);
        ad.Loaded += () => HandleOnAdLoaded(ad);
        ad.FailedToLoad += error => HandleOnAdFailedToLoad(ad, error);
        ad.Opening += () => HandleOnAdOpened(ad);
        ad.Closed += () => HandleOnAdClosed(ad);
        ad.LeavingApplication += () => HandleOnAdLeavingApplication(ad);
        interstitial = ad;
    }

    public void LoadRewardAd() => rewardedAd?.Load(new AdRequest());

    public void LoadInterstitialAd()
    {
        CancelReload(_interstitialReload);
        interstitial?.Load(new AdRequest());
    }

    /// <summary>Replaces a rewarded advertisement that exists but is not loaded.</summary>
    public void CheckAndLoadAd()
    {
        if (rewardedAd != null && !rewardedAd.IsLoaded())
        {
            CreateAndLoadRewardedAd();
        }
    }

    /// <summary>Shows the rewarded advertisement; false (the action not kept) when none is loaded.</summary>
    public bool PlayRewardAd(Action rewardCallBack)
    {
        if (rewardedAd == null || !rewardedAd.IsLoaded())
        {
            return false;
        }

        // A new showing ends the wait for a late reward of an earlier, closed one.
        _closedShowing = null;
        _closedShowingReward = null;
        m_rewardCallBack = rewardCallBack;
        rewardedAd.Show();
        return true;
    }

    /// <summary>Shows the interstitial; false when none is loaded.</summary>
    public bool PlayInterstitialAd()
    {
        if (interstitial == null || !interstitial.IsLoaded())
        {
            return false;
        }

        interstitial.Show();
        return true;
    }

    public void HandleOnAdLoaded(InterstitialAd ad)
    {
        if (ReferenceEquals(ad, interstitial))
        {
            _interstitialReload.Succeeded();
        }
    }

    public void HandleOnAdFailedToLoad(InterstitialAd ad, AdError error)
    {
        if (ReferenceEquals(ad, interstitial))
        {
            ScheduleReload(_interstitialReload, "interstitial", error, LoadInterstitialAd);
        }
    }

    public void HandleOnAdOpened(InterstitialAd ad)
    {
    }

    public void HandleOnAdClosed(InterstitialAd ad)
    {
        if (ReferenceEquals(ad, interstitial))
        {
            LoadInterstitialAd();
        }
    }

    public void HandleOnAdLeavingApplication(InterstitialAd ad)
    {
    }

    protected override void Release()
    {
        CancelReload(_rewardedReload);
        CancelReload(_interstitialReload);
    }

    private void ScheduleReload(ReloadLadder ladder, string kind, AdError error, Action reload)
    {
        CancelReload(ladder);
        var delay = ladder.NextDelay();
        Log.Warning("AdManager: the " + kind + " advertisement failed to load (" + error.Message + "); reloading in "
            + delay.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        ladder.Pending = StartRoutine(ReloadAfter(ladder, delay, reload));
    }

    // Real seconds: the advertising service does not pause with the game.
    private static IEnumerator ReloadAfter(ReloadLadder ladder, float delay, Action reload)
    {
        yield return new WaitRealSeconds(delay);
        ladder.Pending = null;
        reload();
    }

    private void CancelReload(ReloadLadder ladder)
    {
        if (ladder.Pending is { IsDone: false } pending)
        {
            StopRoutine(pending);
        }

        ladder.Pending = null;
    }
}
