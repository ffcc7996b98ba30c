/*
 * Pulses the arrow's scale on a press and runs the caller's action on that same press. Init has to
 * come first, with the arrow at rest, because it binds the button and records the scale pulses
 * start from. m_pulse holds the running routine, so a new press can replace it.
 */
using System.Collections;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A store arrow: on a press its arrow pulses (restarting from its recorded scale), then its bound step runs.</summary>
public sealed class StoreCharacterChange : Behaviour
{
    [Serialized] public Transform? m_Arrow;

    public float ButtonTickScale = 0.05f;
    public float ButtonTickDuration = 0.3f;
    public Vector3 m_ArrowOriginScale = Vector3.One;

    private Routine? m_pulse;

    /// <summary>True while the pulse plays.</summary>
    public bool IsPulsing => m_pulse is not null;

    /// <summary>Binds the press: the pulse first, so it starts before the step message is sent.</summary>
    public void Init(Action? action)
    {
        var button = GetComponent<Button>();
        if (button is not null)
        {
            button.OnClick.AddListener(OnClickEvent);
            if (action is not null)
            {
                button.OnClick.AddListener(action);
            }
        }

        if (m_Arrow is not null)
        {
            m_ArrowOriginScale = m_Arrow.LocalScale;
        }
    }

    public void OnClickEvent() => PlayClickDirection();

    public void PlayClickDirection()
    {
        if (m_Arrow is not null)
        {
            // Must precede StartRoutine: Pulse takes the current scale as its origin, so a press
            // in mid-pulse would otherwise make the enlarged scale the resting one.
            m_Arrow.LocalScale = m_ArrowOriginScale;
        }

        StopRoutine(m_pulse);
        m_pulse = null;
        m_pulse = StartRoutine(Pulse());
    }

    private IEnumerator Pulse()
    {
        var origin = m_Arrow?.LocalScale ?? m_ArrowOriginScale;
        var t0 = Time.GameTime;
        var duration = ButtonTickDuration;
        var t1 = t0 + duration;
        while (Time.GameTime <= t1 && duration > 0f)
        {
            var t = Time.GameTime;
            // A half sine under a falling line, zero at both ends: with the default values,
            // halfway (0.15 s) gives 0.5 * 1 * 0.05 = 0.025, added to X and Y.
            var f = (t1 - t) / duration * MathF.Sin((t - t0) / duration * MathF.PI) * ButtonTickScale;
            if (m_Arrow is not null)
            {
                m_Arrow.LocalScale = new Vector3(origin.X + f, origin.Y + f, origin.Z);
            }

            yield return null;
        }

        if (m_Arrow is not null)
        {
            m_Arrow.LocalScale = origin;
        }

        m_pulse = null;
    }
}
