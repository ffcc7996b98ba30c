/*
 * Tracks, frame by frame, whether a bone is being turned toward a target or let go, without
 * rotating the bone itself. SetApplyTransform supplies the bone and SetLookAtTarget the target;
 * OnUpdate then derives the two flags from whether both are alive, and the properties expose them.
 * While the bone is missing or destroyed, the flags keep their last values.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Holds what a character's look-at bone is turned toward and whether a look-at is in progress or being released;
/// the bone itself is left to the presentation.
/// </summary>
public class LookAtTarget : Behaviour
{
    public Transform? m_applyTransform;
    private Transform? m_lookAtTarget;
    public bool m_disableX;
    public bool m_disableY;
    public bool m_disableZ;
    public bool m_useSmooth;
    public float m_smoothLookAtSpeed = 5f;
    public float m_smoothReleaseSpeed = 7f;
    public float m_releaseEndAngle = 0.05f;
    public float m_limitAngleGap = 70f;
    private bool m_playedLookAt;
    private bool m_releaseLookAt;
    private Quaternion m_originRotate = Quaternion.Identity;
    private Quaternion m_lastRotate = Quaternion.Identity;

    public Transform? Target => m_lookAtTarget;

    public bool IsPlayedLookAt => m_playedLookAt;

    public bool IsReleaseLookAt => m_releaseLookAt;

    public void SetApplyTransform(Transform? applytransform, Vector3 originrotation)
    {
        m_applyTransform = applytransform;
        if (applytransform is not null)
        {
            // The rest rotation comes from the caller's Euler angles, not from the bone's present
            // pose; a null transform leaves the earlier rotations in place.
            m_originRotate = Rotations.Euler(originrotation);
            m_lastRotate = m_originRotate;
        }
    }

    public void SetLookAtTarget(Transform? lookattarget) => m_lookAtTarget = lookattarget;

    protected override void OnCreate()
    {
        if (m_applyTransform.IsAlive())
        {
            m_originRotate = m_applyTransform.Rotation;
            m_lastRotate = m_originRotate;
        }
    }

    protected override void OnUpdate()
    {
        if (!m_applyTransform.IsAlive())
        {
            return;
        }

        if (!m_lookAtTarget.IsAlive())
        {
            m_lastRotate = m_applyTransform.Rotation;
            // Tested before m_playedLookAt is cleared below, so a release starts only on the first
            // frame without a live target, and only with smoothing on. The flag then stays set
            // until a live target returns.
            if (m_useSmooth && m_playedLookAt)
            {
                m_releaseLookAt = true;
            }

            m_playedLookAt = false;
        }
        else
        {
            m_playedLookAt = true;
            m_releaseLookAt = false;
        }
    }
}
