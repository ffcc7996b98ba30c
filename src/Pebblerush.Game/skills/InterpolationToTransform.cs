using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Smooths a body's drawn child between its last two physics poses. Bodies are simulated at the physics rate,
/// which is not aligned with the frames, so drawing them at their simulated pose stutters; the child is placed
/// each frame between the previous and the latest simulated pose by how far the frame lies past the last step.
/// The simulated body is never moved here.
/// </summary>
public class InterpolationToTransform : Behaviour
{
    private Vector3 _originLocalPos;
    private Quaternion _originLocalRot = Quaternion.Identity;
    private Vector3 _prevTargetPos;
    private Quaternion _prevTargetRot = Quaternion.Identity;
    private Vector3 _nextTargetPos;
    private Quaternion _nextTargetRot = Quaternion.Identity;
    private Transform? _tr;
    private Transform? _targetTr;
    private readonly WaitPhysicsStep _waitTime = WaitPhysicsStep.Instance;
    private AfterEachWait? _follow;

    /// <summary>Makes both kept poses the body's current one, so the child jumps with a teleport instead of gliding.</summary>
    public void ResetValues()
    {
        if (_targetTr is null)
        {
            return;
        }

        _prevTargetPos = _nextTargetPos = _targetTr.Position;
        _prevTargetRot = _nextTargetRot = _targetTr.Rotation;
    }

    protected override void OnCreate()
    {
        _tr = Transform;
        _targetTr = _tr.Parent;
        _originLocalPos = _tr.LocalPosition;
        _originLocalRot = _tr.LocalRotation;
        ResetValues();
    }

    // Pooled bodies are enabled at every launch: the routine's body is kept and its record reused, so a launch
    // allocates nothing for it.
    protected override void OnEnabled()
    {
        _follow ??= new AfterEachWait(_waitTime, ShiftPoses);
        _follow.Reset();
        RunRoutine(_follow);
    }

    protected override void OnDisabled() => StopAllRoutines();

    protected override void OnUpdate()
    {
        if (_tr is null || _targetTr is null)
        {
            return;
        }

        var f = Math.Clamp(Util.InterpolationFactor, 0f, 1f);
        var position = Vector3.Lerp(_prevTargetPos, _nextTargetPos, f) + _originLocalPos;
        var rotation = _originLocalRot * Quaternion.Slerp(_prevTargetRot, _nextTargetRot, f);
        _tr.SetPositionAndRotation(position, rotation);
    }

    private void ShiftPoses()
    {
        if (_targetTr is null)
        {
            return;
        }

        _prevTargetPos = _nextTargetPos;
        _prevTargetRot = _nextTargetRot;
        _nextTargetPos = _targetTr.Position;
        _nextTargetRot = _targetTr.Rotation;
    }
}
