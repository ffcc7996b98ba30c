/*
 * Carries an object between two marker poses, with effect and sound. Both public starts go through
 * Work, which puts the object at the stroke's first pose and zeroes the travelled sums.
 * OnPhysicsStep then moves it and adds to those sums until they cover the stroke, when Arrive
 * picks what follows. Ends turns _isBackward into a from and a to pose, so the motion code is the
 * same in both directions; without both markers nothing moves.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A kinematic mover between two poses, driven by the map's hazards. Each physics step advances it by the stroke's
/// length over <see cref="_moveTime"/>, so a change of the stroke time takes effect on the next step; on arrival it
/// returns, stops or rests at the end as its switches say.
/// </summary>
public class MovingPlatform : Behaviour
{
    public float _moveTime = 3f;
    public Transform? _startTr;
    public Transform? _endTr;
    public bool _useAutoReturn;
    public bool _isAutoReturnLoop;
    public bool _useAutoStop;
    public bool _useAutoDisableOnStop;
    public ParticleSystem? _vfx;
    public string _sfxName = string.Empty;

    public bool _isWorking;
    public bool _isBackward;
    /// <summary>
    /// 1 while a return stroke is still owed after the current one, 0 during the last return.
    /// </summary>
    public int _autoReturnCount;

    private float _deltaPosSum;
    private float _deltaAngleSum;
    private float _startTime;
    private InterpolationToTransform? _lerpToTr;
    private RigidBody? _body;

    /// <summary>A stroke from the start pose to the end pose.</summary>
    public void WorkForward() => Work(backward: false);

    /// <summary>A stroke from the end pose to the start pose.</summary>
    public void WorkBackward() => Work(backward: true);

    /// <summary>Stops the platform where it is.</summary>
    public void Stop()
    {
        if (!_isWorking)
        {
            return;
        }

        _isWorking = false;
        if (_vfx.IsAlive())
        {
            _vfx.Stop();
        }

        if (_useAutoDisableOnStop)
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void OnCreate()
    {
        _lerpToTr = Util.AddLerpToTrToModel(Transform);
        _body = GetComponent<RigidBody>();
        if (_body.IsAlive())
        {
            _body.IsKinematic = true;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!_isWorking || !Ends(out var from, out var to))
        {
            return;
        }

        var distance = Vector3.Distance(from.Position, to.Position);
        var angle = Rotations.Angle(from.Rotation, to.Rotation);
        // A stroke time of zero or less becomes one physics step, which avoids dividing by zero
        // and finishes the stroke in that step.
        var moveTime = _moveTime > 0f ? _moveTime : Time.FixedDeltaTime;
        var step = distance / moveTime * Time.FixedDeltaTime;
        var angleStep = angle / moveTime * Time.FixedDeltaTime;
        var position = Vectors.MoveTowards(CurrentPosition, to.Position, step);
        var rotation = Rotations.RotateTowards(CurrentRotation, to.Rotation, angleStep);
        if (_body.IsAlive())
        {
            _body.MovePosition(position);
            _body.MoveRotation(rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }

        _deltaPosSum += step;
        _deltaAngleSum += angleStep;
        // Arrival is judged by the summed steps, not by the pose. With a distance of 6, a time of
        // 3 and a step of 0.02 s, each step adds 0.04, so arrival takes about 150 steps.
        if (distance <= _deltaPosSum && angle <= _deltaAngleSum)
        {
            Arrive();
        }
    }

    private Vector3 CurrentPosition => _body.IsAlive() ? _body.Position : Transform.Position;

    private Quaternion CurrentRotation => _body.IsAlive() ? _body.Rotation : Transform.Rotation;

    /// <summary>
    /// Starting during a stroke restarts from the new stroke's first pose, so the object jumps
    /// there instead of turning round where it is.
    /// </summary>
    private void Work(bool backward)
    {
        SceneObject.SetActive(true);
        _isWorking = true;
        _startTime = Time.FixedTime;
        _isBackward = backward;
        _deltaPosSum = 0f;
        _deltaAngleSum = 0f;
        if (Ends(out var from, out _))
        {
            if (_body.IsAlive())
            {
                _body.Teleport(from.Position, from.Rotation);
            }

            Transform.SetPositionAndRotation(from.Position, from.Rotation);
            _lerpToTr?.ResetValues();
        }

        if (_vfx.IsAlive())
        {
            _vfx.Play();
        }

        if (_sfxName.Length > 0 && SoundManager.isAlive)
        {
            SoundManager.Instance.PlaySound3DFollowTransformAndForget(_sfxName, Transform);
        }

        if (_useAutoReturn)
        {
            _autoReturnCount = 1;
        }
    }

    private void Arrive()
    {
        if (_useAutoReturn && _autoReturnCount > 0)
        {
            Work(!_isBackward);
            // Work has just set the count back to 1, so it must be cleared after that call;
            // otherwise a single return would loop forever.
            if (!_isAutoReturnLoop)
            {
                _autoReturnCount = 0;
            }
        }
        else if (_useAutoStop)
        {
            Stop();
        }
    }

    private bool Ends(out Transform from, out Transform to)
    {
        // Either value may be null when the result is false, so callers use them only on true.
        from = (_isBackward ? _endTr : _startTr)!;
        to = (_isBackward ? _startTr : _endTr)!;
        return _startTr is not null && _endTr is not null;
    }
}
