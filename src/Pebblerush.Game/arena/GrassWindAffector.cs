using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A periodic gust: its collider is on for <see cref="Interval"/> (counted in whole physics steps) and off for one
/// step, over and over, so that the grass inside sees a fresh contact at that period.
/// </summary>
public class GrassWindAffector : Behaviour
{
    public float Interval = 1f;

    [NonSerialized]
    public float m_leftTime;

    [NonSerialized]
    public Collider? m_collider;

    protected override void OnCreate()
    {
        m_collider = GetComponentInChildren<Collider>(includeInactive: true);
        if (m_collider.IsAlive())
        {
            m_collider.Enabled = false;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!m_collider.IsAlive())
        {
            return;
        }

        if (m_collider.Enabled)
        {
            m_leftTime -= Time.FixedDeltaTime;
            if (m_leftTime < 0f)
            {
                m_collider.Enabled = false;
            }
        }
        else
        {
            m_collider.Enabled = true;
            m_leftTime = Interval;
        }
    }
}
