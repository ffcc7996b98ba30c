using System.Collections;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Turns its element by <see cref="m_rotateValue"/> along a sine curve, once or in a loop.</summary>
public sealed class UIRotationAction : Behaviour
{
    public bool m_useRandomRotateTime;
    public float m_randomRange;
    public bool m_loop;
    public bool m_playOnEnable;
    public float m_duration = 1f;
    public bool m_playRewind;
    public bool m_playFullRotate;
    public Vector3 m_rotateValue;
    public bool DoingRotate;
    public float m_randomTime;
    public Vector3 originRotate = Vector3.One;
    public bool m_loopRotatePlay;
    public Routine? m_rotateCoroutine;

    private static float now => Time.GameTime;

    /// <summary>The curve's span in degrees: out (90), out and back (180), or a full swing to both sides (360).</summary>
    private float Span => m_playFullRotate ? 360f : m_playRewind ? 180f : 90f;

    public void SetRotate(Vector3 rotate) => m_rotateValue = rotate;

    public void PlayRotate()
    {
        if (m_useRandomRotateTime)
        {
            m_randomTime = Random.Shared.NextSingle() * m_duration * m_randomRange;
        }

        m_rotateCoroutine?.Stop();
        m_rotateCoroutine = StartRoutine(m_loop ? PlayLoopRotate() : PlayOnceRotate());
        DoingRotate = true;
    }

    public void StopRotate()
    {
        if (m_loop)
        {
            m_loopRotatePlay = false;
        }

        m_rotateCoroutine?.Stop();
        m_rotateCoroutine = null;
        Transform.EulerAngles = originRotate;
        DoingRotate = false;
    }

    public IEnumerator PlayOnceRotate()
    {
        var start = now;
        var end = start + m_duration;
        float time;
        while ((time = now) < end && time + m_randomTime <= end)
        {
            Turn(time - start + m_randomTime);
            yield return null;
        }

        Transform.EulerAngles = originRotate;
        DoingRotate = false;
        m_rotateCoroutine = null;
    }

    public IEnumerator PlayLoopRotate()
    {
        var start = now;
        var end = start + m_duration;
        var r = m_randomTime;
        m_loopRotatePlay = true;
        while (m_loopRotatePlay)
        {
            var time = now;
            if (end < time + r)
            {
                // Only the first curve starts at the random point.
                start = time;
                end = time + m_duration;
                r = 0f;
            }

            Turn(time - start + r);
            yield return null;
        }

        Transform.EulerAngles = originRotate;
        DoingRotate = false;
        m_rotateCoroutine = null;
    }

    // The resting angles are taken before any play can move the element: a play started by the first enable
    // would otherwise become the resting pose.
    protected override void OnCreate() => originRotate = Transform.EulerAngles;

    protected override void OnStart()
    {
        if (!DoingRotate)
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

    protected override void OnDestroyed() => StopRotate();

    private void Turn(float elapsed) =>
        Transform.EulerAngles = originRotate + (m_rotateValue * MathF.Sin(elapsed / m_duration * Span * DirectionUtil.DegToRad));
}
