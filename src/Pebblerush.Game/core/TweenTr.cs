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

    /// <summary>Starts a move toward <paramref name="dest"/>, or toward the previous target when it is empty.</summary>
    public void Play(Transform? dest)
    {
        m_isTween = true;
        if (dest.IsAlive())
        {
            DestTransform = dest;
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
        if (!m_isTween || !DestTransform.IsAlive())
        {
            return;
        }

        m_leftTime -= delta;
        var target = DestTransform;
        if (m_leftTime <= 0.01f)
        {
            Transform.SetPositionAndRotation(target.Position, target.Rotation);
            if (UseScale)
            {
                Transform.LocalScale = target.LocalScale;
            }

            m_isTween = false;
            OnArrive?.Invoke();
            return;
        }

        var t = Math.Min(Speed * delta / m_leftTime, 1f);
        Transform.SetPositionAndRotation(
            Vector3.Lerp(Transform.Position, target.Position, t),
            Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, target.Rotation, t)));
        if (UseScale)
        {
            Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, target.LocalScale, t);
        }
    }
}
