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

    private Routine? _run;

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
        _run = StartRoutine(Run());
    }

    /// <summary>Ends the run at once; the hit boxes and platforms already striking finish on their own.</summary>
    public void Stop()
    {
        if (!_isWorking)
        {
            return;
        }

        _isWorking = false;
        StopRoutine(_run);
        _run = null;
        SetWarning(false);
    }

    protected override void OnDisabled() => Stop();

    private IEnumerator Run()
    {
        yield return WaitRealTime(Draw(_startDelay));

        while (true)
        {
            var restartDelay = Draw(_restartDelay);
            SetWarning(true);
            yield return WaitRealTime(_warningWaitTime);

            Strike();
            do
            {
                yield return WaitPhysicsStep.Instance;
            }
            while (AnyStillWorking());

            SetWarning(false);
            if (!_useAutoRestart)
            {
                _isWorking = false;
                _run = null;
                yield break;
            }

            yield return WaitRealTime(restartDelay);
        }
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
