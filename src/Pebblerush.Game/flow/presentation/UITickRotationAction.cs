using System.Collections;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Ticks its element back and forth every <see cref="m_duration"/>, with an optional decaying wobble after each tick.</summary>
public sealed class UITickRotationAction : Behaviour
{
    public bool m_useRandomRotateTime;
    public float m_randomRange;
    public bool m_useTension;
    public bool m_playOnEnable;
    public float m_duration = 1f;
    public float m_tenstionDuration = 1f;
    public Vector3 m_rotateValue;
    public Vector3 m_tensionValue;
    public float m_randomTime;
    public Vector3 originRotate = Vector3.One;
    public bool m_loopRotatePlay;
    public Routine? m_rotateCoroutine;
    public Routine? m_tensionCoroutine;

    private static float now => Time.GameTime;

    public void PlayRotate()
    {
        if (m_useRandomRotateTime)
        {
            m_randomTime = Random.Shared.NextSingle() * m_duration * m_randomRange;
        }

        m_rotateCoroutine?.Stop();
        m_rotateCoroutine = StartRoutine(PlayLoopRotate());
    }

    /// <summary>Stops the ticking and restores the resting angles; a wobble in progress runs to its end.</summary>
    public void StopRotate()
    {
        m_loopRotatePlay = false;
        m_rotateCoroutine?.Stop();
        m_rotateCoroutine = null;
        Transform.EulerAngles = originRotate;
    }

    public IEnumerator PlayLoopRotate()
    {
        var end = now + m_duration;
        var r = m_randomTime;
        m_loopRotatePlay = true;
        Transform.EulerAngles = m_rotateValue;
        var negate = true;
        while (m_loopRotatePlay)
        {
            var time = now;
            if (end < time + r)
            {
                end = time + m_duration;
                r = 0f;
                Transform.EulerAngles = negate ? -Transform.EulerAngles : m_rotateValue;
                negate = !negate;
                if (m_useTension)
                {
                    m_tensionCoroutine?.Stop();
                    m_tensionCoroutine = StartRoutine(PlayTension());
                }
            }

            yield return null;
        }

        Transform.EulerAngles = originRotate;
        m_rotateCoroutine = null;
    }

    public IEnumerator PlayTension()
    {
        var start = now;
        var end = start + m_tenstionDuration;
        m_loopRotatePlay = true;
        var baseAngles = Transform.EulerAngles;
        float time;
        while ((time = now) <= end)
        {
            // Three full swings per tick interval, fading out linearly over the wobble's own length.
            var x = (time - start) / m_duration * 1080f * DirectionUtil.DegToRad;
            Transform.EulerAngles = baseAngles + (m_tensionValue * MathF.Cos(x) * (end - time) / m_tenstionDuration);
            yield return null;
        }

        Transform.EulerAngles = baseAngles;
        m_tensionCoroutine = null;
    }

    // As for the rotation action: the resting angles are taken before the first enable can tick the element.
    protected override void OnCreate() => originRotate = Transform.EulerAngles;

    protected override void OnStart()
    {
        if (m_rotateCoroutine is null)
        {
            originRotate = Transform.EulerAngles;
        }
    }

    protected override void OnEnabled()
    {
        if (m_playOnEnable)
        {
            PlayRotate();
        }
    }

    protected override void OnDisabled() => StopRotate();
}
