using System.Collections;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A warning zone: flashes its warning, strikes with its timed hit boxes and moving parts, waits for them to settle
/// and pauses, over and over. Its delays come from its own room-seeded sequence and its waits run on real time,
/// polled once per physics step, so clients that start it at the same moment strike together. Nothing is sent.
/// </summary>
public class WarningGimmick : SeededGimmick
{
    public Vector2 _startDelay;
    public bool _useAutoRestart = true;
    public Vector2 _restartDelay;
    public float _warningWaitTime;
    public List<ParticleSystem> Vfx_Warning_List = [];
    public List<AffectorGimmick> _affectorGimmick_List = [];
    public List<MovingPlatform> _movingPlatform_List = [];

    public bool _isWorking;

    // The run's body and routine record are made with the zone: a turret may first start it late in a match.
    private RunBody? _run;
    private Routine? _runRoutine;

    /// <summary>Strikes so far; what the test probes read.</summary>
    public int StrikeCount { get; private set; }

    /// <summary>Starts a run of cycles unless one is running.</summary>
    public void Work()
    {
        if (_isWorking)
        {
            return;
        }

        EnsureSeeded();
        _isWorking = true;

        // One kept body restarted at every run: a turret starts its zones again at every attack, all match long.
        _runRoutine = RestartRoutine(_runRoutine, (_run ??= new RunBody(this)).Restarted());
    }

    protected override void OnCreate()
    {
        _run = new RunBody(this);
        _runRoutine = KeptRoutine();
    }

    /// <summary>Ends the run at once; the hit boxes and platforms already striking finish on their own.</summary>
    public void Stop()
    {
        if (!_isWorking)
        {
            return;
        }

        _isWorking = false;

        // The run is the zone's only routine.
        StopAllRoutines();
        SetWarning(false);
    }

    protected override void OnDisabled() => Stop();

    /// <summary>
    /// The run as a routine: the start delay, then cycles of the warning's wait, a strike, physics steps until its
    /// hit boxes and platforms settle, and the restart delay (drawn as the cycle begins), until a run that does not
    /// restart ends after its strike.
    /// </summary>
    private sealed class RunBody(WarningGimmick owner) : IEnumerator
    {
        private Phase _phase;
        private float _restartDelay;

        private enum Phase
        {
            Start,
            Cycle,
            Warned,
            Settling,
            Done,
        }

        public object? Current { get; private set; }

        public RunBody Restarted()
        {
            _phase = Phase.Start;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_phase)
            {
                case Phase.Start:
                    _phase = Phase.Cycle;
                    Current = owner.WaitRealTime(owner.Draw(owner._startDelay));
                    return true;
                case Phase.Cycle:
                    _restartDelay = owner.Draw(owner._restartDelay);
                    owner.SetWarning(true);
                    _phase = Phase.Warned;
                    Current = owner.WaitRealTime(owner._warningWaitTime);
                    return true;
                case Phase.Warned:
                    owner.Strike();
                    _phase = Phase.Settling;
                    Current = WaitPhysicsStep.Instance;
                    return true;
                case Phase.Settling when owner.AnyStillWorking():
                    Current = WaitPhysicsStep.Instance;
                    return true;
                case Phase.Settling:
                    owner.SetWarning(false);
                    if (!owner._useAutoRestart)
                    {
                        owner._isWorking = false;
                        break;
                    }

                    _phase = Phase.Cycle;
                    Current = owner.WaitRealTime(_restartDelay);
                    return true;
            }

            _phase = Phase.Done;
            Current = null;
            return false;
        }

        public void Reset() => Restarted();
    }

    private void Strike()
    {
        StrikeCount++;
        foreach (var gimmick in _affectorGimmick_List)
        {
            if (gimmick.IsAlive())
            {
                gimmick.Work();
            }
        }

        foreach (var platform in _movingPlatform_List)
        {
            if (platform.IsAlive())
            {
                platform.WorkForward();
            }
        }
    }

    private bool AnyStillWorking()
    {
        foreach (var gimmick in _affectorGimmick_List)
        {
            if (gimmick.IsAlive() && gimmick._isWorking)
            {
                return true;
            }
        }

        foreach (var platform in _movingPlatform_List)
        {
            if (platform.IsAlive() && platform._isWorking)
            {
                return true;
            }
        }

        return false;
    }

    private void SetWarning(bool on)
    {
        foreach (var vfx in Vfx_Warning_List)
        {
            if (!vfx.IsAlive())
            {
                continue;
            }

            if (on)
            {
                vfx.Play();
            }
            else
            {
                vfx.Stop();
            }
        }
    }
}
