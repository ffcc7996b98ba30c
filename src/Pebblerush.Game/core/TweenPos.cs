using System.Numerics;
using System.Text.Json.Serialization;
using Pebblerush.Engine;

/// <summary>
/// Moves its object to a world position over <see cref="Duration"/> on the fixed 50 Hz tick, closing in faster as
/// the time runs out and snapping onto the target at the end.
/// </summary>
public class TweenPos : Behaviour
{
    public float Speed = 1f;
    public Vector3 DestPos;
    public float Duration = 1f;
    public float m_leftTime;
    public bool m_isTween;

    /// <summary>Called once when a move ends.</summary>
    [JsonIgnore]
    public Action? OnArrive;

    /// <summary>Starts a move toward <paramref name="worldPos"/>; a running move restarts with a full duration.</summary>
    public void Play(Vector3 worldPos)
    {
        m_isTween = true;
        DestPos = worldPos;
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

        m_leftTime -= delta;
        if (m_leftTime <= 0.01f)
        {
            Transform.Position = DestPos;
            m_isTween = false;
            OnArrive?.Invoke();
            return;
        }

        var t = Math.Min(Speed * delta / m_leftTime, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, DestPos, t);
    }
}
