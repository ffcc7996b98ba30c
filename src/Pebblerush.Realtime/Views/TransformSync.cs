using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Realtime;

/// <summary>
/// Mirrors an object's position and rotation from its owner to the other clients. The owner sends its pose and
/// the movement since the last send; a copy glides toward the last received pose at a speed that covers, in one
/// serialisation interval, the distance and angle it had to that pose when the pose arrived.
/// </summary>
public sealed class TransformSync : Behaviour, IStreamObserver
{
    private NetworkView? _view;
    private Vector3 _rememberedPosition;
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private Vector3 _direction;
    private float _moveSpeed;
    private float _turnSpeed;
    private bool _hasTarget;

    /// <summary>The last received pose (on a copy).</summary>
    public Vector3 TargetPosition => _targetPosition;

    /// <summary>The movement the owner sent with its last pose.</summary>
    public Vector3 Direction => _direction;

    // Until a first pose arrives there is nothing to glide to: most are on pooled cores, which stream none.
    public TransformSync() => FrameCallsPaused = true;

    private NetworkView? View => _view.IsAlive() ? _view : _view = GetComponentInParent<NetworkView>(includeInactive: true);

    /// <summary>Forgets the glide: remembered and target pose become the current pose.</summary>
    public void ResetValue()
    {
        _rememberedPosition = Transform.Position;
        _targetPosition = Transform.Position;
        _targetRotation = Transform.Rotation;
        _moveSpeed = 0;
        _turnSpeed = 0;
    }

    /// <summary>
    /// Places a reused object at a new pose without a glide: nothing on the owner; on the other clients the
    /// pose is set at once and the glide forgotten. Scale, direction and speed are accepted and not used.
    /// </summary>
    public void Init(Vector3 position, Quaternion rotation, Vector3 scale, Vector3 direction, float speed)
    {
        _ = scale;
        _ = direction;
        _ = speed;
        if (View is { IsMine: true })
        {
            return;
        }

        Transform.SetPositionAndRotation(position, rotation);
        ResetValue();
    }

    public void OnStreamTick(SerializationStream stream, MessageInfo info)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream.IsWriting)
        {
            var position = Transform.Position;
            stream.Write(position);
            stream.Write(Transform.Rotation);
            stream.Write(position - _rememberedPosition);
            _rememberedPosition = position;
            return;
        }

        _targetPosition = stream.ReadVector3();
        _targetRotation = stream.ReadQuaternion();
        _direction = stream.ReadVector3();
        var interval = 1f / (View?.Client.SerializationRate ?? 10);
        _moveSpeed = Vector3.Distance(Transform.Position, _targetPosition) / interval;
        _turnSpeed = Rotations.Angle(Transform.Rotation, _targetRotation) / interval;
        _hasTarget = true;
        FrameCallsPaused = false;
    }

    protected override void OnCreate() => ResetValue();

    protected override void OnUpdate()
    {
        if (!_hasTarget || View is not { } view || view.IsMine)
        {
            return;
        }

        var delta = Engine.Time.DeltaTime;
        var position = Transform.Position;
        var toTarget = _targetPosition - position;
        var step = _moveSpeed * delta;
        var length = toTarget.Length();
        position = length <= step || length < 1e-6f ? _targetPosition : position + (toTarget / length * step);
        var rotation = Transform.Rotation;
        var angle = Rotations.Angle(rotation, _targetRotation);
        var turn = _turnSpeed * delta;
        rotation = angle <= turn || angle < 1e-4f ? _targetRotation : Quaternion.Slerp(rotation, _targetRotation, turn / angle);
        Transform.SetPositionAndRotation(position, rotation);
    }
}
