namespace Pebblerush.Platform.Ads;

/// <summary>What a load request of a unit gets; scripted per unit through <see cref="AdService.SetLoadOutcome"/>.</summary>
public enum AdLoadOutcome
{
    /// <summary>An advertisement arrives: the ad is loaded and raises its loaded event.</summary>
    Fill,
    /// <summary>The network has nothing to show: the failed-to-load event with <see cref="AdErrorCode.NoFill"/>.</summary>
    NoFill,
    /// <summary>The request fails: the failed-to-load event with <see cref="AdErrorCode.Internal"/>.</summary>
    Failure,
}

/// <summary>How a showing ends; scripted per unit through <see cref="AdService.SetShowOutcome"/>.</summary>
public enum AdShowOutcome
{
    /// <summary>The player watches to the end: opening, the reward (rewarded ads only), closed.</summary>
    RewardThenClose,
    /// <summary>The player closes the ad early: opening, closed, no reward.</summary>
    CloseBeforeReward,
    /// <summary>The player taps the ad and leaves the game: opening, leaving the application (interstitials), closed, no reward.</summary>
    LeaveApplication,
    /// <summary>The ad cannot be shown: a rewarded ad raises failed-to-show; an interstitial raises nothing.</summary>
    FailToShow,
}

/// <summary>Why a load or a showing failed.</summary>
public enum AdErrorCode
{
    /// <summary>The service failed inside.</summary>
    Internal = 0,
    /// <summary>The service had no advertisement for the unit.</summary>
    NoFill = 3,
    /// <summary>Show was called on an ad that was not loaded.</summary>
    NotReady = 4,
}

/// <summary>A failure of a load or a showing, with the service's code and text.</summary>
public sealed record AdError(AdErrorCode Code, string Message);

/// <summary>What the player earned by watching a rewarded ad.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>A load request. The game sends no targeting options, so it carries none.</summary>
public sealed class AdRequest;
