/*
 * Finds a particle system on this object or its children at creation, inactive ones included, and
 * can detach it to the scene root. From then on its pose is copied from this object when Play is
 * called and on each update while it plays.
 */
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A particle system that may leave its owner at creation and, while playing, follows this object's pose.</summary>
public class ParticleInstance : Behaviour
{
    public bool NoParent;
    public bool FollowWhenNoParent;

    private ParticleSystem? m_particleSystem;

    public void Play()
    {
        if (!m_particleSystem.IsAlive())
        {
            return;
        }

        // Placed before playing, so a detached system doesn't start where its last run left it.
        m_particleSystem.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        m_particleSystem.Play();
    }

    public void Stop() => m_particleSystem?.Stop();

    protected override void OnCreate()
    {
        m_particleSystem = SceneObject.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (NoParent && m_particleSystem.IsAlive())
        {
            m_particleSystem.Transform.SetParent(null, keepWorldPose: true);
        }
    }

    protected override void OnUpdate()
    {
        if (m_particleSystem.IsAlive() && m_particleSystem.IsPlaying)
        {
            m_particleSystem.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        }
    }
}
