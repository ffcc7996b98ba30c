using Pebblerush.Engine;

namespace Pebblerush.Platform.Ads;

/// <summary>A full-screen advertisement shown between screens, without a reward.</summary>
public sealed class InterstitialAd : AdBase
{
    public InterstitialAd(string unitId)
        : base(unitId)
    {
    }

    /// <summary>Raised when the player follows the advertisement out of the game.</summary>
    public event Action? LeavingApplication;

    private protected override void ShowWithoutAd() => Log.Warning("AdService: interstitial " + UnitId + " shown before it was loaded");

    private protected override void RaiseShowEvents(AdShowOutcome outcome)
    {
        if (outcome == AdShowOutcome.FailToShow)
        {
            return;
        }

        RaiseOpening();
        if (outcome == AdShowOutcome.LeaveApplication)
        {
            LeavingApplication?.Invoke();
        }

        RaiseClosed();
    }
}
