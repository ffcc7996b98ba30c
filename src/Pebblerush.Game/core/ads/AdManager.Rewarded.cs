using Pebblerush.Platform.Ads;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>
/// The rewarded advertisement's events. The service may report the close before the reward; the action of a
/// showing is therefore kept until its reward has arrived, even after the closed advertisement was replaced,
/// and dropped only when the showing fails or a new showing begins.
/// </summary>
public sealed partial class AdManager
{
    private RewardedAd? _closedShowing;
    private Action? _closedShowingReward;

    public void HandleRewardedAdLoaded(RewardedAd ad)
    {
        if (ReferenceEquals(ad, rewardedAd))
        {
            _rewardedReload.Succeeded();
        }
    }

    public void HandleRewardedAdFailedToLoad(RewardedAd ad, AdError error)
    {
        if (ReferenceEquals(ad, rewardedAd))
        {
            ScheduleReload(_rewardedReload, "rewarded", error, CreateAndLoadRewardedAd);
        }
    }

    public void HandleRewardedAdOpening(RewardedAd ad)
    {
    }

    public void HandleRewardedAdFailedToShow(RewardedAd ad, AdError error)
    {
        if (ReferenceEquals(ad, rewardedAd))
        {
            CreateAndLoadRewardedAd();
        }
    }

    /// <summary>Runs the reward action of the showing that earned it, at most once.</summary>
    public void HandleUserEarnedReward(RewardedAd ad, AdReward reward)
    {
        Action? callBack = null;
        if (ReferenceEquals(ad, rewardedAd))
        {
            callBack = m_rewardCallBack;
            m_rewardCallBack = null;
        }
        else if (ReferenceEquals(ad, _closedShowing))
        {
            callBack = _closedShowingReward;
            _closedShowing = null;
            _closedShowingReward = null;
        }

        callBack?.Invoke();
    }

    public void HandleRewardedAdClosed(RewardedAd ad)
    {
        if (!ReferenceEquals(ad, rewardedAd))
        {
            return;
        }

        // Still set means the reward has not arrived yet: keep it for a late reward of this showing.
        if (m_rewardCallBack != null)
        {
            _closedShowing = ad;
            _closedShowingReward = m_rewardCallBack;
        }

        CreateAndLoadRewardedAd();
    }
}
