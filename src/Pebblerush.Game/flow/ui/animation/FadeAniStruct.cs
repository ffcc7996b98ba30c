namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The fade channel: the canvas group's alpha from a start to an end value.</summary>
public class FadeAniStruct : BaseAnimationStruct
{
    public float m_StartAlpha;
    public float m_EndAlpha;
}
