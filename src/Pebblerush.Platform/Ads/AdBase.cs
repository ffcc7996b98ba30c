namespace Pebblerush.Platform.Ads;

/// <summary>
/// One advertisement of a unit: load it, ask whether it is loaded, show it. Every outcome arrives as an event
/// on the main thread in a later frame (<see cref="AdService.DeliverPending"/>), never inside the call.
/// A showing uses the loaded advertisement up; it must be loaded again before the next showing.
/// </summary>
public abstract class AdBase
{
    private bool _loading;

    protected AdBase(string unitId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(unitId);
        UnitId = unitId;
    }

    /// <summary>Raised when an advertisement has arrived and can be shown.</summary>
    public event Action? Loaded;

    /// <summary>Raised when a load request failed.</summary>
    public event Action<AdError>? FailedToLoad;

    /// <summary>Raised when the advertisement opens over the game.</summary>
    public event Action? Opening;

    /// <summary>Raised when the player has closed the advertisement.</summary>
    public event Action? Closed;

    /// <summary>The ad unit this advertisement belongs to.</summary>
    public string UnitId { get; }

    /// <summary>True from the loaded event until the advertisement is shown.</summary>
    public bool IsLoaded() => IsReady;

    private protected bool IsReady { get; private set; }

    /// <summary>Requests an advertisement; a request while one is pending is ignored.</summary>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_loading)
        {
            return;
        }

        _loading = true;
        AdService.RecordLoad(this);
    }

    /// <summary>Shows the loaded advertisement.</summary>
    public void Show()
    {
        if (!IsReady)
        {
            ShowWithoutAd();
            return;
        }

        IsReady = false;
        AdService.RecordShow(this);
    }

    private protected abstract void ShowWithoutAd();

    private protected abstract void RaiseShowEvents(AdShowOutcome outcome);

    internal void Deliver(AdEventKind kind, AdShowOutcome outcome)
    {
        switch (kind)
        {
            case AdEventKind.LoadFilled:
                _loading = false;
                IsReady = true;
                Loaded?.Invoke();
                break;
            case AdEventKind.LoadNoFill:
                _loading = false;
                FailedToLoad?.Invoke(new AdError(AdErrorCode.NoFill, "No fill."));
                break;
            case AdEventKind.LoadFailure:
                _loading = false;
                FailedToLoad?.Invoke(new AdError(AdErrorCode.Internal, "Internal error."));
                break;
            case AdEventKind.Show:
                RaiseShowEvents(outcome);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    private protected void RaiseOpening() => Opening?.Invoke();

    private protected void RaiseClosed() => Closed?.Invoke();
}
