using Pebblerush.Engine;

namespace Pebblerush.Platform.Ads;

internal enum AdEventKind
{
    Initialized,
    LoadFilled,
    LoadNoFill,
    LoadFailure,
    Show,
}

/// <summary>
/// The advertising service: initialisation, the test units of development builds, and the scripted outcome
/// of every load and showing. Outcomes are decided when the call is made and delivered as events on the main
/// thread by <see cref="DeliverPending"/>, which the engine runs at the start of each frame; events raised by
/// a delivery (a reload after a failure) wait for the next frame, so a unit that never fills retries once per
/// frame rather than in a loop.
/// </summary>
public static class AdService
{
    /// <summary>The service's own rewarded test unit, for development builds.</summary>
    public const string TestRewardedUnitId = "test-rewarded";

    /// <summary>The service's own interstitial test unit, for development builds.</summary>
    public const string TestInterstitialUnitId = "test-interstitial";

    private readonly record struct AdEvent(AdEventKind Kind, AdBase? Ad, AdShowOutcome Outcome, Action? Callback);

    private static readonly Dictionary<string, AdLoadOutcome> s_loadOutcomes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AdShowOutcome> s_showOutcomes = new(StringComparer.Ordinal);
    private static readonly List<string> s_shownUnits = [];
    private static List<AdEvent> s_pending = [];
    private static List<AdEvent> s_delivering = [];

    /// <summary>The application id given to <see cref="Initialize"/>; empty before.</summary>
    public static string ApplicationId { get; private set; } = string.Empty;

    /// <summary>True once <see cref="Initialize"/> has been called.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>Outcome of loads of units without their own script.</summary>
    public static AdLoadOutcome DefaultLoadOutcome { get; set; } = AdLoadOutcome.Fill;

    /// <summary>Outcome of showings of units without their own script.</summary>
    public static AdShowOutcome DefaultShowOutcome { get; set; } = AdShowOutcome.RewardThenClose;

    /// <summary>Units of every advertisement that was shown, oldest first.</summary>
    public static IReadOnlyList<string> ShownUnits => s_shownUnits;

    /// <summary>Events waiting for the next delivery.</summary>
    public static int PendingEventCount => s_pending.Count;

    /// <summary>Starts the service for <paramref name="applicationId"/>; <paramref name="initialized"/> runs in a later frame.</summary>
    public static void Initialize(string applicationId, Action? initialized = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationId);
        ApplicationId = applicationId;
        IsInitialized = true;
        Enqueue(new AdEvent(AdEventKind.Initialized, null, default, initialized));
    }

    /// <summary>Scripts what the next loads of <paramref name="unitId"/> get.</summary>
    public static void SetLoadOutcome(string unitId, AdLoadOutcome outcome) => s_loadOutcomes[unitId] = outcome;

    /// <summary>Scripts how the next showings of <paramref name="unitId"/> end.</summary>
    public static void SetShowOutcome(string unitId, AdShowOutcome outcome) => s_showOutcomes[unitId] = outcome;

    /// <summary>Delivers the events decided before this call, in order; the engine runs it once per frame.</summary>
    public static void DeliverPending()
    {
        if (s_pending.Count == 0)
        {
            return;
        }

        (s_pending, s_delivering) = (s_delivering, s_pending);
        try
        {
            foreach (var adEvent in s_delivering)
            {
                Deliver(adEvent);
            }
        }
        finally
        {
            s_delivering.Clear();
        }
    }

    /// <summary>Not initialised, no scripts, nothing pending or recorded.</summary>
    public static void Reset()
    {
        ApplicationId = string.Empty;
        IsInitialized = false;
        DefaultLoadOutcome = AdLoadOutcome.Fill;
        DefaultShowOutcome = AdShowOutcome.RewardThenClose;
        s_loadOutcomes.Clear();
        s_showOutcomes.Clear();
        s_shownUnits.Clear();
        s_pending.Clear();
        s_delivering.Clear();
    }

    internal static void RecordLoad(AdBase ad)
    {
        var outcome = s_loadOutcomes.GetValueOrDefault(ad.UnitId, DefaultLoadOutcome);
        var kind = outcome switch
        {
            AdLoadOutcome.NoFill => AdEventKind.LoadNoFill,
            AdLoadOutcome.Failure => AdEventKind.LoadFailure,
            _ => AdEventKind.LoadFilled,
        };
        Enqueue(new AdEvent(kind, ad, default, null));
    }

    internal static void RecordShow(AdBase ad)
    {
        var outcome = s_showOutcomes.GetValueOrDefault(ad.UnitId, DefaultShowOutcome);
        if (outcome != AdShowOutcome.FailToShow)
        {
            s_shownUnits.Add(ad.UnitId);
        }

        Enqueue(new AdEvent(AdEventKind.Show, ad, outcome, null));
    }

    internal static void RecordShowFailure(AdBase ad) => Enqueue(new AdEvent(AdEventKind.Show, ad, AdShowOutcome.FailToShow, null));

    private static void Enqueue(AdEvent adEvent)
    {
        // Registering is idempotent; an engine reset drops the system, the next event brings it back.
        EngineRuntime.AddSystem(AdDeliverySystem.Instance);
        s_pending.Add(adEvent);
    }

    private static void Deliver(AdEvent adEvent)
    {
        try
        {
            if (adEvent.Kind == AdEventKind.Initialized)
            {
                adEvent.Callback?.Invoke();
            }
            else
            {
                adEvent.Ad!.Deliver(adEvent.Kind, adEvent.Outcome);
            }
        }
        catch (Exception exception)
        {
            // A failing handler must not swallow the events queued behind it.
            Log.Exception(exception);
        }
    }
}
