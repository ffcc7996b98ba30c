namespace Pebblerush.Platform.Ads;

/// <summary>A rewarded advertisement: the player earns a reward by watching it to the end.</summary>
public sealed class RewardedAd : AdBase
{
    /// <summary>What every watched rewarded ad grants; the game reads neither field.</summary>
    public static readonly AdReward Reward = new("Reward", 1);

    public RewardedAd(string unitId)
        : base(unitId)
    {
    }

    /// <summary>Raised when the advertisement could not be shown (also when it was not loaded).</summary>
    public event Action<AdError>? FailedToShow;

    /// <summary>Raised when the player has watched far enough to earn the reward, before the close.</summary>
    public event Action<AdReward>? UserEarnedReward;

    private protected override void ShowWithoutAd() => AdService.RecordShowFailure(this);

    private protected override void RaiseShowEvents(AdShowOutcome outcome)
    {
        switch (outcome)
        {
            case AdShowOutcome.FailToShow:
                FailedToShow?.Invoke(new AdError(AdErrorCode.NotReady, "The ad could not be shown."));
                break;
            case AdShowOutcome.CloseBeforeReward or AdShowOutcome.LeaveApplication:
                RaiseOpening();
                RaiseClosed();
                break;
            default:
                RaiseOpening();
                UserEarnedReward?.Invoke(Reward);
                RaiseClosed();
                break;
        }
    }
}
