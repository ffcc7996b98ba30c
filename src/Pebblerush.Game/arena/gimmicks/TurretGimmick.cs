using System.Collections;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A turret: its guard platforms sweep back and forth, then in an attack finish their stroke fast and hold while
/// its warning zones strike once each. Delays come from its own room-seeded sequence; waits run on real time,
/// polled once per physics step. Nothing is sent.
/// </summary>
public class TurretGimmick : SeededGimmick
{
    public float _warningMoveTime = 1f;
    public float _guardMoveTime = 3f;
    public Vector2 _startDelay;
    public bool _useAutoRestart = true;
    public Vector2 _restartDelay;
    public Vector2 _attackDelay;
    public List<MovingPlatform> _movingPlatforms = [];
    public List<WarningGimmick> _warningGimmicks_List = [];

    public bool _isWorking;

    private Routine? _run;

    /// <summary>Attacks so far; what the test probes read.</summary>
    public int AttackCount { get; private set; }

    /// <summary>Sets the turret working and starts its run, unless one is running.</summary>
    public void Work()
    {
        EnsureSeeded();
        _isWorking = true;
        if (_run is null || _run.IsDone)
        {
            _run = StartRoutine(Run());
        }
    }

    /// <summary>Clears the working flag; the running cycles go on as they were.</summary>
    public void Stop() => _isWorking = false;

    protected override void OnDisabled()
    {
        StopAllRoutines();
        _run = null;
    }

    private IEnumerator Run()
    {
        yield return WaitRealTime(Draw(_startDelay));

        while (true)
        {
            var restartDelay = Draw(_restartDelay);
            var attackDelay = Draw(_attackDelay);
            foreach (var platform in _movingPlatforms)
            {
                if (!platform.IsAlive())
                {
                    continue;
                }

                SetMode(platform, _guardMoveTime, guarding: true);
                if (platform._isBackward)
                {
                    platform.WorkForward();
                }
                else
                {
                    platform.WorkBackward();
                }
            }

            yield return WaitRealTime(attackDelay);

            Attack();
            do
            {
                yield return WaitPhysicsStep.Instance;
            }
            while (AnyZoneWorking());

            if (!_useAutoRestart)
            {
                _isWorking = false;
                _run = null;
                yield break;
            }

            yield return WaitRealTime(restartDelay);
        }
    }

    private static void SetMode(MovingPlatform platform, float moveTime, bool guarding)
    {
        platform._moveTime = moveTime;
        platform._useAutoReturn = guarding;
        platform._isAutoReturnLoop = guarding;
        platform._useAutoStop = false;
    }

    private void Attack()
    {
        AttackCount++;
        foreach (var platform in _movingPlatforms)
        {
            if (platform.IsAlive())
            {
                SetMode(platform, _warningMoveTime, guarding: false);
            }
        }

        foreach (var zone in _warningGimmicks_List)
        {
            if (zone.IsAlive())
            {
                // One strike per attack: the turret, not the zone, decides when the next comes.
                zone._useAutoRestart = false;
                zone.Work();
            }
        }
    }

    private bool AnyZoneWorking()
    {
        foreach (var zone in _warningGimmicks_List)
        {
            if (zone.IsAlive() && zone._isWorking)
            {
                return true;
            }
        }

        return false;
    }
}
