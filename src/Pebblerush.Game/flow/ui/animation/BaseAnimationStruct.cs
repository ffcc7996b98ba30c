using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>One animation channel's settings: whether it plays, its delay, length and easing.</summary>
public class BaseAnimationStruct
{
    public bool m_useAnimation;
    public float m_StartDelay;
    public float m_Duration;
    public bool m_Linear = true;
    public Curve m_AnimationCurve = new(new CurveKey(0f, 0f, 0.5f, 0.5f), new CurveKey(1f, 1f, 0.5f, 0.5f));

    /// <summary>The channel's delay plus duration when it plays, else 0.</summary>
    public float Length => m_useAnimation ? m_StartDelay + m_Duration : 0f;

    /// <summary>The curve the channel eases by, or null when it is linear.</summary>
    public Curve? Easing => m_Linear ? null : m_AnimationCurve;
}
