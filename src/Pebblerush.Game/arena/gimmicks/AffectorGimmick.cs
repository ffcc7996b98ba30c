using System.Collections;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>One timed strike of a map hazard: its animation, its effect and its hit boxes, on for a fixed real time.</summary>
public class AffectorGimmick : Behaviour
{
    private const string WorkTrigger = "Work";
    private const string DefaultTrigger = "Default";

    public bool _isWorking;

    /// <summary>Seconds of real time the hit boxes stay on.</summary>
    public float _affectTime;

    public AffectorContainer? _affectorContainer;

    public List<Animator> _animator_List = [];

    public ParticleSystem? _vfx;

    private WaitRealSeconds? _strikeWait;
    private StrikeBody? _strike;

    /// <summary>Starts one strike unless one is running.</summary>
    public void Work()
    {
        if (_isWorking)
        {
            return;
        }

        _isWorking = true;

        // One kept body restarted at every strike: a hazard strikes all match long.
        RunRoutine((_strike ??= new StrikeBody(this)).Restarted());
    }

    /// <summary>Ends a running strike at once, leaving its hit boxes, animators and effect as they are.</summary>
    public void Stop()
    {
        if (!_isWorking)
        {
            return;
        }

        _isWorking = false;
        StopAllRoutines();
    }

    protected override void OnDisabled() => Stop();

    // The strike's body and wait are made with the arena: a turret may strike first late in a match.
    protected override void OnStart()
    {
        _strike ??= new StrikeBody(this);
        _ = StrikeWait();
    }

    private WaitRealSeconds BeginStrike()
    {
        SetTriggers(WorkTrigger);
        if (_vfx.IsAlive())
        {
            _vfx.Play();
        }

        _affectorContainer?.SetIsWorking(true);
        return StrikeWait();
    }

    private WaitRealSeconds StrikeWait()
    {
        if (_strikeWait?.Seconds != _affectTime)
        {
            _strikeWait = new WaitRealSeconds(_affectTime);
        }

        return _strikeWait;
    }

    private void EndStrike()
    {
        SetTriggers(DefaultTrigger);
        _affectorContainer?.SetIsWorking(false);
        if (_vfx.IsAlive())
        {
            _vfx.Stop();
        }

        Stop();
    }

    /// <summary>The strike as a routine: begin, the strike's real time, one physics step, end.</summary>
    private sealed class StrikeBody(AffectorGimmick owner) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public StrikeBody Restarted()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = owner.BeginStrike();
                    return true;
                case 1:
                    Current = WaitPhysicsStep.Instance;
                    return true;
                case 2:
                    owner.EndStrike();
                    break;
            }

            Current = null;
            return false;
        }

        public void Reset() => Restarted();
    }

    private void SetTriggers(string trigger)
    {
        foreach (var animator in _animator_List)
        {
            if (animator.IsAlive())
            {
                animator.SetTrigger(trigger);
            }
        }
    }
}
