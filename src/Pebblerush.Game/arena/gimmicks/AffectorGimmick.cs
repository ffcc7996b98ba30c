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

    /// <summary>Starts one strike unless one is running.</summary>
    public void Work()
    {
        if (_isWorking)
        {
            return;
        }

        _isWorking = true;
        StartRoutine(Strike());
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

    private IEnumerator Strike()
    {
        SetTriggers(WorkTrigger);
        if (_vfx.IsAlive())
        {
            _vfx.Play();
        }

        _affectorContainer?.SetIsWorking(true);
        if (_strikeWait?.Seconds != _affectTime)
        {
            _strikeWait = new WaitRealSeconds(_affectTime);
        }

        yield return _strikeWait;
        yield return WaitPhysicsStep.Instance;
        SetTriggers(DefaultTrigger);
        _affectorContainer?.SetIsWorking(false);
        if (_vfx.IsAlive())
        {
            _vfx.Stop();
        }

        Stop();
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
