using System.Collections;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Runs a hazard's on/off cycle for the life of the scene, in the same phase on every client: the view's owner
/// sends "Work" once, and every client starts its on-phases at the send time + k × period of the shared clock,
/// whatever the delivery delay. The phases are kept as deadlines on the game clock from that start, so frame
/// lengths never make one client drift from another over many cycles.
/// </summary>
public class AffectorIntervalController : NetworkBehaviour
{
    /// <summary>A work call for a strike already worked.</summary>
    public static readonly RefusalCause Repeated = new(WorkCall + " repeated");

    private const string WorkCall = "Work";

    /// <summary>Seconds on.</summary>
    public float AffectTime;

    /// <summary>Seconds off.</summary>
    public float WaitTime;

    public AffectorContainer? AffectorContainers;

    public ParticleSystem[] ParticleSystems = [];

    private bool _isCycling;
    private double _deadline;
    private WaitUntil? _untilDeadline;

    /// <summary>True once "Work" was accepted and the cycle runs.</summary>
    public bool IsCycling => _isCycling;

    /// <summary>
    /// The wait before the first on-phase for a call that travelled <paramref name="elapsed"/> seconds: the
    /// elapsed time is brought into the period (a whole period late is not reduced, so it switches on at once).
    /// A negative elapsed time, from clock skew, only lengthens this wait.
    /// </summary>
    public static float FirstWait(float elapsed, float period)
    {
        if (elapsed > period)
        {
            elapsed -= period * (MathF.Ceiling(elapsed / period) - 1f);
            while (elapsed > period)
            {
                elapsed -= period;
            }
        }

        return period - elapsed;
    }

    protected override void OnStart()
    {
        if (View is not { } view)
        {
            Log.Error("AffectorIntervalController on '" + Name + "' has no network view; the hazard never starts.");
            return;
        }

        if (view.IsMine)
        {
            view.Call(WorkCall, CallTarget.All);
        }
    }

    [RemoteCall]
    private void Work(MessageInfo info)
    {
        // A forged or repeated call would start a second cycle out of phase with everyone else's.
        if (View is not { } view || !view.IsSentByOwner(info, WorkCall))
        {
            return;
        }

        if (_isCycling)
        {
            view.Client.Refusals.Count(Repeated);
            return;
        }

        var period = AffectTime + WaitTime;
        if (!(period > 0f))
        {
            Log.Error("AffectorIntervalController on '" + Name + "' has no period; the hazard never starts.");
            return;
        }

        _isCycling = true;
        var elapsed = unchecked(view.Client.ServerTimestamp - info.SentServerTimestamp) / 1000f;
        StartRoutine(Cycle(FirstWait(elapsed, period)));
    }

    private IEnumerator Cycle(float firstWait)
    {
        _untilDeadline ??= new WaitUntil(() => Time.GameTimeAsDouble >= _deadline);
        _deadline = Time.GameTimeAsDouble + firstWait;
        while (true)
        {
            if (Time.GameTimeAsDouble < _deadline)
            {
                yield return _untilDeadline;
            }

            SetOn(true);
            _deadline += AffectTime;
            if (Time.GameTimeAsDouble < _deadline)
            {
                yield return _untilDeadline;
            }

            SetOn(false);
            _deadline += WaitTime;
        }
    }

    private void SetOn(bool on)
    {
        AffectorContainers?.SetIsWorking(on);
        foreach (var particles in ParticleSystems)
        {
            if (!particles.IsAlive())
            {
                continue;
            }

            if (on)
            {
                particles.Play();
            }
            else
            {
                particles.Stop();
            }
        }
    }
}
