using System.Numerics;
using System.Text.Json.Serialization;
using Pebblerush.Engine;

/// <summary>
/// Moves its object onto a target transform's world pose (and local scale when <see cref="UseScale"/>) over
/// <see cref="Duration"/> on the fixed 50 Hz tick; the target is read at every tick, so a moving one is followed.
/// </summary>
public class TweenTr : Behaviour
{
    public Transform? DestTransform;
    public float Speed = 1f;
    public float Duration = 1f;
    public float m_leftTime;
    public bool m_isTween;

    /// <summary>Called once when a move ends.</summary>
    [JsonIgnore]
    public Action? OnArrive;

    public bool UseScale;

    private Vector3 _destPosition;
    private Quaternion _destRotation = Quaternion.Identity;
    private Vector3 _destScale = Vector3.One;
    private bool _hasDestPose;

    /// <summary>Starts a move toward <paramref name="dest"/>, or toward the previous target when it is empty.</summary>
    public void Play(Transform? dest)
    {
        m_isTween = true;
        if (dest.IsAlive())
        {
            DestTransform = dest;
            _destPosition = dest.Position;
            _destRotation = dest.Rotation;
            _destScale = dest.LocalScale;
            _hasDestPose = true;
        }

        m_leftTime = Duration;
    }

    // Subscribed from the first frame until destroyed: disabling the mover does not stop its tick.
    protected override void OnStart() => FrameUpdateManager.Instance.OnUpdateCall += OnTick;

    protected override void OnDestroyed()
    {
        if (FrameUpdateManager.instance.IsAlive())
        {
            FrameUpdateManager.instance.OnUpdateCall -= OnTick;
        }
    }

    private void OnTick(float delta)
    {
        if (!m_isTween)
        {
            return;
        }

        // A target destroyed during the move leaves its last pose: the move still ends on time where the target
        // was, and its arrival is still told.
        if (DestTransform.IsAlive())
        {
            _destPosition = DestTransform.Position;
            _destRotation = DestTransform.Rotation;
            _destScale = DestTransform.LocalScale;
        }
        else if (!_hasDestPose)
        {
            return;
        }

        _hasDestPose = true;
        m_leftTime -= delta;
        if (m_leftTime <= 0.01f)
        {
            Transform.SetPositionAndRotation(_destPosition, _destRotation);
            if (UseScale)
            {
                Transform.LocalScale = _destScale;
            }

            m_isTween = false;
            OnArrive?.Invoke();
            return;
        }

        var t = Math.Min(Speed * delta / m_leftTime, 1f);
        Transform.SetPositionAndRotation(
            Vector3.Lerp(Transform.Position, _destPosition, t),
            Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, _destRotation, t)));
        if (UseScale)
        {
            Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, _destScale, t);
        }
    }
}
