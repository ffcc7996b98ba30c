using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Takes one scene object.</summary>
public delegate void HitObject(SceneObject obj);

/// <summary>A plain trigger that reports objects of chosen layers entering and leaving it, for skills that gather targets.</summary>
public class HitObjectSender : Behaviour
{
    public int m_targetMask;

    public event HitObject? EnterHitObjectEvent;

    public event HitObject? ExitHitObjectEvent;

    protected override void OnTriggerEntered(Collider other)
    {
        if (m_targetMask.Contains(other.SceneObject.Layer))
        {
            EnterHitObjectEvent?.Invoke(other.SceneObject);
        }
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (m_targetMask.Contains(other.SceneObject.Layer))
        {
            ExitHitObjectEvent?.Invoke(other.SceneObject);
        }
    }
}
